using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class FileLogSinkTests
{
    [Fact]
    public void Each_run_writes_brassholm_log_and_keeps_the_previous_run_as_brassholm_prev_log()
    {
        using var folder = new TempFolder();
        using (var first = new FileLogSink(folder.Path))
        {
            first.Write(new LogEntry(3, LogLevel.Warning, "first run", "Level/Door"));
        }

        using (var second = new FileLogSink(folder.Path))
        {
            second.Write(new LogEntry(0, LogLevel.Info, "second run", null));
            second.Flush();
            Assert.Equal("0 info second run\n", File.ReadAllText(folder.File("brassholm.log")));
        }

        Assert.Equal("3 warning first run @Level/Door\n", File.ReadAllText(folder.File("brassholm.prev.log")));
    }

    [Theory]
    [InlineData("throw")]
    [InlineData("fail-fast")]
    public void A_crash_keeps_every_line_logged_before_it_and_an_unhandled_exception_is_logged_with_its_stack(string how)
    {
        using var folder = new TempFolder();

        var result = ChildProcess.Run("crash-log", folder.Path, how);

        Assert.NotEqual(0, result.ExitCode);
        var log = File.ReadAllText(folder.File("brassholm.log"));
        Assert.Contains("warning written before the crash", log, System.StringComparison.Ordinal);
        if (how == "throw")
        {
            Assert.Contains("Unhandled exception; the process ends: System.InvalidOperationException: the crash under test", log, System.StringComparison.Ordinal);
            Assert.Contains("CrashLogging.Explode()", log, System.StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_full_disk_stops_the_file_log_with_one_line_on_the_other_sinks()
    {
        using var sink = FileLogSink.OpenFile("/dev/full");
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(sink);
        log.AddSink(capture);

        log.Warning("lost");
        log.Error("lost too");
        log.Flush();

        Assert.True(sink.Failed);
        var lines = capture.Entries;
        Assert.Equal(["lost", "lost too"], [lines[0].Message, lines[2].Message]);
        Assert.Contains("The log to the file /dev/full failed (IOException", lines[1].Message, System.StringComparison.Ordinal);
        Assert.Equal(3, lines.Count);
    }
}
