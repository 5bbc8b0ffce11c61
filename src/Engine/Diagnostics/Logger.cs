using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Brassholm.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>A development trace: written only while the logger's <see cref="Logger.DebugEnabled"/> is on.</summary>
    Debug = -1,

    /// <summary>Ordinary progress.</summary>
    Info,

    /// <summary>Something was refused or looks wrong; the run goes on.</summary>
    Warning,

    /// <summary>A failure; the run goes on.</summary>
    Error,
}

/// <summary>
/// Receives formatted log lines; implementations must be thread-safe. A sink that throws is stopped by its logger, which
/// tells the other sinks, unless it <see cref="Resumes"/>.
/// </summary>
public interface ILogSink
{
    /// <summary>What the sink writes to, as the line that reports its failure names it.</summary>
    string Description => GetType().Name;

    /// <summary>
    /// Whether the sink stays with its logger after it threw: it then drops lines on its own, without throwing, until
    /// it can write again.
    /// </summary>
    bool Resumes => false;

    /// <summary>Writes one entry.</summary>
    void Write(in LogEntry entry);

    /// <summary>Pushes buffered output to its destination.</summary>
    void Flush();
}

/// <summary>
/// One log entry: the frame it was written in, its level, message, the path of its context object and the content
/// document that object was read from, if any.
/// </summary>
public readonly record struct LogEntry(long Frame, LogLevel Level, string Message, string? ContextPath, string? Document = null)
{
    /// <summary>The entry as a line: <c>frame level message[ @path[ in document]]</c>.</summary>
    public string Format()
    {
        var level = Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        return ContextPath is null
            ? string.Create(CultureInfo.InvariantCulture, $"{Frame} {level} {Message}")
            : Document is null
                ? string.Create(CultureInfo.InvariantCulture, $"{Frame} {level} {Message} @{ContextPath}")
                : string.Create(CultureInfo.InvariantCulture, $"{Frame} {level} {Message} @{ContextPath} in {Document}");
    }
}

/// <summary>
/// The world's log: thread-safe, fans each entry out to its sinks. A sink that fails, whatever the failure, is stopped
/// with one error line on the others, and the run goes on (a sink that resumes is kept, to take up again on its own); a
/// message longer than <see cref="MaxMessageLength"/> is cut.
/// </summary>
public sealed class Logger
{
    /// <summary>The most characters of a message a line holds; the rest is cut, naming the message's length.</summary>
    public const int MaxMessageLength = 8192;

    private readonly object gate = new();
    private readonly List<ILogSink> sinks = [];
    private readonly List<(ILogSink Sink, Exception Failure)> failed = [];
    private readonly HashSet<string> onceKeys = [];
    private Func<long> frameSource = static () => 0;

    /// <summary>Number of warnings written so far.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Number of errors written so far.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>
    /// Whether development traces (<see cref="LogLevel.Debug"/>) reach the sinks; off unless the world's options
    /// turn it on, so a player's log holds none.
    /// </summary>
    public bool DebugEnabled { get; set; }

    internal void SetFrameSource(Func<long> source) => frameSource = source;

    /// <summary>Adds a sink that receives every later entry.</summary>
    public void AddSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Add(sink);
        }
    }

    /// <summary>Removes a sink.</summary>
    public void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            sinks.Remove(sink);
        }
    }

    /// <summary>Writes a development trace, only while <see cref="DebugEnabled"/> is on.</summary>
    public void Debug(string message, Entity? context = null)
    {
        if (DebugEnabled)
        {
            Write(LogLevel.Debug, message, context);
        }
    }

    /// <summary>Writes an information line.</summary>
    public void Info(string message, Entity? context = null) => Write(LogLevel.Info, message, context);

    /// <summary>Writes a warning line.</summary>
    public void Warning(string message, Entity? context = null) => Write(LogLevel.Warning, message, context);

    /// <summary>Writes an error line.</summary>
    public void Error(string message, Entity? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>Writes a warning only the first time <paramref name="key"/> is seen.</summary>
    public void WarningOnce(string key, string message, Entity? context = null)
    {
        lock (gate)
        {
            if (!onceKeys.Add(key))
            {
                return;
            }
        }

        Write(LogLevel.Warning, message, context);
    }

    /// <summary>Writes an error only the first time <paramref name="key"/> is seen.</summary>
    public void ErrorOnce(string key, string message, Entity? context = null)
    {
        lock (gate)
        {
            if (!onceKeys.Add(key))
            {
                return;
            }
        }

        Write(LogLevel.Error, message, context);
    }

    /// <summary>Writes one line at the given level.</summary>
    public void Write(LogLevel level, string message, Entity? context = null)
    {
        if (level == LogLevel.Debug && !DebugEnabled)
        {
            return;
        }

        message ??= "";
        if (message.Length > MaxMessageLength)
        {
            message = string.Create(CultureInfo.InvariantCulture, $"{message.AsSpan(0, MaxMessageLength)}… (a message of {message.Length} characters, cut)");
        }

        var entry = new LogEntry(frameSource(), level, message, context?.Path, context?.Scene?.DocumentLabel);
        lock (gate)
        {
            if (level == LogLevel.Warning)
            {
                WarningCount++;
            }
            else if (level == LogLevel.Error)
            {
                ErrorCount++;
            }

            for (var i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i].Write(entry);
                }
                catch (Exception e)
                {
                    Stop(ref i, e);
                }
            }

            ReportFailedSinks();
        }
    }

    /// <summary>Flushes every sink.</summary>
    public void Flush()
    {
        lock (gate)
        {
            for (var i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i].Flush();
                }
                catch (Exception e)
                {
                    Stop(ref i, e);
                }
            }

            ReportFailedSinks();
        }
    }

    // Called under the gate, with the index of the sink that threw, which moves back when the sink is removed.
    private void Stop(ref int index, Exception failure)
    {
        var sink = sinks[index];
        failed.Add((sink, failure));
        if (!sink.Resumes)
        {
            sinks.RemoveAt(index--);
        }
    }

    // Called under the gate. Each report may stop another sink, which is reported in turn; every round stops one, and a
    // sink that resumes throws no more until it has written again.
    private void ReportFailedSinks()
    {
        while (failed.Count > 0)
        {
            var (sink, failure) = failed[0];
            failed.RemoveAt(0);
            ErrorCount++;
            var why = failure is ArgumentOutOfRangeException { ParamName: "value" }
                ? LogText.FileFailure(failure)
                : $"{failure.GetType().Name}: {failure.Message}";
            var line = new LogEntry(
                frameSource(),
                LogLevel.Error,
                sink.Resumes
                    ? $"The log to {sink.Description} failed ({why}); it stops until it can write again, the run goes on"
                    : $"The log to {sink.Description} failed ({why}); it stopped, the run goes on",
                null);
            for (var i = 0; i < sinks.Count; i++)
            {
                try
                {
                    sinks[i].Write(line);
                }
                catch (Exception e)
                {
                    Stop(ref i, e);
                }
            }
        }
    }
}

/// <summary>
/// Keeps entries in memory so tests can read them. Entries a test looked at (through <see cref="Entries"/>,
/// <see cref="At"/> or a matching <see cref="Contains"/>) count as read; the rest of the warnings and errors are
/// what <see cref="UnreadProblems"/> returns.
/// </summary>
public sealed class LogCapture : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];
    private readonly List<bool> read = [];

    /// <summary>A copy of the entries written so far; all of them count as read.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                for (var i = 0; i < read.Count; i++)
                {
                    read[i] = true;
                }

                return entries.ToArray();
            }
        }
    }

    /// <summary>Entries at the given level, which count as read.</summary>
    public IReadOnlyList<LogEntry> At(LogLevel level)
    {
        lock (gate)
        {
            var found = new List<LogEntry>();
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].Level == level)
                {
                    read[i] = true;
                    found.Add(entries[i]);
                }
            }

            return found;
        }
    }

    /// <summary>True if an entry's message contains the text; the entries that do count as read.</summary>
    public bool Contains(string text)
    {
        lock (gate)
        {
            var any = false;
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].Message.Contains(text, StringComparison.Ordinal))
                {
                    read[i] = true;
                    any = true;
                }
            }

            return any;
        }
    }

    /// <summary>The warnings and errors nobody has read, without marking them read.</summary>
    public IReadOnlyList<LogEntry> UnreadProblems()
    {
        lock (gate)
        {
            var found = new List<LogEntry>();
            for (var i = 0; i < entries.Count; i++)
            {
                if (!read[i] && entries[i].Level >= LogLevel.Warning)
                {
                    found.Add(entries[i]);
                }
            }

            return found;
        }
    }

    /// <summary>All entries as lines, one per line.</summary>
    public string Dump()
    {
        var builder = new StringBuilder();
        lock (gate)
        {
            foreach (var entry in entries)
            {
                builder.AppendLine(entry.Format());
            }
        }

        return builder.ToString();
    }

    /// <summary>Forgets every entry.</summary>
    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
            read.Clear();
        }
    }

    void ILogSink.Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
            read.Add(false);
        }
    }

    void ILogSink.Flush()
    {
    }
}

/// <summary>
/// Writes lines to standard error as they come, so that a crash loses none. A write that fails throws to the logger,
/// which stops this sink and tells the others: a full device as much as a reader that closed its end of a pipe.
/// </summary>
public sealed class StandardErrorSink : ILogSink
{
    private const int StandardErrorDescriptor = 2;

    private readonly System.IO.TextWriter writer;

    /// <summary>A sink on the process's standard error.</summary>
    public StandardErrorSink()
        : this(OpenStandardError())
    {
    }

    /// <summary>A sink on the given stream, standing for standard error (tests pass a pipe).</summary>
    internal StandardErrorSink(System.IO.Stream stream) =>
        writer = System.IO.TextWriter.Synchronized(new System.IO.StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });

    // The console's own stream drops a write to a pipe whose reader has gone (EPIPE) without a word; a plain stream on
    // the descriptor reports it, as it reports a full device. A file keeps the console's stream, which writes at the
    // offset it shares with standard output, where a file stream would write at a position of its own.
    private static System.IO.Stream OpenStandardError()
    {
        if (OperatingSystem.IsWindows())
        {
            return System.Console.OpenStandardError();
        }

        try
        {
            var stream = new System.IO.FileStream(
                new Microsoft.Win32.SafeHandles.SafeFileHandle(StandardErrorDescriptor, ownsHandle: false), System.IO.FileAccess.Write, bufferSize: 0);
            if (!stream.CanSeek)
            {
                return stream;
            }

            stream.Dispose();
            return System.Console.OpenStandardError();
        }
        catch (Exception e) when (e is System.IO.IOException or ArgumentException or UnauthorizedAccessException)
        {
            // A closed or unusual descriptor: the console's stream copes with it.
            return System.Console.OpenStandardError();
        }
    }

    /// <inheritdoc />
    public string Description => "standard error";

    /// <inheritdoc />
    public void Write(in LogEntry entry) => writer.WriteLine(entry.Format());

    /// <inheritdoc />
    public void Flush() => writer.Flush();
}

/// <summary>Logs exceptions nothing caught, with their stack, and flushes the log before the process ends.</summary>
public sealed class UnhandledExceptionLog : IDisposable
{
    private readonly Logger log;

    private UnhandledExceptionLog(Logger log)
    {
        this.log = log;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    /// <summary>Starts logging unhandled exceptions of any thread to the log, until disposed.</summary>
    public static UnhandledExceptionLog Attach(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new UnhandledExceptionLog(log);
    }

    /// <inheritdoc />
    public void Dispose() => AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;

    private void OnUnhandled(object? sender, UnhandledExceptionEventArgs e)
    {
        log.Error($"Unhandled exception; the process ends: {e.ExceptionObject}");
        log.Flush();
    }
}
