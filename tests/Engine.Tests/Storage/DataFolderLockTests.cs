/*
 * Checks who may write to a data folder when worlds compete for it or the folder refuses writes.
 * Each test prepares a temporary folder, opens a world on it and compares three things: the logged
 * message, the storage's read-only state, and the files left on disk. A world that cannot take the
 * lock, or whose write probe fails, still reads the folder but must change nothing in it. Some
 * tests create the obstacle on disk, while others inject it through the OpenFolderLock and
 * ProbeFolderWrites options. Disposing a world must release its lock, so the order of disposal
 * matters throughout.
 */
using System;
using System.IO;
using System.Linq;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class DataFolderLockTests
{
    [Fact]
    public void A_second_world_on_a_held_data_folder_says_so_reads_it_and_writes_nothing()
    {
        using var temp = new TempFolder();
        var firstLog = new LogCapture();
        // Stays open until the test ends, so it holds the lock during the second world's whole
        // life and can be checked again afterwards.
        using var first = TestWorld.Checked(new WorldOptions { Capture = firstLog, DataFolder = temp.Path, LogToFile = true });
        Assert.True(first.Preferences.SetInt("runs", 1));
        Assert.True(first.Storage.WriteText("slot.bin", "first"));
        first.Log.Info("first instance");
        // The log file is read below while this world is still open, so the line has to reach the
        // disk first.
        first.Log.Flush();

        var secondLog = new LogCapture();
        // The inner block disposes the second world before the file checks, so anything it would
        // write while closing is covered too.
        using (var second = TestWorld.Checked(new WorldOptions { Capture = secondLog, DataFolder = temp.Path, LogToFile = true }))
        {
            Assert.Contains("in use by another running instance", Assert.Single(secondLog.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
            Assert.True(second.Storage.ReadOnly);
            Assert.Equal(1, second.Preferences.GetInt("runs"));
            Assert.False(second.Preferences.SetInt("runs", 2));
            Assert.False(second.Storage.WriteText("slot.bin", "second"));
            Assert.False(second.Storage.Delete("slot.bin"));
            // The refused SetInt still changes the value in memory: it returns false because
            // nothing was saved, yet this world reads back 2 while the file keeps 1.
            Assert.Equal(2, second.Preferences.GetInt("runs"));
            second.Log.Info("second instance");
        }

        // Shows that the second world's closing did not take the lock or write access away from
        // the first.
        Assert.True(first.Preferences.SetInt("other", 3));
        Assert.Equal("first", File.ReadAllText(temp.File("slot.bin")));
        Assert.Contains("first instance", File.ReadAllText(temp.File("brassholm.log")), StringComparison.Ordinal);
        Assert.DoesNotContain("second instance", File.ReadAllText(temp.File("brassholm.log")), StringComparison.Ordinal);
        Assert.Empty(secondLog.At(LogLevel.Error));
    }

    [Theory]
    [InlineData("folder", "is a folder, which cannot be locked")]
    [InlineData("dangling link", "is a link, which cannot be locked")]
    [InlineData("link to nothing in a folder", "is a link, which cannot be locked")]
    [InlineData("link to a file", "is a link, which cannot be locked")]
    [InlineData("pipe", "is a named pipe, which cannot be locked")]
    public void Something_at_the_lock_name_that_cannot_be_locked_counts_as_held_and_the_warning_says_why(string what, string why)
    {
        using var temp = new TempFolder();
        using var outside = new TempFolder();
        var lockPath = temp.File(DataFolderLock.FileName);
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(lockPath);
                break;
            case "dangling link":
                File.CreateSymbolicLink(lockPath, temp.File("missing/target"));
                // The parent folder "missing" does not exist either, so opening through this link
                // could not even create the target.
                break;
            case "link to nothing in a folder":
                // Here the target's folder does exist, so an open that follows the link and
                // creates files would leave a new file in outside. The listing at the end would
                // reveal it.
                File.CreateSymbolicLink(lockPath, outside.File("target"));
                break;
            case "link to a file":
                // Known content makes a truncation or write through the link visible, since the
                // final check expects exactly "theirs".
                File.WriteAllText(outside.File("target"), "theirs");
                File.CreateSymbolicLink(lockPath, outside.File("target"));
                break;
            default:
                SpecialFiles.Plant(lockPath, SpecialFiles.Kind.Pipe, 0);
                break;
        }

        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, DataFolder = temp.Path, LogToFile = true });

        var warning = Assert.Single(log.At(LogLevel.Warning)).Message;
        Assert.Contains(why, warning, StringComparison.Ordinal);
        Assert.Contains("writes nothing", warning, StringComparison.Ordinal);
        Assert.True(world.Storage.ReadOnly);
        Assert.False(world.Preferences.SetInt("runs", 1));
        Assert.False(world.Storage.WriteText("slot.bin", "lost"));
        Assert.False(File.Exists(temp.File("slot.bin")));
        // LogToFile is on, so the missing log shows that the refusal covers the log file as well
        // as storage and preferences.
        Assert.False(File.Exists(temp.File("brassholm.log")));

        // Nothing outside the data folder is made or changed through a link.
        Assert.Equal(what == "link to a file" ? ["theirs"] : [], Directory.GetFiles(outside.Path).Select(File.ReadAllText));
    }

    [Fact]
    public void A_lock_file_of_this_user_made_read_only_holds_the_lock_and_the_folder_is_written()
    {
        using var temp = new TempFolder();
        var lockPath = temp.File(DataFolderLock.FileName);
        File.WriteAllText(lockPath, "");
        // SetUnixFileMode is not supported on Windows, so there the test runs with an ordinary
        // existing lock file.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(lockPath, UnixFileMode.UserRead);
        }

        using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path });
        Assert.False(world.Storage.ReadOnly);
        Assert.True(world.Preferences.SetInt("runs", 1));

        // It is still the lock: a second world finds the folder in use.
        var second = new LogCapture();
        using var other = TestWorld.Checked(new WorldOptions { Capture = second, DataFolder = temp.Path }, "in use by another running instance");
        Assert.True(other.Storage.ReadOnly);
    }

    [Fact]
    public void A_folder_that_refuses_new_files_though_its_lock_file_opens_is_found_by_the_real_write_probe()
    {
        using var temp = new TempFolder();
        // Both files must exist before the refusal starts, since none can be added after it. With
        // the lock file in place, opening it succeeds and the probe is what finds the problem.
        File.WriteAllText(temp.File(DataFolderLock.FileName), "");
        File.WriteAllText(temp.File("slot.bin"), "kept");
        // The refusal lasts for this block; disposing it lets the folder take files again, which
        // the last assertion confirms with a probe result of 0.
        using (var refusal = SpecialFiles.RefuseNewFiles(temp.Path))
        {
            Assert.True(refusal is not null, "this machine cannot make a folder refuse new files");
            Assert.NotEqual(0, DataFolderLock.ProbeWrites(temp.Path));

            var log = new LogCapture();
            using var world = TestWorld.Checked(new WorldOptions { Capture = log, DataFolder = temp.Path, LogToFile = true });

            // The expected text stops at the opening bracket because the reason after it depends
            // on the error the machine reports.
            Assert.Contains($"Storage: the data folder {temp.Path} cannot be written (", Assert.Single(log.At(LogLevel.Error)).Message, StringComparison.Ordinal);
            Assert.Equal("the data folder cannot be written", world.Storage.ReadOnlyReason);
            Assert.False(world.Storage.WriteText("slot.bin", "lost"));
            Assert.Equal("kept", File.ReadAllText(temp.File("slot.bin")));
        }

        Assert.Equal(0, DataFolderLock.ProbeWrites(temp.Path));
    }

    /// <summary>
    /// The codes are Linux error numbers, and their wording comes from the platform's own message
    /// table through GetPInvokeErrorMessage.
    /// </summary>
    [Theory]
    [InlineData(30, "Read-only file system (error 30)")]
    [InlineData(28, "No space left on device (error 28)")]
    [InlineData(122, "Disk quota exceeded (error 122)")]
    [InlineData(13, "Permission denied (error 13)")]
    public void A_folder_whose_lock_cannot_be_written_is_one_error_naming_it_and_the_world_writes_nothing(int error, string why)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("slot.bin"), "kept");
        // The second argument becomes the exception's HResult, which carries the error number: 28
        // here must surface as "(error 28)" in the log.
        var failure = new IOException(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error), error);
        // .NET reports a permission failure as UnauthorizedAccessException with the IOException
        // inside. For 13 the expected reason is "Permission denied (error 13)", so it has to come
        // from the inner exception, not from the outer text.
        Func<string, Stream> open = error == 13
            ? _ => throw new UnauthorizedAccessException("Access to the path is denied.", failure)
            : _ => throw failure;

        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, DataFolder = temp.Path, LogToFile = true, OpenFolderLock = open });

        var message = Assert.Single(log.At(LogLevel.Error)).Message;
        Assert.Equal($"Storage: the data folder {temp.Path} cannot be written ({why}); this instance reads it but writes nothing, so its progress and changed settings will not be kept", message);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.True(world.Storage.ReadOnly);
        // Refusing writes must not stop reads: the earlier content is still served.
        Assert.Equal("kept", world.Storage.ReadText("slot.bin"));
        Assert.False(world.Preferences.SetInt("runs", 1));
        Assert.False(world.Storage.WriteText("slot.bin", "lost"));
        Assert.Equal("kept", File.ReadAllText(temp.File("slot.bin")));
        Assert.False(File.Exists(temp.File("brassholm.log")));
        Assert.False(File.Exists(temp.File("prefs.json")));
    }

    [Theory]
    [InlineData(13, "Permission denied (error 13)", "the data folder cannot be written")]
    [InlineData(30, "Read-only file system (error 30)", "the data folder is read-only")]
    public void A_folder_whose_earlier_lock_opens_but_that_takes_no_writes_is_the_same_one_error_and_keeps_its_log(int error, string why, string inShort)
    {
        // A folder made unwritable after its first run: its lock file and log are still writable files.
        using var temp = new TempFolder();
        // With no OpenFolderLock given, the existing lock file is opened for real and succeeds,
        // leaving the injected probe as the sole cause of refusal.
        File.WriteAllText(temp.File(DataFolderLock.FileName), "");
        File.WriteAllText(temp.File("brassholm.log"), "earlier run\n");
        // Counts probe calls through the closure below; opening a world must probe once, not once
        // per file it wants to write.
        var probed = 0;

        var log = new LogCapture();
        // This world is disposed by hand near the end and again when the scope closes, so Dispose
        // has to accept a second call.
        using var world = TestWorld.Checked(new WorldOptions
        {
            Capture = log,
            DataFolder = temp.Path,
            LogToFile = true,
            ProbeFolderWrites = _ =>
            {
                probed++;
                return error;
            },
        });

        Assert.Equal(1, probed);
        Assert.Equal(
            $"Storage: the data folder {temp.Path} cannot be written ({why}); this instance reads it but writes nothing, so its progress and changed settings will not be kept",
            Assert.Single(log.At(LogLevel.Error)).Message);
        Assert.Empty(log.At(LogLevel.Warning));
        // The short reason depends on the code: 30 gives "read-only", while 13 gives the general
        // "cannot be written".
        Assert.Equal(inShort, world.Storage.ReadOnlyReason);
        Assert.False(world.Storage.WriteText("slot.bin", "lost"));
        Assert.False(world.Preferences.SetInt("runs", 1));
        // An exact match rules out appending, truncating or replacing the earlier log, although
        // the file itself is writable.
        Assert.Equal("earlier run\n", File.ReadAllText(temp.File("brassholm.log")));

        // The refused world let go of the lock: a world on a folder that takes writes again takes it.
        world.Dispose();
        // No failing probe is passed this time, and the folder itself was writable all along, so a
        // lock left behind would be the obstacle.
        using var next = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path });
        Assert.False(next.Storage.ReadOnly);
        Assert.Null(next.Storage.ReadOnlyReason);
    }

    [Fact]
    public void The_write_probe_of_a_folder_that_takes_writes_leaves_nothing_behind()
    {
        using var temp = new TempFolder();
        Assert.Equal(0, DataFolderLock.ProbeWrites(temp.Path));
        // Lists folders as well as files, so a leftover of either kind fails the test.
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void The_lock_is_freed_with_its_world()
    {
        using var temp = new TempFolder();
        // Disposed at once, without a using, because the next world must open the same folder
        // after the lock is released.
        TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path }).Dispose();

        using var next = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), DataFolder = temp.Path });
        Assert.False(next.Storage.ReadOnly);
        Assert.True(next.Preferences.SetInt("runs", 1));
    }
}
