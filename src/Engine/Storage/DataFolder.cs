using System;
using System.IO;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>Finds the folder that holds the player's data: settings, saves, preferences and the log.</summary>
public static class DataFolder
{
    /// <summary>Name of the environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "BRASSHOLM_DATA_DIR";

    /// <summary>
    /// The data folder: <paramref name="commandLineOption"/> (<c>--data-dir</c>) if given, else <c>BRASSHOLM_DATA_DIR</c>,
    /// else <c>$XDG_DATA_HOME/brassholm</c> when that is absolute, else <c>~/.local/share/brassholm</c>. Empty values count
    /// as unset; relative ones of the first two are taken from the working folder. The folder is not created here.
    /// </summary>
    public static string Resolve(string? commandLineOption, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrEmpty(commandLineOption))
        {
            return Path.GetFullPath(commandLineOption);
        }

        var fromVariable = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromVariable))
        {
            return Path.GetFullPath(fromVariable);
        }

        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, "brassholm");
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "brassholm");
    }

    /// <summary>Resolves the folder and creates it; null (with an error logged) if it cannot be created.</summary>
    public static string? ResolveAndCreate(string? commandLineOption, Logger log, Func<string, string?>? environment = null)
    {
        var folder = Resolve(commandLineOption, environment);

        // Creating over a name that holds something else only says "already exists": the error says what is there.
        if (FolderCheck.Obstacle(folder) is { } obstacle)
        {
            log.Error($"Data folder {folder} cannot be created: it is {obstacle}, not a folder");
            return null;
        }

        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Below a folder that cannot be entered nothing can be seen, the data folder itself neither: it may exist.
            log.Error(Unenterable(folder) is { } closed
                ? $"Data folder {folder} cannot be reached: the folder {closed.Folder} cannot be entered ({Libc.Describe(closed.Error)})"
                : $"Data folder {folder} cannot be created: {e.Message}");
            return null;
        }
    }

    // The outermost folder above the path that this process may not enter, with the error that says so.
    private static (string Folder, int Error)? Unenterable(string path)
    {
        var above = new System.Collections.Generic.List<string>();
        for (var at = Path.GetDirectoryName(path); !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            above.Add(at);
        }

        // Down from the root, up to the first name that is no folder: a file there is another error.
        for (var i = above.Count - 1; i >= 0 && Directory.Exists(above[i]); i--)
        {
            if (Libc.EnterError(above[i]) is WriteCause.PermissionDenied)
            {
                return (above[i], WriteCause.PermissionDenied);
            }
        }

        return null;
    }
}
