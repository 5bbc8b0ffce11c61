/*
 * Checks how the data folder's path is chosen and how the folder is made. Resolve picks the first
 * usable source from the option, the variable, XDG and home, reading variables through a delegate
 * so the tests never touch the real environment. ResolveAndCreate then makes the folder, or logs
 * one error and returns null when something else holds the name.
 */
using System.Collections.Generic;
using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// An empty string counts as unset, as the third row shows, and a relative XDG path is skipped
    /// in favour of home. The option and the variable are used as given, while XDG gains a
    /// "brassholm" subfolder.
    /// </summary>
    [Theory]
    [InlineData("/opt/run", "/env/dir", "/xdg", "/home/p", "/opt/run")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "/env/dir")]
    [InlineData("", "", "/xdg", "/home/p", "/xdg/brassholm")]
    [InlineData(null, null, "relative/xdg", "/home/p", "/home/p/.local/share/brassholm")]
    [InlineData(null, null, null, "/home/p", "/home/p/.local/share/brassholm")]
    public void The_data_folder_comes_from_the_option_then_the_variable_then_xdg_then_home(
        string? option, string? variable, string? xdg, string? home, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["BRASSHOLM_DATA_DIR"] = variable,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };

        Assert.Equal(expected, DataFolder.Resolve(option, name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_folder_is_created_on_first_use()
    {
        using var temp = new TempFolder();
        // Neither "a" nor "b" exists yet, so the parent has to be created too.
        var target = Path.Combine(temp.Path, "a", "b");
        var log = new Logger();

        Assert.Equal(target, DataFolder.ResolveAndCreate(target, log, _ => null));
        Assert.True(Directory.Exists(target));
    }

    [Theory]
    [InlineData("dangling link", "a link to a missing target")]
    [InlineData("file", "a file")]
    public void A_name_that_holds_no_folder_is_refused_saying_what_is_there(string kind, string described)
    {
        using var temp = new TempFolder();
        var target = temp.File("data");
        if (kind == "file")
        {
            File.WriteAllText(target, "");
        }
        else
        {
            File.CreateSymbolicLink(target, temp.File("gone"));
        }

        var log = new Logger();
        var capture = new LogCapture();
        // The sink is attached before the call so that it receives the error.
        log.AddSink(capture);

        Assert.Null(DataFolder.ResolveAndCreate(target, log, _ => null));
        Assert.Equal($"Data folder {target} cannot be created: it is {described}, not a folder", Assert.Single(capture.At(LogLevel.Error)).Message);
    }
}
