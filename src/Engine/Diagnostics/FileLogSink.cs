using System;
using System.Globalization;
using System.IO;
using System.Text;

namespace Brassholm.Engine;

/// <summary>
/// Writes lines to <c>brassholm.log</c> in the data folder, keeping the previous run's as <c>brassholm.prev.log</c>.
/// Each line reaches the file before the call returns, so that a crash, even a native abort, keeps the log up to it.
/// A write that fails, however (a full disk, a file-size limit), throws once to the logger, which says so on the other
/// sinks; the file log then drops lines and now and then opens the file again, and once a line goes through it writes
/// one saying how many were lost, and carries on.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Frames after a failure before the file is tried again; each try that fails doubles the wait.</summary>
    internal const int FirstRetryFrames = 60;

    /// <summary>The longest wait between two tries, in frames.</summary>
    internal const int MaxRetryFrames = 600;

    /// <summary>Lines dropped after which the file is tried again without waiting for the frames (a burst in one frame).</summary>
    internal const int RetryLines = 1000;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly object gate = new();
    private readonly string path;
    private readonly Func<string, FileMode, Stream> open;
    private StreamWriter writer;
    private bool closed;
    private long lastFrame;

    // While stopped: when and why it stopped, the lines dropped since, and when it tries the file again.
    private long stoppedAt;
    private string stoppedBy = "";
    private long lost;
    private long retryFrame;
    private int retryFrames;
    private int linesUntilRetry;

    /// <summary>Opens the log in the given folder, moving an older log aside.</summary>
    public FileLogSink(string folder)
        : this(PrepareFolder(folder), OpenStream)
    {
    }

    /// <summary>
    /// Opens a log file as it is, without moving anything aside, through <paramref name="open"/>, which is given the
    /// file and <see cref="FileMode.Create"/> at first, <see cref="FileMode.OpenOrCreate"/> for each try after a failure
    /// (tests stand in a disk that fills up).
    /// </summary>
    internal FileLogSink(string file, Func<string, FileMode, Stream> open)
    {
        this.open = open;
        path = Path.GetFullPath(file);
        writer = new StreamWriter(open(path, FileMode.Create), Utf8);
    }

    /// <summary>Opens a log file as it is, without moving anything aside (tests write to <c>/dev/full</c>).</summary>
    internal static FileLogSink OpenFile(string file) => new(file, OpenStream);

    /// <summary>True while the file log is stopped by a failed write.</summary>
    public bool Failed { get; private set; }

    /// <inheritdoc />
    public string Description => "the file " + path;

    /// <inheritdoc />
    public bool Resumes => true;

    // A try after a failure reads the file's last byte, to end a line the failure cut.
    private static Stream OpenStream(string file, FileMode mode) =>
        new FileStream(file, mode, mode == FileMode.Create ? FileAccess.Write : FileAccess.ReadWrite, FileShare.Read);

    private static string PrepareFolder(string folder)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "brassholm.log");
        if (File.Exists(file))
        {
            File.Move(file, Path.Combine(folder, "brassholm.prev.log"), overwrite: true);
        }

        return file;
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (closed)
            {
                return;
            }

            lastFrame = entry.Frame;
            if (Failed)
            {
                Dropped(entry);
                return;
            }

            try
            {
                writer.WriteLine(entry.Format());
                writer.Flush();
            }
            catch (Exception e)
            {
                StopWriting(e, entry.Frame);
                throw;
            }
        }
    }

    /// <inheritdoc />
    public void Flush()
    {
        lock (gate)
        {
            if (closed || Failed)
            {
                return;
            }

            try
            {
                writer.Flush();
            }
            catch (Exception e)
            {
                StopWriting(e, lastFrame);
                throw;
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            // The world frees its resources before its last flush: later writes and flushes are dropped.
            closed = true;
            if (Failed)
            {
                // The writer went with the failure.
                return;
            }

            try
            {
                writer.Dispose();
            }
            catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException or UnauthorizedAccessException)
            {
                // A failure of the last flush has no log left to go to.
            }
        }
    }

    // The writer keeps the text it could not write and would throw again on every later call, so it is closed now; the
    // line that failed counts as lost, though a part of it may have reached the file.
    private void StopWriting(Exception failure, long frame)
    {
        Failed = true;
        stoppedAt = frame;
        stoppedBy = LogText.FileFailure(failure);
        lost = 1;
        retryFrames = FirstRetryFrames;
        retryFrame = frame + retryFrames;
        linesUntilRetry = RetryLines;
        Close(writer);
    }

    // A line while stopped: dropped, unless it is time to try the file again and the try writes it.
    private void Dropped(in LogEntry entry)
    {
        var due = entry.Frame >= retryFrame || --linesUntilRetry <= 0;
        if (due && TryResume(entry))
        {
            return;
        }

        lost++;
        if (due)
        {
            retryFrames = Math.Min(retryFrames * 2, MaxRetryFrames);
            retryFrame = entry.Frame + retryFrames;
            linesUntilRetry = RetryLines;
        }
    }

    private bool TryResume(in LogEntry entry)
    {
        Stream? stream = null;
        StreamWriter? reopened = null;
        try
        {
            stream = open(path, FileMode.OpenOrCreate);
            var cut = !EndsLine(stream);
            reopened = new StreamWriter(stream, Utf8);
            if (cut)
            {
                reopened.WriteLine();
            }

            var lines = lost == 1 ? "1 line was lost" : string.Create(CultureInfo.InvariantCulture, $"{lost} lines were lost");
            var message = string.Create(CultureInfo.InvariantCulture, $"The log to this file stopped at frame {stoppedAt} ({stoppedBy}) and goes on: {lines}");
            reopened.WriteLine(new LogEntry(entry.Frame, LogLevel.Warning, message, null).Format());
            reopened.WriteLine(entry.Format());
            reopened.Flush();
        }
        catch (Exception)
        {
            // Still no room (or no file): the next try comes after the wait.
            Close((IDisposable?)reopened ?? stream);
            return false;
        }

        writer = reopened;
        Failed = false;
        return true;
    }

    // Whether the file is empty or its last byte ends a line; the stream is left at the end.
    private static bool EndsLine(Stream stream)
    {
        if (!stream.CanSeek)
        {
            return true;
        }

        var length = stream.Seek(0, SeekOrigin.End);
        if (length == 0)
        {
            return true;
        }

        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() == '\n';
    }

    // Closing flushes what the writer holds, which fails again on a full disk; the handle is closed all the same.
    private static void Close(IDisposable? disposable)
    {
        try
        {
            disposable?.Dispose();
        }
        catch (Exception)
        {
            // Nothing more can be done with text the file does not take.
        }
    }
}
