/*
 * Checks how Logger passes entries to its sinks: a sink that throws is dropped and reported to the
 * others, long messages are cut, and debug traces depend on a switch. LogCapture serves as the
 * healthy sink whose entries are inspected, beside ThrowingSink or a StandardErrorSink on a broken
 * pipe as the failing one.
 */
using System;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class LoggerTests
{
    [Fact]
    public void A_sink_that_throws_anything_is_stopped_with_one_line_on_the_others_and_logging_goes_on()
    {
        var log = new Logger();
        var first = new LogCapture();
        var failing = new ThrowingSink();
        var last = new LogCapture();
        // The failing sink stands between two healthy ones, so the test covers sinks before and
        // after it; both must see the same three lines in the same order.
        log.AddSink(first);
        log.AddSink(failing);
        log.AddSink(last);

        log.Info("one");
        log.Info("two");
        log.Flush();

        // Calls counts writes and flushes together, so 1 means that neither the second entry nor
        // the Flush reached the stopped sink.
        Assert.Equal(1, failing.Calls);
        foreach (var capture in new[] { first, last })
        {
            var lines = capture.Entries;
            Assert.Equal(3, lines.Count);
            Assert.Equal("one", lines[0].Message);
            Assert.Equal(LogLevel.Error, lines[1].Level);
            Assert.Equal(
                "The log to the failing sink failed (the file is too large for the file system); it stopped, the run goes on",
                lines[1].Message);
            Assert.Equal("two", lines[2].Message);
        }

        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_message_longer_than_the_limit_is_cut_naming_its_length()
    {
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(capture);

        log.Error(new string('x', 5_000_000));

        var message = Assert.Single(capture.Entries).Message;
        // The limit applies to the kept text; the note with the full length comes on top of it.
        Assert.Equal(new string('x', Logger.MaxMessageLength) + "… (a message of 5000000 characters, cut)", message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Development_traces_reach_the_sinks_only_with_debug_output_on_and_are_never_problems(bool debug)
    {
        var capture = new LogCapture();
        var log = new Logger { DebugEnabled = debug };
        log.AddSink(capture);

        log.Debug("SHOW BUTTON SET WILL CALL NOW");
        // Goes through the general Write, which must obey DebugEnabled just as Debug does.
        log.Write(LogLevel.Debug, "REBINDING J IT IS NUMBER 106");
        log.Info("Start-up: loading FirstScreen");

        Assert.Empty(capture.UnreadProblems());
        Assert.Equal((0, 0), (log.WarningCount, log.ErrorCount));
        var traces = capture.At(LogLevel.Debug);
        if (debug)
        {
            // The leading 0 is the frame number, as no frame source was set on this logger.
            Assert.Equal(["0 debug SHOW BUTTON SET WILL CALL NOW", "0 debug REBINDING J IT IS NUMBER 106"], [traces[0].Format(), traces[1].Format()]);
        }
        else
        {
            Assert.Empty(traces);
        }

        Assert.Single(capture.At(LogLevel.Info));
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public string Description => "the failing sink";

        public void Write(in LogEntry entry)
        {
            Calls++;
            // The runtime's form of EFBIG, a file grown beyond what its file system holds.
            var parameter = "value";
            // This is not an IOException, so the logger must handle other exception types too, and
            // the report words the reason differently from this text.
            throw new ArgumentOutOfRangeException(parameter, "Specified file length was too large for the file system.");
        }

        public void Flush() => Calls++;
    }

    [Fact]
    public void Standard_error_closed_by_its_reader_stops_its_sink_with_one_error_as_a_full_one_does()
    {
        using var pipe = new System.IO.Pipes.AnonymousPipeServerStream(System.IO.Pipes.PipeDirection.Out);
        // Closes the sole read end, so each write to the pipe fails from here on.
        pipe.DisposeLocalCopyOfClientHandle();
        // Without ownership the handle is closed once, by the pipe. A buffer size of 0 sends each
        // write straight to the system, so the failure appears at the first entry and not at a
        // later flush.
        using var writeEnd = new System.IO.FileStream(
            new Microsoft.Win32.SafeHandles.SafeFileHandle(pipe.SafePipeHandle.DangerousGetHandle(), ownsHandle: false), System.IO.FileAccess.Write, bufferSize: 0);
        var log = new Logger();
        var capture = new LogCapture();
        log.AddSink(new StandardErrorSink(writeEnd));
        log.AddSink(capture);

        log.Info("nobody reads this");
        log.Info("nor this");

        var lines = capture.Entries;
        // Two messages and one report: the second message meets a stopped sink and raises no
        // further error.
        Assert.Equal(3, lines.Count);
        Assert.Contains("The log to standard error failed (IOException", lines[1].Message, StringComparison.Ordinal);
        Assert.Equal(1, log.ErrorCount);
    }
}
