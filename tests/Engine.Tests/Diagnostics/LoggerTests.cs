using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class LoggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Development_traces_reach_the_sinks_only_with_debug_output_on_and_are_never_problems(bool debug)
    {
        var capture = new LogCapture();
        var log = new Logger { DebugEnabled = debug };
        log.AddSink(capture);

        log.Debug("SHOW BUTTON SET WILL CALL NOW");
        log.Write(LogLevel.Debug, "REBINDING J IT IS NUMBER 106");
        log.Info("Start-up: loading FirstScreen");

        Assert.Empty(capture.UnreadProblems());
        Assert.Equal((0, 0), (log.WarningCount, log.ErrorCount));
        var traces = capture.At(LogLevel.Debug);
        if (debug)
        {
            Assert.Equal(["0 debug SHOW BUTTON SET WILL CALL NOW", "0 debug REBINDING J IT IS NUMBER 106"], [traces[0].Format(), traces[1].Format()]);
        }
        else
        {
            Assert.Empty(traces);
        }

        Assert.Single(capture.At(LogLevel.Info));
    }
}
