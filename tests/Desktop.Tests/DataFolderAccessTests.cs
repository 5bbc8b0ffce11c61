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
    public UnprivilegedTheoryAttribute(bool needsAnotherUser = false)
    {
        Skip = UnprivilegedRun.SkipReason(needsAnotherUser);
    }
}

/// <summary>How the host treats a data folder it cannot make, cannot write, or whose lock is someone else's.</summary>
public sealed class DataFolderAccessTests
{
    private const string WritesNothing = "; this instance reads it but writes nothing, so its progress and changed settings will not be kept";

    private static string Dll => Path.Combine(AppContext.BaseDirectory, "brassholm-desktop.dll");

    [Theory]
    [InlineData("BRASSHOLM_DATA_DIR", "", "it is a file, not a folder")]
    [InlineData("XDG_DATA_HOME", "/brassholm", "Could not find a part of the path")]
    [InlineData("HOME", "/.local/share/brassholm", "Could not find a part of the path")]
    public void A_data_folder_from_the_environment_that_cannot_be_made_exits_2_as_the_option_does(string variable, string below, string why)
    {
        using var run = new UnprivilegedRun();
        var file = run.File("a-file", "", UnprivilegedRun.Mode(644));
        var environment = new Dictionary<string, string> { [variable] = file };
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

        var folder = run.Folder("data", UnprivilegedRun.Mode(own ? 555 : 755), ownedByRun: own);

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "600", "--data-dir", folder);

        Assert.True(code == 1, what + "\n" + stderr);
        var errors = Lines(stderr).Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"0 error Storage: the data folder {folder} cannot be written (Permission denied (error 13)){WritesNothing}"], errors);
        Assert.DoesNotContain(Lines(stderr), l => l.Contains(" warning ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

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

    [UnprivilegedTheory]
    [InlineData(400, 755, 0)]
    [InlineData(644, 555, 1)]
    public void A_lock_file_of_the_players_own_holds_the_lock_and_the_folder_decides_the_run(int lockMode, int folderMode, int exitCode)
    {
        using var run = new UnprivilegedRun();
        var folder = run.Folder("data", UnprivilegedRun.Mode(755));
        run.File("data/brassholm.lock", "", UnprivilegedRun.Mode(lockMode));
        UnprivilegedRun.SetMode(folder, UnprivilegedRun.Mode(folderMode));

        var (code, _, stderr) = RunHost(run, null, "--headless", "--frames", "60", "--data-dir", folder);

        Assert.True(code == exitCode, stderr);
        var complaints = Lines(stderr).Where(l => l.Contains(" error ", StringComparison.Ordinal) || l.Contains(" warning ", StringComparison.Ordinal)).ToList();
        if (exitCode == 0)
        {
            Assert.Empty(complaints);
            Assert.True(File.Exists(Path.Combine(folder, "prefs.json")), stderr);
        }
        else
        {
            Assert.Equal([$"0 error Storage: the data folder {folder} cannot be written (Permission denied (error 13)){WritesNothing}"], complaints);
        }
    }

    private static (int ExitCode, string Stdout, string Stderr) RunHost(UnprivilegedRun run, Dictionary<string, string>? environment, params string[] args) =>
        run.Run(Dll, environment, args);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
