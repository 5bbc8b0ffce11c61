/*
 * Runs a DataStorage against a real temporary folder and checks what it returns, what is left on
 * disk and what it logs. xUnit builds a new instance of the class for each case, so the folder,
 * the captured log and the storage with its replaceable hooks start fresh. Faults come about in
 * two ways: real obstacles, such as pipes, links, folders and held files, are put where the
 * storage works, or a hook such as BeforeRename, FlushFile or SyncFolder is swapped for one that
 * fails. Many tests end by counting log entries, because how often a failure is told is part of
 * the behaviour under test.
 */
using System;
using System.IO;
using System.Text;
using System.Threading.Tasks;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>A fact that needs file leases, skipped where they cannot be taken.</summary>
public sealed class LeaseFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs a fact whose Skip is null and reports it as skipped, with the text as the reason,
    /// otherwise. The decision therefore falls when the attribute is constructed, before the test
    /// body tries to take a lease.
    /// </summary>
    public LeaseFactAttribute() => Skip = FileLease.SkipReason;
}

public sealed class DataStorageTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture capture = new();
    private readonly Logger log = new();
    private readonly DataStorage storage;

    public DataStorageTests()
    {
        // The sink is attached before the storage exists, so an entry logged during its
        // construction would be captured too and would upset the tests that expect an empty log.
        log.AddSink(capture);
        // The root is a subfolder, not the temporary folder itself. A path that climbs out with
        // ".." would still land inside the temporary folder, where the tests can look for it.
        storage = new DataStorage(Path.Combine(folder.Path, "data"), log);
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Text_and_bytes_round_trip_and_a_missing_file_reads_as_nothing()
    {
        // Nothing has been written yet, so even the folder may be missing. Absence is an ordinary
        // answer, null or false, and the empty log at the end shows that it is not reported.
        Assert.Null(storage.ReadText("slot1.bin"));
        Assert.Null(storage.ReadBytes("slot1.bin"));
        Assert.False(storage.Exists("slot1.bin"));

        // The folder saves was not created first, so the write has to make it. The second text is
        // 17 bytes in UTF-8 against 22 for the first; overwriting in place without truncating
        // would leave five old bytes at the end.
        Assert.True(storage.WriteText("saves/slot1.bin", "Brassholm ✓ 日本\r\n"));
        Assert.True(storage.WriteText("saves/slot1.bin", "zweiter Stand ✓"));
        Assert.Equal("zweiter Stand ✓", storage.ReadText("saves/slot1.bin"));
        // The raw bytes are compared because GetBytes adds no byte order mark; a mark written by
        // the storage would be dropped by a text read and go unnoticed.
        Assert.Equal(Encoding.UTF8.GetBytes("zweiter Stand ✓"), File.ReadAllBytes(Path.Combine(storage.Folder!, "saves", "slot1.bin")));

        Assert.True(storage.WriteBytes("blob", [0, 255, 7]));
        Assert.Equal([0, 255, 7], storage.ReadBytes("blob"));
        Assert.True(storage.Delete("blob"));
        // Deleting a name where nothing stands returns false and, as the empty log shows, counts
        // as no failure.
        Assert.False(storage.Delete("blob"));
        Assert.Null(storage.ReadBytes("blob"));

        Assert.True(storage.CreateFolder("a/b"));
        Assert.True(storage.FolderExists("a/b"));
        // Two writes went into this folder. One remaining file means that neither left its
        // temporary file behind.
        Assert.Single(Directory.GetFiles(Path.Combine(storage.Folder!, "saves")));
        Assert.Empty(capture.Entries);
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.Pipe, ReadRefusal.NotRegularFile)]
    [InlineData(SpecialFiles.Kind.Socket, ReadRefusal.NotRegularFile)]
    [InlineData(SpecialFiles.Kind.ZeroDevice, ReadRefusal.NotRegularFile)]
    [InlineData(SpecialFiles.Kind.Folder, ReadRefusal.NotRegularFile)]
    [InlineData(SpecialFiles.Kind.OverLimit, ReadRefusal.TooLarge)]
    [InlineData(SpecialFiles.Kind.DanglingLink, ReadRefusal.NotRegularFile)]
    [InlineData(SpecialFiles.Kind.LinkToFile, ReadRefusal.NotRegularFile)]
    public void Only_a_regular_file_within_its_limit_is_read(SpecialFiles.Kind kind, ReadRefusal expected)
    {
        Assert.True(storage.CreateFolder("saves"));
        // Plant and the read below get the same 4096, so that the OverLimit case is measured
        // against the limit that is being tested.
        SpecialFiles.Plant(Path.Combine(storage.Folder!, "saves", "slot.bin"), kind, 4096);

        // Opening a pipe without a writer can block, and a zero device never reaches an end. The
        // refusal has to come from the kind of the file, before its content is read.
        Assert.Null(storage.ReadBytes("saves/slot.bin", 4096, out var refusal));

        Assert.Equal(expected, refusal);
        var error = Assert.Single(capture.At(LogLevel.Error));
        Assert.Contains("saves/slot.bin is not read", error.Message, StringComparison.Ordinal);
        // A folder is left out because renaming a file over a folder fails; that case has its own
        // test below.
        if (kind != SpecialFiles.Kind.Folder)
        {
            // The write replaces the name itself; nothing is written into a pipe or a link's device.
            Assert.True(storage.WriteText("saves/slot.bin", "fresh"));
            Assert.Equal("fresh", storage.ReadText("saves/slot.bin"));
        }
    }

    [Fact]
    public void A_file_of_exactly_its_limit_is_read()
    {
        // The limit is inclusive: 4096 bytes under a limit of 4096 are read in full, and only a
        // larger file gives TooLarge.
        Assert.True(storage.WriteBytes("slot.bin", new byte[4096]));

        Assert.Equal(4096, storage.ReadBytes("slot.bin", 4096, out var refusal)!.Length);
        Assert.Equal(ReadRefusal.None, refusal);
        // A missing file gives null like a refused one, so the out value is what tells the two
        // apart. It also logs nothing.
        Assert.Null(storage.ReadBytes("missing.bin", 4096, out refusal));
        Assert.Equal(ReadRefusal.Missing, refusal);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void A_write_interrupted_between_flush_and_rename_keeps_the_old_file_and_returns_false()
    {
        Assert.True(storage.WriteText("save.bin", "old"));
        string? temporary = null;
        // The hook runs when the temporary file is complete but does not yet have the target's
        // name, so it can read the new text there. Throwing leaves the process alive, which lets
        // the storage remove the file itself; leftovers of a real crash fall to
        // RemoveInterruptedWrites.
        storage.BeforeRename = path =>
        {
            temporary = path;
            Assert.Equal("new", File.ReadAllText(path));
            throw new IOException("simulated crash");
        };

        Assert.False(storage.WriteText("save.bin", "new"));

        Assert.Equal("old", storage.ReadText("save.bin"));
        Assert.NotNull(temporary);
        Assert.False(File.Exists(temporary));
        // The temporary file must sit in the target's own folder: a rename within one folder stays
        // on one file system and can swap the file in a single step.
        Assert.Equal(Path.GetDirectoryName(Path.Combine(storage.Folder!, "save.bin")), Path.GetDirectoryName(temporary));
        Assert.Single(Directory.GetFiles(storage.Folder!));
        var error = Assert.Single(capture.At(LogLevel.Error));
        Assert.Contains("save.bin", error.Message, StringComparison.Ordinal);
        Assert.Contains("simulated crash", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Temporary_files_of_writes_a_crash_interrupted_are_removed_once_old_and_nothing_else_is()
    {
        Assert.True(storage.WriteText("saves/slot1.bin", "kept"));
        var saves = Path.Combine(storage.Folder!, "saves");
        // A dot, the target's name, 32 hex digits and .tmp form the pattern the clean-up looks
        // for. This one matches and will be old, fresh matches but is new, and lookalike will be
        // old but has no hex part, so each of the two survivors fails exactly one condition.
        var orphan = Path.Combine(saves, ".slot1.bin.0123456789abcdef0123456789abcdef.tmp");
        var fresh = Path.Combine(storage.Folder!, ".prefs.json.fedcba9876543210fedcba9876543210.tmp");
        var lookalike = Path.Combine(saves, ".notes.tmp");
        foreach (var file in new[] { orphan, fresh, lookalike })
        {
            File.WriteAllText(file, "partial");
        }

        // Age is judged by the last write time, so setting it back to 1970 puts a file far past
        // the one minute allowed. The file fresh keeps its current time, as the file of a write
        // still under way would.
        File.SetLastWriteTimeUtc(orphan, DateTime.UnixEpoch);
        File.SetLastWriteTimeUtc(lookalike, DateTime.UnixEpoch);

        Assert.Equal(1, storage.RemoveInterruptedWrites(TimeSpan.FromMinutes(1)));

        Assert.False(File.Exists(orphan));
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(lookalike));
        Assert.Equal("kept", storage.ReadText("saves/slot1.bin"));
    }

    [Fact]
    public async Task The_clean_up_of_interrupted_writes_follows_no_link_and_ends_at_once_whatever_they_lead_to()
    {
        const string Stale = ".slot1.bin.0123456789abcdef0123456789abcdef.tmp";
        Assert.True(storage.CreateFolder("saves"));
        var data = storage.Folder!;
        var outside = folder.File("pictures");
        Directory.CreateDirectory(Path.Combine(outside, "2026"));
        // Same name and same age as the storage's own leftovers: only its place behind a link can
        // spare it.
        var theirs = Path.Combine(outside, Stale);
        var theirFile = folder.File(".photo.jpg.fedcba9876543210fedcba9876543210.tmp");
        var ours = new[] { Path.Combine(data, Stale), Path.Combine(data, "saves", Stale) };
        foreach (var file in (string[])[.. ours, theirs, theirFile])
        {
            File.WriteAllText(file, "partial");
            File.SetLastWriteTimeUtc(file, DateTime.UnixEpoch);
        }

        // Two links back to the folder make a tree of 2^depth paths; a link out leads to files of the same pattern, and
        // to a tree with its own loops.
        File.CreateSymbolicLink(Path.Combine(data, "a"), ".");
        File.CreateSymbolicLink(Path.Combine(data, "b"), ".");
        File.CreateSymbolicLink(Path.Combine(data, "saves", "up"), "..");
        File.CreateSymbolicLink(Path.Combine(data, "Screenshots"), outside);
        File.CreateSymbolicLink(Path.Combine(outside, "2026", "up"), "..");
        File.CreateSymbolicLink(Path.Combine(outside, "2026", "here"), ".");
        // Here the link itself carries a matching name inside the data folder. Neither the link
        // nor the old file it leads to may be removed.
        File.CreateSymbolicLink(Path.Combine(data, ".photo.jpg.fedcba9876543210fedcba9876543210.tmp"), theirFile);

        // The clean-up is synchronous, so it needs Task.Run for the timeout to take effect. A walk
        // lost in the looping links then ends in a TimeoutException after a minute instead of
        // hanging the whole test run.
        var removed = await Task.Run(() => storage.RemoveInterruptedWrites(TimeSpan.FromMinutes(1))).WaitAsync(TimeSpan.FromMinutes(1));

        Assert.Equal(2, removed);
        Assert.All(ours, file => Assert.False(File.Exists(file), file));
        Assert.Equal("partial", File.ReadAllText(theirs));
        Assert.Equal("partial", File.ReadAllText(theirFile));
        // LinkTarget is null for a missing file as well as for an ordinary one, so this shows that
        // the link is still there and still a link.
        Assert.NotNull(new FileInfo(Path.Combine(data, ".photo.jpg.fedcba9876543210fedcba9876543210.tmp")).LinkTarget);
        // A clean-up gives one summary line with the count, not one line for each file.
        Assert.Equal("Storage: removed 2 temporary files of interrupted writes", Assert.Single(capture.Entries).Message);
    }

    [Fact]
    public void The_clean_up_of_interrupted_writes_goes_no_deeper_than_its_bound()
    {
        const string Stale = ".slot1.bin.0123456789abcdef0123456789abcdef.tmp";
        // Builds a chain of MaxDepth folders below the root. If the bound were 3, the leftover in
        // d/d/d would be removed and the one in d/d/d/d would stay, which pins the bound from both
        // sides.
        var deepest = Path.Combine([storage.Folder!, .. System.Linq.Enumerable.Repeat("d", InterruptedWrites.MaxDepth)]);
        var tooDeep = Path.Combine(deepest, "d");
        Directory.CreateDirectory(tooDeep);
        foreach (var file in new[] { Path.Combine(deepest, Stale), Path.Combine(tooDeep, Stale) })
        {
            File.WriteAllText(file, "partial");
            File.SetLastWriteTimeUtc(file, DateTime.UnixEpoch);
        }

        Assert.Equal(1, storage.RemoveInterruptedWrites(TimeSpan.FromMinutes(1)));

        Assert.True(File.Exists(Path.Combine(tooDeep, Stale)));
        Assert.Single(capture.Entries);
    }

    [Fact]
    public void A_write_that_cannot_replace_its_target_fails_and_keeps_the_target()
    {
        Assert.True(storage.CreateFolder("taken"));
        // The inner file makes the folder non-empty, so its survival shows that the storage did
        // not clear the folder away to make room for the file.
        Assert.True(storage.WriteText("taken/inner", "kept"));

        Assert.False(storage.WriteText("taken", "text"));

        Assert.Equal("kept", storage.ReadText("taken/inner"));
        Assert.Single(capture.At(LogLevel.Error));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.txt")]
    [InlineData("saves/../../outside.txt")]
    [InlineData("saves\\slot1.bin")]
    [InlineData("saves//slot1.bin")]
    [InlineData("saves/")]
    public void Absolute_parent_and_backslash_paths_are_refused(string path)
    {
        // Each operation answers with its own failure value and does not throw. Doubled and
        // trailing slashes are refused as well, since they leave an empty part in the path.
        Assert.False(storage.WriteText(path, "x"));
        Assert.Null(storage.ReadText(path));
        Assert.False(storage.Exists(path));
        Assert.False(storage.Delete(path));
        Assert.False(storage.CreateFolder(path));

        // From the data folder, both "../outside.txt" and "saves/../../outside.txt" resolve to
        // this one file.
        Assert.False(File.Exists(Path.Combine(folder.Path, "outside.txt")));
        Assert.Empty(capture.At(LogLevel.Error));
        // A refused path is a warning and not an error. How many warnings there are is left open,
        // as long as there is at least one.
        Assert.All(capture.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.NotEmpty(capture.Entries);
    }

    [Fact]
    public void Atomic_writes_work_from_worker_threads_at_once()
    {
        // Sixteen writes share four names, so writers of the same file can overlap, and so can the
        // creation of the folder w. File 1, for instance, is written for i = 1, 5, 9 and 13 and
        // may end with 1001, 1005, 1009 or 1013 characters; which write wins is not fixed.
        Parallel.For(0, 16, i => Assert.True(storage.WriteText($"w/{i % 4}.txt", new string('x', 1000 + i))));

        for (var i = 0; i < 4; i++)
        {
            var text = storage.ReadText($"w/{i}.txt");
            Assert.NotNull(text);
            Assert.Matches("^x{1000,1015}$", text);
        }

        // More than four files would mean that a temporary file was left over from one of the
        // racing writes.
        Assert.Equal(4, Directory.GetFiles(Path.Combine(storage.Folder!, "w")).Length);
    }

    [Fact]
    public void The_file_flush_close_and_folder_sync_reach_the_system_calls_and_report_their_errors()
    {
        const int NoSuchFile = 2;
        var handle = File.OpenHandle(folder.File("f"), FileMode.CreateNew, FileAccess.Write);
        // These calls return 0 or the system's error number instead of throwing, which is why the
        // tests below can stand in for them with a lambda that returns a number.
        Assert.Equal(0, Native.Libc.FlushFile(handle));
        Assert.Equal(0, Native.Libc.CloseFile(handle));
        // The handle must know that it is closed; otherwise its finalizer could later close a
        // descriptor number that has since been given to another file.
        Assert.True(handle.IsClosed);

        Assert.Equal(0, Native.Libc.SyncFolder(folder.Path));
        Assert.Equal(NoSuchFile, Native.Libc.SyncFolder(folder.File("missing")));
        Assert.Equal("Input/output error (error 5)", Native.Libc.Describe(5));
    }

    [Theory]
    [InlineData("flush")]
    [InlineData("close")]
    public void A_write_whose_flush_or_close_fails_removes_its_temporary_file_keeps_the_previous_file_and_returns_false(string step)
    {
        const int InputOutputError = 5;
        Assert.True(storage.WriteText("saves/slot1.bin", "old"));
        if (step == "flush")
        {
            storage.FlushFile = _ => InputOutputError;
        }
        else
        {
            storage.CloseFile = handle =>
            {
                handle.Dispose();
                return InputOutputError;
            };
        }

        Assert.False(storage.WriteText("saves/slot1.bin", "new"));

        Assert.Equal("old", storage.ReadText("saves/slot1.bin"));
        Assert.Single(Directory.GetFiles(Path.Combine(storage.Folder!, "saves")));
        var error = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        // The message names the step that failed, so the two cases differ only in that phrase
        // while the outcome on disk is the same.
        Assert.Equal($"Storage: writing saves/slot1.bin failed, the previous file is kept: {(step == "flush" ? "flushing it to disk" : "closing it")} failed (Input/output error (error 5))", error.Message);

        // The host's exit code counts the log's errors.
        Assert.Equal(1, log.ErrorCount);
    }

    [Fact]
    public void A_file_too_large_for_the_file_system_is_said_in_words()
    {
        // The runtime's form of EFBIG.
        storage.FlushFile = _ => throw new ArgumentOutOfRangeException("value", "Specified file length was too large for the file system.");

        // The exception is not an IOException, so a write that handled only those would let it
        // escape here. It must become a false result and a plain sentence, without the exception's
        // own wording.
        Assert.False(storage.WriteText("big.bin", "x"));

        Assert.Equal("Storage: writing big.bin failed, the previous file is kept: the file is too large for the file system", Assert.Single(capture.At(LogLevel.Error)).Message);
    }

    [Fact]
    public void A_failed_folder_sync_after_the_rename_keeps_the_new_file_and_warns_once_for_each_folder_and_cause()
    {
        var error = 13;
        // The lambda captures the variable, not its value, so assigning error further down changes
        // what later syncs report.
        storage.SyncFolder = _ => error;

        for (var i = 0; i < 3; i++)
        {
            // The write still counts as done: the rename has already put the new file in place,
            // and only the sync of its folder failed.
            Assert.True(storage.WriteText("saves/slot1.bin", "new"));
            Assert.True(storage.WriteText("saves/slot2.bin", "new"));
        }

        Assert.Equal("new", storage.ReadText("saves/slot1.bin"));
        // Six writes to two files give one warning, since both files share a folder and the cause
        // stays the same. It names slot1.bin, the first write to meet it.
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"saves/slot1.bin was written, but syncing its folder {Path.Combine(storage.Folder!, "saves")} to disk failed (Permission denied (error 13))", warning.Message, StringComparison.Ordinal);

        // Another cause, or another folder, is told when it starts.
        error = 5;
        Assert.True(storage.WriteText("saves/slot1.bin", "newer"));
        Assert.True(storage.WriteText("prefs.json", "{}"));
        Assert.True(storage.WriteText("saves/slot1.bin", "newest"));
        // The first warning was saves with error 13. Error 5 adds one for saves and one for the
        // root folder, and the last write repeats a known pair, which makes three.
        Assert.Equal(3, capture.At(LogLevel.Warning).Count);
    }

    [LeaseFact]
    public void A_file_another_program_holds_for_a_moment_is_read_once_it_lets_go()
    {
        Assert.True(storage.WriteText("slot.bin", "kept"));
        using var lease = FileLease.Take(Path.Combine(storage.Folder!, "slot.bin"), letGoWhenAsked: true);

        // The first open fails while the holder is asked to let go; the retry waits until it has.
        var pauses = 0;
        storage.PauseBeforeRetry = _ =>
        {
            pauses++;
            Assert.True(lease.WaitUntilLetGo());
        };

        Assert.Equal("kept", storage.ReadText("slot.bin"));

        Assert.Equal(1, pauses);
        Assert.Empty(capture.Entries);
        // A hold that ended within the retries leaves no mark on the file: it may be written
        // again, unlike in the next test.
        Assert.True(storage.WriteText("slot.bin", "new"));
        Assert.Equal("new", storage.ReadText("slot.bin"));
    }

    [LeaseFact]
    public void A_file_held_past_the_retries_is_left_as_it_is_for_the_run_and_told_once()
    {
        Assert.True(storage.WriteText("slot.bin", "kept"));
        var pauses = 0;
        // Counting in place of waiting lets the retries run out at once while the lease is still
        // held.
        storage.PauseBeforeRetry = _ => pauses++;
        using (FileLease.Take(Path.Combine(storage.Folder!, "slot.bin"), letGoWhenAsked: false))
        {
            Assert.Null(storage.ReadBytes("slot.bin", 4096, out var refusal, out var refused));
            Assert.Equal(ReadRefusal.Busy, refusal);
            Assert.NotNull(refused);
            Assert.Null(storage.ReadText("slot.bin"));
        }

        // Let go later, the file is still neither read nor replaced in this run: what it holds was never seen.
        Assert.Null(storage.ReadText("slot.bin"));
        Assert.False(storage.WriteText("slot.bin", "new"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(storage.Folder!, "slot.bin")));
        Assert.Equal("another program is holding a stored file", storage.WriteFailure("slot.bin"));
        // The retries are bounded: at least one pause was taken, and the reads and the write above
        // took fewer than sixteen together.
        Assert.True(pauses is > 0 and < 16, $"{pauses} pauses");
        var warning = Assert.Single(capture.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Storage: slot.bin is held by another program", warning.Message, StringComparison.Ordinal);
        Assert.Contains("Resource temporarily unavailable (error 11)", warning.Message, StringComparison.Ordinal);

        // The mark on a held file lives in the storage object, so a new one over the same folder,
        // as after a restart, reads the file normally.
        var next = new DataStorage(storage.Folder, log);
        Assert.Equal("kept", next.ReadText("slot.bin"));
    }

    [Fact]
    public void A_storage_without_a_data_folder_refuses_everything_with_one_warning()
    {
        // A logger of its own keeps these entries apart from those of the storage built in the
        // constructor.
        var ownLog = new Logger();
        var own = new LogCapture();
        ownLog.AddSink(own);
        var none = new DataStorage(null, ownLog);

        Assert.False(none.WriteText("a", "b"));
        Assert.Null(none.ReadText("a"));
        // Two refused calls share one warning, so running without a data folder does not fill the
        // log.
        Assert.Single(own.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.Folder)]
    [InlineData(SpecialFiles.Kind.Pipe)]
    [InlineData(SpecialFiles.Kind.Socket)]
    [InlineData(SpecialFiles.Kind.ZeroDevice)]
    public void Whatever_stands_at_a_name_is_renamed_whole_and_never_over_something_else(SpecialFiles.Kind kind)
    {
        Assert.True(storage.CreateFolder("saves"));
        var root = Path.Combine(storage.Folder!, "saves");
        SpecialFiles.Plant(Path.Combine(root, "slot.bin"), kind, 4096);
        Assert.True(storage.WriteText("saves/taken", "kept"));

        // The system's plain rename would silently replace the file taken with a pipe or a socket.
        // The storage has to refuse a target name that is in use.
        Assert.False(storage.Rename("saves/slot.bin", "saves/taken"));
        Assert.Equal("kept", storage.ReadText("saves/taken"));
        Assert.Contains("renaming saves/slot.bin to saves/taken failed", Assert.Single(capture.At(LogLevel.Error)).Message, StringComparison.Ordinal);

        Assert.True(storage.Rename("saves/slot.bin", "saves/slot.bin.damaged-0"));
        Assert.False(storage.NameTaken("saves/slot.bin"));
        Assert.True(storage.NameTaken("saves/slot.bin.damaged-0"));
        if (kind == SpecialFiles.Kind.Folder)
        {
            Assert.Equal("kept", File.ReadAllText(Path.Combine(root, "slot.bin.damaged-0", "inner", "kept.txt")));
        }
    }

    [Fact]
    public void A_write_that_keeps_failing_for_one_cause_is_one_error_and_its_next_success_says_so()
    {
        const int NoSpace = 28;
        var cause = NoSpace;
        // The number is passed as the exception's HResult, where .NET on Unix puts the system's
        // error number. The captured variable lets the test change the cause later without a new
        // hook.
        storage.BeforeRename = _ => throw new IOException("No space left on device", cause);

        for (var i = 0; i < 3; i++)
        {
            Assert.False(storage.WriteText("slot.bin", "new"));
        }

        Assert.Contains("writing slot.bin failed, the previous file is kept: No space left on device", Assert.Single(capture.Entries).Message, StringComparison.Ordinal);
        Assert.Equal("the disk is full", storage.WriteFailure("slot.bin"));

        // Another cause is told when it starts; another file has its own failures.
        cause = 30;
        Assert.False(storage.WriteText("slot.bin", "new"));
        Assert.False(storage.WriteText("other.bin", "new"));
        Assert.Equal(3, capture.At(LogLevel.Error).Count);
        // The exception's message still speaks of space, yet the answer has changed: both the new
        // error and this phrase follow the number, not the text.
        Assert.Equal("the data folder is read-only", storage.WriteFailure("slot.bin"));

        storage.BeforeRename = null;
        Assert.True(storage.WriteText("slot.bin", "new"));
        Assert.True(storage.WriteText("slot.bin", "newer"));
        // The first success after failures is announced, the second is silent. The failures of
        // other.bin are kept separately and still stand.
        Assert.Equal("Storage: slot.bin is written again", Assert.Single(capture.At(LogLevel.Info)).Message);
        Assert.Null(storage.WriteFailure("slot.bin"));
        Assert.Equal("the data folder is read-only", storage.WriteFailure("other.bin"));

        storage.BeforeRename = _ => throw new IOException("No space left on device", NoSpace);
        Assert.False(storage.WriteText("slot.bin", "lost"));
        // The success in between cleared the remembered cause, so the same full disk is reported
        // anew as the fourth error.
        Assert.Equal(4, capture.At(LogLevel.Error).Count);
    }

    [Fact]
    public void A_failure_whose_message_names_its_temporary_file_is_one_cause_across_writes()
    {
        // A full disk fails the temporary file's creation, and the system's message names that file, new at every write.
        storage.BeforeRename = temporary => throw new IOException($"No space left on device : '{temporary}'", 28);

        for (var i = 0; i < 3; i++)
        {
            Assert.False(storage.WriteText("slot.bin", "new"));
        }

        Assert.Contains("writing slot.bin failed, the previous file is kept: No space left on device", Assert.Single(capture.Entries).Message, StringComparison.Ordinal);
        Assert.Equal("the disk is full", storage.WriteFailure("slot.bin"));
    }
}
