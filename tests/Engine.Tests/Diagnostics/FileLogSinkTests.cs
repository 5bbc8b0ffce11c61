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
}
