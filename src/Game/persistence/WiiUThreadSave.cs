using System;
using System.Threading;
using Brassholm.Engine;

namespace Brassholm.Persistence;

/// <summary>
/// A background writer in which the latest text wins: the caller hands over a text and a target in the data folder, and
/// a worker thread writes it at its next attempt (every 65 s). Nothing starts it in this edition.
/// </summary>
public static class WiiUThreadSave
{
    private static readonly object mutex = new();
    private static readonly object referenceMutex = new();
    private static readonly ManualResetEventSlim wake = new(false);
    private static string data = string.Empty;
    private static string path = string.Empty;
    private static bool newData;
    private static Thread? runningThread;
    private static DataStorage? storage;
    private static Logger? log;

    /// <summary>The loop runs.</summary>
    public static volatile bool threadRunning;

    /// <summary>Threads may run.</summary>
    public static volatile bool allowThreads = true;

    /// <summary>Saving is possible.</summary>
    public static volatile bool savingPossible = true;

    /// <summary>Seconds between two attempts.</summary>
    public const int AttemptIntervalMilliseconds = 65_000;

    /// <summary>Hands the text over for the next attempt, starting the worker when none runs.</summary>
    public static void SaveToDisk(string targetPath, string saveJob)
    {
        if (!savingPossible || !TakeStorage(targetPath))
        {
            return;
        }

        if (runningThread is null)
        {
            InitializeSaveSystem();
        }

        lock (referenceMutex)
        {
            (data, path, newData) = (saveJob ?? string.Empty, targetPath, true);
        }
    }

    /// <summary>Stops the loop and writes the text at once.</summary>
    public static void SaveToDiskImmediate(string targetPath, string saveData)
    {
        if (!savingPossible || !TakeStorage(targetPath))
        {
            return;
        }

        StopSaveSystem();
        lock (mutex)
        {
            Write(targetPath, saveData ?? string.Empty);
        }
    }

    /// <summary>Starts the worker thread.</summary>
    public static void InitializeSaveSystem()
    {
        threadRunning = true;
        wake.Reset();
        runningThread = new Thread(SaveLoop) { IsBackground = true, Name = "Save writer" };
        runningThread.Start();
    }

    /// <summary>Stops the loop; its wait ends at once.</summary>
    public static void StopSaveSystem()
    {
        threadRunning = false;
        runningThread = null;
        wake.Set();
    }

    /// <summary>Forbids threads; the loop's wait ends at once.</summary>
    public static void CloseAllThreads()
    {
        allowThreads = false;
        wake.Set();
    }

    /// <summary>The game quits: the loop stops.</summary>
    public static void OnApplicationQuit()
    {
        threadRunning = false;
        wake.Set();
        log?.Info("Quitting thread");
    }

    /// <summary>Checks the free space; nothing in this edition.</summary>
    public static void CheckFreeSpace()
    {
    }

    /// <summary>Checks the free space quietly; nothing in this edition.</summary>
    public static void CheckFreeSpaceNoError()
    {
    }

    /// <summary>Shows the no-space error; nothing in this edition.</summary>
    public static void DisplayWiiUNoSpaceError()
    {
    }

    /// <summary>One attempt: writes the text handed over since the last attempt, if any. True when a text was written.</summary>
    internal static bool Attempt()
    {
        lock (mutex)
        {
            string text, target;
            lock (referenceMutex)
            {
                if (!newData)
                {
                    return false;
                }

                (text, target, newData) = (data, path, false);
            }

            return text.Length > 0 && target.Length > 0 && Write(target, text);
        }
    }

    private static void SaveLoop()
    {
        try
        {
            while (threadRunning && allowThreads)
            {
                Attempt();
                wake.Wait(AttemptIntervalMilliseconds);
            }
        }
        catch (Exception error)
        {
            log?.Error("The save writer stopped after an error: " + error.Message);
        }
    }

    // The world's storage and log are taken on the caller's thread: a worker has no current world.
    private static bool TakeStorage(string targetPath)
    {
        if (World.Current is not { } world)
        {
            return false;
        }

        (storage, log) = (world.Storage, world.Log);
        if (world.Storage.Folder is null || world.Storage.FullPath(targetPath) is null)
        {
            world.Log.Error("Save target '" + targetPath + "' lies outside the data folder; nothing is written");
            return false;
        }

        return true;
    }

    private static bool Write(string target, string text)
    {
        if (storage?.WriteText(target, text) == true)
        {
            return true;
        }

        log?.Error("There was an error writing save data to " + target);
        return false;
    }
}
