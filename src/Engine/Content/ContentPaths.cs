using System;
using System.IO;

namespace Brassholm.Engine;

/// <summary>The content folder and the rules for the names that reach into it.</summary>
internal static class ContentPaths
{
    /// <summary>
    /// The configured content root, else <c>content/</c> next to the program, else the first <c>content/</c> with a
    /// <c>scenes/</c> folder above it (a run from the source tree).
    /// </summary>
    public static string Resolve(string? configured)
    {
        if (configured is not null)
        {
            return Path.GetFullPath(configured);
        }

        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes")))
            {
                return candidate;
            }
        }

        return beside;
    }

    /// <summary>Null if the scene name is acceptable, else why not.</summary>
    public static string? CheckSceneName(string name)
    {
        if (name.Length == 0)
        {
            return "a scene name cannot be empty";
        }

        if (name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal)
            || name.Contains("..", StringComparison.Ordinal))
        {
            return "a scene name cannot hold '/', '\\' or '..'";
        }

        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                return "a scene name cannot hold control characters";
            }
        }

        return null;
    }

    /// <summary>Null if the resource path is acceptable, else why not.</summary>
    public static string? CheckResourcePath(string path)
    {
        if (path.Length == 0)
        {
            return "a resource path cannot be empty";
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return "resource paths use '/', never '\\'";
        }

        if (path[0] == '/' || Path.IsPathRooted(path) || path.Contains(':', StringComparison.Ordinal))
        {
            return "resource paths are relative to the resources folder";
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return "a resource path cannot hold empty, '.' or '..' segments";
            }
        }

        foreach (var c in path)
        {
            if (char.IsControl(c))
            {
                return "a resource path cannot hold control characters";
            }
        }

        return null;
    }
}
