/*
 * Runs the desktop host on data folders that file modes, ownership or links make awkward, then
 * checks its exit code, its log lines and what is left on disk. A test builds its folders through
 * an UnprivilegedRun, hands that to RunHost, and cuts the standard error it gets back into lines
 * with Lines. Exit code 2 means the data folder could not be made or reached, 1 that the run went
 * on but logged an error, and 0 that it logged a warning at worst. Where a closed folder needs
 * contents, they are made first and the closing mode is set afterwards.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Brassholm.Testing;
using Xunit;

namespace Brassholm.Desktop.Tests;

/// <summary>A theory whose game runs as a user whom file modes stop; skipped, saying why, where that cannot be made.</summary>
public sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Xunit skips a test whose Skip is not null and shows that text as the reason, so a null from
    /// SkipReason lets the theory run. Pass needsAnotherUser when the cases cannot do without a
    /// file owned by somebody else.
    /// </summary>
    public UnprivilegedTheoryAttribute(bool needsAnotherUser = false)
    {
        Skip = UnprivilegedRun.SkipReason(needsAnotherUser);
    }
}

/// <summary>A fact whose game runs as a user whom file modes stop; skipped, saying why, where that cannot be made.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute(bool needsAnotherUser = false)
    {
        Skip = UnprivilegedRun.SkipReason(needsAnotherUser);
    }
}

/// <summary>How the host treats a data folder it cannot make, cannot write, or whose lock is someone else's.</summary>
public sealed class DataFolderAccessTests
{
    /// <summary>
    /// Ends the read-only messages below. They are compared whole, so a change to the host's
    /// wording has to be repeated here to the letter.
    /// </summary>
    private const string WritesNothing = "; this instance reads it but writes nothing, so its progress and changed settings will not be kept";

    /// <summary>
    /// The host is looked for beside the test assembly, so the build has to put it there.
    /// </summary>
    private static string Dll => Path.Combine(AppContext.BaseDirectory, "brassholm-desktop.dll");

    /// <summary>
    /// A plain Theory is enough here: a regular file in the place of a folder stops any user,
    /// whatever the modes. The second value is what the host appends to the variable, so
    /// XDG_DATA_HOME=/x/a-file must be reported as /x/a-file/brassholm, while BRASSHOLM_DATA_DIR is
    /// taken as it stands.
    /// </summary>
    [Theory]
    [InlineData("BRASSHOLM_DATA_DIR", "", "it is a file, not a folder")]
    [InlineData("XDG_DATA_HOME", "/brassholm", "Could not find a part of the path")]
    [InlineData("HOME", "/.local/share/brassholm", "Could not find a part of the path")]
    public void A_data_folder_from_the_environment_that_cannot_be_made_exits_2_as_the_option_does(string variable, string below, string why)
    {
        using var run = new UnprivilegedRun();
        // Modes are written with their octal digits as a plain number, because C# has no octal
        // literals: 644 stands for rw-r--r--.
        var file = run.File("a-file", "", UnprivilegedRun.Mode(644));
        var environment = new Dictionary<string, string> { [variable] = file };
        // In the HOME case the variable already points at the file and must not be overwritten.
        if (variable != "HOME")
        {
            environment["HOME"] = run.Home;
        }

        var (code, stdout, stderr) = RunHost(run, environment, "--headless", "--frames", "5");

        Assert.True(code == 2, stderr);
        Assert.Equal("", stdout);
        var line = Assert.Single(Lines(stderr));
        Assert.StartsWith($"0 error Data folder {file}{below} cannot be created: ", line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);
    }

    [UnprivilegedTheory]
    [InlineData("own folder of mode 0555", true)]
    [InlineData("another user's folder", false)]
    public void A_folder_the_player_cannot_write_with_no_lock_file_is_one_error_naming_it_and_a_read_only_run(string what, bool own)
    {
        using var run = new UnprivilegedRun();
        if (!own && !UnprivilegedRun.DropsToNobody)
        {
            // The suite's own user owns what it makes; a folder closed to it is then the same case by its mode.
            own = true;
        }

        // Either way the player can read and enter the folder but not write: 555 takes the right
        // from the owner, while 755 on another user's folder leaves the player the r-x of others.
        var folder = run.Folder("data", UnprivilegedRun.Mode(own ? 555 : 755), ownedByRun: own);

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "600", "--data-dir", folder);

        Assert.True(code == 1, what + "\n" + stderr);
        // The spaces around the word match the level field of a log line, not a message that
        // merely contains it. Comparing with a list of one also proves that 600 frames do not
        // repeat the error.
        var errors = Lines(stderr).Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"0 error Storage: the data folder {folder} cannot be written (Permission denied (error 13)){WritesNothing}"], errors);
        Assert.DoesNotContain(Lines(stderr), l => l.Contains(" warning ", StringComparison.Ordinal));
        // Not even a lock file may be left behind.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    /// <summary>
    /// With 644 the player could read the lock file but not write it, with 600 neither; both must
    /// give the same message. The folder is the player's own and writable, so the lock alone turns
    /// the run read-only.
    /// </summary>
    [UnprivilegedTheory(needsAnotherUser: true)]
    [InlineData(644)]
    [InlineData(600)]
    public void A_lock_file_of_another_user_in_the_players_folder_is_one_error_saying_so(int mode)
    {
        using var run = new UnprivilegedRun();
        var folder = run.Folder("data", UnprivilegedRun.Mode(755));
        var lockFile = run.File("data/brassholm.lock", "", UnprivilegedRun.Mode(mode), ownedByRun: false);

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "60", "--data-dir", folder);

        Assert.True(code == 1, stderr);
        Assert.Equal(
            [$"0 error Storage: the data folder {folder} cannot be locked: its lock file {lockFile} belongs to another user (user id 0), so this user may not open it{WritesNothing}"],
            Lines(stderr).Where(l => l.Contains(" error ", StringComparison.Ordinal) || l.Contains(" warning ", StringComparison.Ordinal)));
        Assert.Equal(["brassholm.lock"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The two cases separate lock from folder: a lock file its owner can only read (400) in a
    /// writable folder is a clean run with exit code 0, while a writable lock file in a folder of
    /// mode 555 gives the cannot-be-written error and exit code 1.
    /// </summary>
    [UnprivilegedTheory]
    [InlineData(400, 755, 0)]
    [InlineData(644, 555, 1)]
    public void A_lock_file_of_the_players_own_holds_the_lock_and_the_folder_decides_the_run(int lockMode, int folderMode, int exitCode)
    {
        using var run = new UnprivilegedRun();
        var folder = run.Folder("data", UnprivilegedRun.Mode(755));
        run.File("data/brassholm.lock", "", UnprivilegedRun.Mode(lockMode));
        // The folder is closed after the lock file is in it, since mode 555 would refuse a new
        // file to an ordinary owner.
        UnprivilegedRun.SetMode(folder, UnprivilegedRun.Mode(folderMode));

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "60", "--data-dir", folder);

        Assert.True(code == exitCode, stderr);
        var complaints = Lines(stderr).Where(l => l.Contains(" error ", StringComparison.Ordinal) || l.Contains(" warning ", StringComparison.Ordinal)).ToList();
        if (exitCode == 0)
        {
            Assert.Empty(complaints);
            // An absence of complaints could also mean that nothing was tried; the stored
            // preferences prove that the run did write.
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")), stderr);
        }
        else
        {
            Assert.Equal([$"0 error Storage: the data folder {folder} cannot be written (Permission denied (error 13)){WritesNothing}"], complaints);
        }
    }

    [UnprivilegedFact]
    public void A_folder_the_player_may_not_enter_is_told_so_in_one_error_and_its_saves_stay()
    {
        using var run = new UnprivilegedRun();
        var folder = run.Folder("data", UnprivilegedRun.Mode(755));
        var save = run.File("data/BrassholmSavesSave1.bin", "kept", UnprivilegedRun.Mode(644));
        // Mode 600 on a folder lets its owner list the names but, without the execute bit, open
        // nothing inside.
        UnprivilegedRun.SetMode(folder, UnprivilegedRun.Mode(600));

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "60", "--data-dir", folder);

        Assert.True(code == 1, stderr);
        Assert.Equal(
            [$"0 error Storage: the data folder {folder} cannot be entered (Permission denied (error 13)); this instance can neither read nor write it, so the saves there are not seen and its progress and changed settings will not be kept"],
            Lines(stderr).Where(l => l.Contains(" error ", StringComparison.Ordinal) || l.Contains(" warning ", StringComparison.Ordinal)));
        // Opened again so that the test itself can read the save when it runs as the same user.
        UnprivilegedRun.SetMode(folder, UnprivilegedRun.Mode(755));
        Assert.Equal("kept", File.ReadAllText(save));
        Assert.Equal(["BrassholmSavesSave1.bin"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Differs from a data folder that is itself closed, which still gives a run and exit code 1:
    /// here the parent is closed, the host stops with code 2, and its one line has to name the
    /// parent as the obstacle.
    /// </summary>
    [UnprivilegedFact]
    public void A_data_folder_below_one_the_player_may_not_enter_is_told_as_out_of_reach_and_exits_2()
    {
        using var run = new UnprivilegedRun();
        var closed = run.Folder("closed", UnprivilegedRun.Mode(755));
        var folder = run.Folder("closed/data", UnprivilegedRun.Mode(755));
        UnprivilegedRun.SetMode(closed, UnprivilegedRun.Mode(600));

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "5", "--data-dir", folder);

        Assert.True(code == 2, stderr);
        Assert.Equal($"0 error Data folder {folder} cannot be reached: the folder {closed} cannot be entered (Permission denied (error 13))", Assert.Single(Lines(stderr)));
    }

    [UnprivilegedFact]
    public void A_folder_the_player_may_enter_and_write_but_not_list_is_one_warning_in_a_run_of_many_writes()
    {
        using var run = new UnprivilegedRun();
        // Mode 300 is write and execute without read: a file can be opened by its name, but the
        // folder cannot be enumerated.
        var folder = run.Folder("data", UnprivilegedRun.Mode(300));
        // The script is copied into the run with mode 644, so reading it does not hang on the
        // modes of the repository's own folders.
        var route = File.ReadAllText(Path.Combine(DesktopHostTests.RepositoryRoot(), "scripts", "input", "playthrough.json"));
        var script = run.File("playthrough.json", route, UnprivilegedRun.Mode(644));

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "6000", "--seed", "1", "--input", script, "--data-dir", folder);

        Assert.True(code == 0, stderr);
        // The 6000 frames of a whole playthrough store repeatedly, so a warning given per write
        // would show up here as more than one line.
        var warning = Assert.Single(Lines(stderr), l => l.Contains(" warning ", StringComparison.Ordinal) || l.Contains(" error ", StringComparison.Ordinal));
        Assert.Contains($"warning Storage: the data folder {folder} cannot be listed (Permission denied (error 13))", warning, StringComparison.Ordinal);
        UnprivilegedRun.SetMode(folder, UnprivilegedRun.Mode(700));
        Assert.True(File.Exists(Path.Combine(folder, "BrassholmSavesSave1.bin")), stderr);
    }

    [UnprivilegedFact(needsAnotherUser: true)]
    public void A_save_of_another_user_the_player_may_not_read_is_kept_aside_byte_for_byte_with_one_warning()
    {
        using var run = new UnprivilegedRun();
        var folder = run.Folder("data", UnprivilegedRun.Mode(755));
        const string Stored = "*****@\r\nglove { True@\r\n*****";
        // Renaming needs rights on the folder and not on the file, which is why the player can
        // move aside a save that it may not open.
        run.File("data/BrassholmSavesSave1.bin", Stored, UnprivilegedRun.Mode(600), ownedByRun: false);

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "60", "--data-dir", folder);

        Assert.True(code == 0, stderr);
        var warning = Assert.Single(Lines(stderr), l => l.Contains(" error ", StringComparison.Ordinal) || l.Contains(" warning ", StringComparison.Ordinal));
        Assert.EndsWith(
            " warning Stored file BrassholmSavesSave1.bin is not read (it cannot be opened: Permission denied (error 13)); it was moved aside as BrassholmSavesSave1.bin.damaged-0",
            warning,
            StringComparison.Ordinal);
        Assert.Equal(Stored, File.ReadAllText(Path.Combine(folder, "BrassholmSavesSave1.bin.damaged-0")));
        Assert.False(File.Exists(Path.Combine(folder, "BrassholmSavesSave1.bin")));
    }

    /// <summary>
    /// Links a and b both lead back to the data folder, so a walk that follows links doubles its
    /// paths at each level: 2, then 4, and 1024 at the tenth. Screenshots leads outside, to a file
    /// with the same stale name that must survive.
    /// </summary>
    [UnprivilegedFact]
    public void Links_in_the_data_folder_neither_hold_up_the_start_nor_lead_the_clean_up_out_of_it()
    {
        const string Stale = ".holiday.jpg.0123456789abcdef0123456789abcdef.tmp";
        using var run = new UnprivilegedRun();
        var folder = run.Folder("data", UnprivilegedRun.Mode(755));
        var pictures = run.Folder("pictures", UnprivilegedRun.Mode(755));
        var theirs = run.File("pictures/" + Stale, "photo", UnprivilegedRun.Mode(644));
        var ours = run.File("data/" + Stale, "partial", UnprivilegedRun.Mode(644));
        // Both files are dated 1970, so age cannot be what spares the one in pictures.
        File.SetLastWriteTimeUtc(theirs, DateTime.UnixEpoch);
        File.SetLastWriteTimeUtc(ours, DateTime.UnixEpoch);
        File.CreateSymbolicLink(Path.Combine(folder, "a"), ".");
        File.CreateSymbolicLink(Path.Combine(folder, "b"), ".");
        File.CreateSymbolicLink(Path.Combine(folder, "Screenshots"), pictures);

        // Before, the walk of the two links took longer than the run's two minutes.
        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "5", "--data-dir", folder);

        Assert.True(code == 0, stderr);
        // The count of 1 shows that the stale file was not met again through a or b, and that the
        // one behind Screenshots was left out.
        Assert.Contains("info Storage: removed 1 temporary files of interrupted writes", stderr, StringComparison.Ordinal);
        Assert.Equal("photo", File.ReadAllText(theirs));
        Assert.False(File.Exists(ours));
    }

    private static (int ExitCode, string Stdout, string Stderr) RunHost(UnprivilegedRun run, Dictionary<string, string>? environment, params string[] args) =>
        run.Run(Dll, environment, args);

    /// <summary>
    /// Empty entries are dropped so that the newline ending the last message does not count as a
    /// line: "x\n" gives one entry, which the Assert.Single calls rely on.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
