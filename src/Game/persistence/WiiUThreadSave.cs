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
    /// <summary>The loop runs.</summary>
    public static bool threadRunning
    {
        get => Statics.threadRunning;
        set => Statics.threadRunning = value;
    }

    /// <summary>Threads may run.</summary>
    public static bool allowThreads
    {
        get => Statics.allowThreads;
        set => Statics.allowThreads = value;
    }

    /// <summary>Saving is possible.</summary>
    public static bool savingPossible
    {
        get => Statics.savingPossible;
        set => Statics.savingPossible = value;
    }

    /// <summary>Seconds between two attempts.</summary>
    public const int AttemptIntervalMilliseconds = 65_000;

    // The writer's state belongs to its world; the worker reaches the same instance as the world's thread.
    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Hands the text over for the next attempt, starting the worker when none runs.</summary>
    public static void SaveToDisk(string targetPath, string saveJob)
    {
        if (!savingPossible || !TakeStorage(targetPath))
        {
            return;
        }

        var statics = Statics;
        if (statics.runningThread is null)
        {
            InitializeSaveSystem();
        }

        lock (statics.referenceMutex)
        {
            (statics.data, statics.path, statics.newData) = (saveJob ?? string.Empty, targetPath, true);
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
        var statics = Statics;
        lock (statics.mutex)
        {
            Write(statics, targetPath, saveData ?? string.Empty);
        }
    }

    /// <summary>Starts the worker thread.</summary>
    public static void InitializeSaveSystem()
    {
        var statics = Statics;
        statics.threadRunning = true;
        statics.wake.Reset();
        statics.runningThread = World.RequireCurrent().StartWorker("Save writer", SaveLoop);
    }

    /// <summary>Stops the loop; its wait ends at once.</summary>
    public static void StopSaveSystem()
    {
        var statics = Statics;
        statics.threadRunning = false;
        statics.runningThread = null;
        statics.wake.Set();
    }

    /// <summary>Forbids threads; the loop's wait ends at once.</summary>
    public static void CloseAllThreads()
    {
        var statics = Statics;
        statics.allowThreads = false;
        statics.wake.Set();
    }

    /// <summary>The game quits: the loop stops.</summary>
    public static void OnApplicationQuit()
    {
        var statics = Statics;
        statics.threadRunning = false;
        statics.wake.Set();
        statics.log?.Info("Quitting thread");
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
        var statics = Statics;
        lock (statics.mutex)
        {
            string text, target;
            lock (statics.referenceMutex)
            {
                if (!statics.newData)
                {
                    return false;
                }

                (text, target, statics.newData) = (statics.data, statics.path, false);
            }

            return text.Length > 0 && target.Length > 0 && Write(statics, target, text);
        }
    }

    private static void SaveLoop()
    {
        var statics = Statics;
        try
        {
            while (statics.threadRunning && statics.allowThreads)
            {
                Attempt();
                statics.wake.Wait(AttemptIntervalMilliseconds);
            }
        }
        catch (Exception error)
        {
            statics.log?.Error("The save writer stopped after an error: " + error.Message);
        }
    }

    // The storage and log of the world that hands a text over, taken on its thread.
    private static bool TakeStorage(string targetPath)
    {
        var world = World.RequireCurrent();
        var statics = WorldSlot<WorldStatics>.Of(world);
        (statics.storage, statics.log) = (world.Storage, world.Log);
        if (world.Storage.Folder is null || world.Storage.FullPath(targetPath) is null)
        {
            world.Log.Error("Save target '" + targetPath + "' lies outside the data folder; nothing is written");
            return false;
        }

        return true;
    }

    private static bool Write(WorldStatics statics, string target, string text)
    {
        if (statics.storage?.WriteText(target, text) == true)
        {
            return true;
        }

        statics.log?.Error("There was an error writing save data to " + target);
        return false;
    }

    // The event lives as long as its world's state; a wait handle it made is released by its finaliser.
#pragma warning disable CA1001
    private sealed class WorldStatics
#pragma warning restore CA1001
    {
        public readonly object mutex = new();
        public readonly object referenceMutex = new();
        public readonly ManualResetEventSlim wake = new(false);
        public string data = string.Empty;
        public string path = string.Empty;
        public bool newData;
        public Thread? runningThread;
        public DataStorage? storage;
        public Logger? log;
        public volatile bool threadRunning;
        public volatile bool allowThreads = true;
        public volatile bool savingPossible = true;
    }
}
