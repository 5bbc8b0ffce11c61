using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Brassholm.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Ordinary progress.</summary>
    Info,

    /// <summary>Something was refused or looks wrong; the run goes on.</summary>
    Warning,

    /// <summary>A failure; the run goes on.</summary>
    Error,
}

/// <summary>Receives formatted log lines; implementations must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Writes one entry.</summary>
    void Write(in LogEntry entry);

    /// <summary>Pushes buffered output to its destination.</summary>
    void Flush();
}

/// <summary>One log entry: the frame it was written in, its level, message and the path of its context object.</summary>
public readonly record struct LogEntry(long Frame, LogLevel Level, string Message, string? ContextPath)
{
    /// <summary>The entry as a line: <c>frame level message[ @path]</c>.</summary>
    public string Format()
    {
        var level = Level switch
        {
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        return ContextPath is null
            ? string.Create(CultureInfo.InvariantCulture, $"{Frame} {level} {Message}")
            : string.Create(CultureInfo.InvariantCulture, $"{Frame} {level} {Message} @{ContextPath}");
    }
}

/// <summary>The world's log: thread-safe, fans each entry out to its sinks.</summary>
public sealed class Logger
{
    private readonly object gate = new();
    private readonly List<ILogSink> sinks = [];
    private readonly HashSet<string> onceKeys = [];
    private Func<long> frameSource = static () => 0;

    /// <summary>Number of warnings written so far.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Number of errors written so far.</summary>
    public int ErrorCount { get; private set; }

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
        var entry = new LogEntry(frameSource(), level, message, context?.Path);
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

            foreach (var sink in sinks)
            {
                sink.Write(entry);
            }
        }
    }

    /// <summary>Flushes every sink.</summary>
    public void Flush()
    {
        lock (gate)
        {
            foreach (var sink in sinks)
            {
                sink.Flush();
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
                if (!read[i] && entries[i].Level != LogLevel.Info)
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

/// <summary>Writes lines to standard error.</summary>
public sealed class StandardErrorSink : ILogSink
{
    private readonly System.IO.TextWriter writer = System.IO.TextWriter.Synchronized(
        new System.IO.StreamWriter(System.Console.OpenStandardError(), new UTF8Encoding(false)) { AutoFlush = false });

    /// <inheritdoc />
    public void Write(in LogEntry entry) => writer.WriteLine(entry.Format());

    /// <inheritdoc />
    public void Flush() => writer.Flush();
}

/// <summary>Writes lines to <c>brassholm.log</c> in the data folder, keeping the previous run's as <c>brassholm.prev.log</c>.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly System.IO.StreamWriter writer;
    private bool closed;

    /// <summary>Opens the log in the given folder, moving an older log aside.</summary>
    public FileLogSink(string folder)
    {
        System.IO.Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, "brassholm.log");
        if (System.IO.File.Exists(path))
        {
            System.IO.File.Move(path, System.IO.Path.Combine(folder, "brassholm.prev.log"), overwrite: true);
        }

        writer = new System.IO.StreamWriter(path, append: false, new UTF8Encoding(false));
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (writer)
        {
            if (!closed)
            {
                writer.WriteLine(entry.Format());
            }
        }
    }

    /// <inheritdoc />
    public void Flush()
    {
        lock (writer)
        {
            if (!closed)
            {
                writer.Flush();
            }
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (writer)
        {
            // The world frees its resources before its last flush: later writes and flushes are dropped.
            closed = true;
            writer.Dispose();
        }
    }
}
