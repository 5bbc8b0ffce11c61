/*
 * Checks the log file over its whole life: keeping the previous run, surviving a crash, and
 * stopping and resuming when the disk is full. Crashes happen in a child process running
 * CrashLogging, whose file is read afterwards. Disk trouble comes either from /dev/full or from
 * DiskThatFills, whose Full flag the tests switch while a sink is open. Waits between retries are
 * counted in frames, so these tests move a local frame variable that the logger reads through
 * SetFrameSource, and no real time passes.
 */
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

        // The first sink is disposed by now; opening a second in the same folder is what moves the
        // first run's log to the previous name.
        using (var second = new FileLogSink(folder.Path))
        {
            second.Write(new LogEntry(0, LogLevel.Info, "second run", null));
            // The file is read while the sink is still open, so the line has to be flushed first.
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

        // The crash would end the test run itself, so it takes place in a child. Nothing there
        // disposes or flushes the log, so the line must already be in the file when the process
        // dies.
        var result = ChildProcess.Run("crash-log", folder.Path, how);

        Assert.NotEqual(0, result.ExitCode);
        var log = File.ReadAllText(folder.File("brassholm.log"));
        Assert.Contains("warning written before the crash", log, System.StringComparison.Ordinal);
        if (how == "throw")
        {
            Assert.Contains("Unhandled exception; the process ends: System.InvalidOperationException: the crash under test", log, System.StringComparison.Ordinal);
            // Explode is marked NoInlining, which keeps its own frame in the stack for this check
            // to find.
            Assert.Contains("CrashLogging.Explode()", log, System.StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_full_disk_stops_the_file_log_with_one_line_on_the_other_sinks()
    {
        // On Linux this device opens normally and fails each write as if the disk were full.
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
        // The failure line sits between the two messages: the capture gets the entry that failed
        // first, then the report about the file sink.
        Assert.Equal(["lost", "lost too"], [lines[0].Message, lines[2].Message]);
        Assert.Contains("The log to the file /dev/full failed (IOException", lines[1].Message, System.StringComparison.Ordinal);
        Assert.Equal(3, lines.Count);
    }

    [Fact]
    public void A_file_log_stopped_by_a_full_disk_goes_on_once_it_can_write_again_saying_how_many_lines_were_lost()
    {
        using var folder = new TempFolder();
        var disk = new DiskThatFills();
        var frame = 10L;
        var log = new Logger();
        log.SetFrameSource(() => frame);
        var capture = new LogCapture();
        using var sink = new FileLogSink(folder.File("brassholm.log"), disk.Open);
        log.AddSink(sink);
        log.AddSink(capture);

        log.Info("before");
        // The open stream reads this flag at each write, so the change takes effect without
        // reopening.
        disk.Full = true;
        frame = 11;
        log.Info("cut by the full disk");
        // Logs one line in each of frames 11 to 70 and leaves frame at 71, the first frame at
        // which a retry is due.
        for (; frame < 11 + FileLogSink.FirstRetryFrames; frame++)
        {
            log.Info("dropped");
        }

        Assert.True(sink.Failed);
        // Still the first open: nothing was retried during the wait, and the next line logged
        // makes the sink try again.
        Assert.Equal(1, disk.Opens);
        disk.Full = false;
        log.Info("after");
        log.Info("and on");

        Assert.False(sink.Failed);
        // The cut entry is 29 bytes with its line end, and half of that, rounded down, is the 14
        // bytes of "11 info cut by". Of the 62 lost lines, that entry and the loop's sixty make
        // 61; the one other entry logged meanwhile is the error about the failure itself.
        Assert.Equal(
            [
                "10 info before",
                "11 info cut by",
                "71 warning The log to this file stopped at frame 11 (No space left on device (injected)) and goes on: 62 lines were lost",
                "71 info after",
                "71 info and on",
            ],
            File.ReadAllLines(folder.File("brassholm.log")));
        var error = Assert.Single(capture.At(LogLevel.Error));
        Assert.Equal(
            $"The log to the file {folder.File("brassholm.log")} failed (IOException: No space left on device (injected)); it stops until it can write again, the run goes on",
            error.Message);
    }

    /// <summary>
    /// With one line per frame, tries fall at frames 60, 180, 420, 900, 1500, 2100 and 2700, which
    /// makes 7; the next would be at 3300. In the second row the frame stands still, so the bursts
    /// of 1,000 lines account for the 5 tries in 5,000 lines.
    /// </summary>
    [Theory]
    [InlineData(3000, 1, 7)]
    [InlineData(1, 5000, 5)]
    public void While_the_disk_stays_full_the_file_log_tries_again_only_after_a_wait_of_frames_or_a_burst_of_lines(int frames, int linesPerFrame, int tries)
    {
        using var folder = new TempFolder();
        var disk = new DiskThatFills();
        var frame = 0L;
        var log = new Logger();
        log.SetFrameSource(() => frame);
        var capture = new LogCapture();
        using var sink = new FileLogSink(folder.File("brassholm.log"), disk.Open);
        log.AddSink(sink);
        log.AddSink(capture);
        disk.Full = true;

        for (; frame < frames; frame++)
        {
            for (var line = 0; line < linesPerFrame; line++)
            {
                log.Info("dropped");
            }
        }

        // The first open is the log's own; waits double from 60 frames to at most 600, and 1,000 lines end one early.
        Assert.Equal(1 + tries, disk.Opens);
        // Failed retries add no errors of their own; the first failure is reported once.
        Assert.Single(capture.At(LogLevel.Error));
        Assert.Equal(1, log.ErrorCount);
    }

    /// <summary>Opens real files whose writes, while <see cref="Full"/>, take half of what they are given and fail with ENOSPC.</summary>
    private sealed class DiskThatFills
    {
        public bool Full { get; set; }

        public int Opens { get; private set; }

        public Stream Open(string file, FileMode mode)
        {
            Opens++;
            return new FillingStream(this, new FileStream(file, mode, FileAccess.ReadWrite, FileShare.Read));
        }

        private sealed class FillingStream(DiskThatFills disk, FileStream file) : Stream
        {
            public override bool CanRead => file.CanRead;

            public override bool CanSeek => file.CanSeek;

            public override bool CanWrite => file.CanWrite;

            public override long Length => file.Length;

            public override long Position
            {
                get => file.Position;
                set => file.Position = value;
            }

            public override void Flush() => file.Flush();

            public override int Read(byte[] buffer, int offset, int count) => file.Read(buffer, offset, count);

            public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);

            public override void SetLength(long value) => file.SetLength(value);

            /// <summary>
            /// Stream's other write methods end up in this overload by default, so the fault is
            /// injected here for them too.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (!disk.Full)
                {
                    file.Write(buffer, offset, count);
                    return;
                }

                file.Write(buffer, offset, count / 2);
                // Pushes the half line to the real file before throwing, so a torn line is really
                // left behind.
                file.Flush();
                throw new IOException("No space left on device (injected)", 28);
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing)
                {
                    file.Dispose();
                }

                base.Dispose(disposing);
            }
        }
    }
}
