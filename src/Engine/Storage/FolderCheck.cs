using System;
using System.IO;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>Whether a name holds a usable folder, and in words what it holds instead.</summary>
public static class FolderCheck
{
    /// <summary>
    /// What stands at the name when it is not a folder: null when a folder (or a link to one) is there or nothing is,
    /// else a phrase such as "a file", "a named pipe" or "a link to a missing target".
    /// </summary>
    public static string? Obstacle(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path))
        {
            return null;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                return target is { Exists: true } ? "a link to " + (Obstacle(target.FullName) ?? "a folder") : "a link to a missing target";
            }

            return File.Exists(path) ? Libc.DescribeItself(path) ?? "a file" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "a link that cannot be followed";
        }
    }

    /// <summary>
    /// Makes the folder, with its parents, when nothing is at its name; false, with a warning naming what is there
    /// instead or why it could not be made, when no folder stands there afterwards.
    /// </summary>
    public static bool Ensure(string path, Logger log, string purpose)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (Obstacle(path) is { } obstacle)
        {
            log.Warning($"{purpose} not written: {path} is {obstacle}, not a folder");
            return false;
        }

        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{purpose} not written: the folder {path} could not be made: {e.Message}");
            return false;
        }
    }
}
