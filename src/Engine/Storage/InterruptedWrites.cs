using System;
using System.Buffers;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Brassholm.Engine.Native;
using Microsoft.Win32.SafeHandles;

namespace Brassholm.Engine;

/// <summary>
/// Finds and removes the temporary files that writes interrupted by a crash left in the data folder and in its own
/// subfolders. A link is never followed, whether to a file or a folder, nor a folder on another file system entered,
/// so nothing outside the data folder is read or removed; the walk is bounded in depth and in names, so that no tree
/// of any shape holds up a start.
/// </summary>
internal static class InterruptedWrites
{
    /// <summary>How many folders deep below the data folder the walk goes.</summary>
    public const int MaxDepth = 8;

    /// <summary>How many names the walk looks at in all before it stops.</summary>
    public const int MaxNames = 100_000;

    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdef");

    /// <summary>What a walk came to: the files removed; why it could not look everywhere, if a folder could not be read;
    /// whether it stopped at <see cref="MaxNames"/>; and the error number when the data folder itself could not be
    /// opened for listing.</summary>
    public readonly record struct Outcome(int Removed, string? Stopped, bool LimitReached, int RootError);

    /// <summary>
    /// Removes the temporary files older than <paramref name="minimumAge"/> at <paramref name="now"/> (UTC), so that a
    /// write in progress keeps its own.
    /// </summary>
    public static Outcome Remove(string root, TimeSpan minimumAge, DateTime now)
    {
        var newest = new DateTimeOffset(now, TimeSpan.Zero).ToUnixTimeSeconds() - (long)Math.Ceiling(minimumAge.TotalSeconds);
        if (Libc.OpenFolder(null, Encoding.UTF8.GetBytes(root)) is not { } opened)
        {
            return RemoveManaged(root, minimumAge, now);
        }

        if (opened.Handle is not { } handle)
        {
            return new Outcome(0, Libc.Describe(opened.Error), false, opened.Error);
        }

        using (handle)
        {
            var walk = new Walk(newest, Libc.FactsOf(handle, default)?.Device ?? 0);
            walk.Visit(handle, 0);
            return new Outcome(walk.Removed, walk.Stopped, walk.LimitReached, 0);
        }
    }

    /// <summary>The names writes give their temporary files: "." + name + "." + 32 hex digits + ".tmp".</summary>
    public static bool IsTemporaryName(ReadOnlySpan<char> name)
    {
        const int Hex = 32;
        if (name.Length < 1 + 1 + 1 + Hex + 4 || name[0] != '.' || !name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return false;
        }

        var digits = name.Slice(name.Length - 4 - Hex, Hex);
        return name[name.Length - 4 - Hex - 1] == '.' && digits.IndexOfAnyExcept(HexDigits) < 0;
    }

    // One walk over open folders: every name is opened or removed relative to the folder it was read from, so a
    // subfolder swapped for a link while the walk runs is refused as a link, never followed.
    private sealed class Walk(long newest, ulong device)
    {
        private readonly List<FolderEntry> names = [];
        private int seen;

        public int Removed { get; private set; }

        public string? Stopped { get; private set; }

        public bool LimitReached { get; private set; }

        public void Visit(SafeFileHandle folder, int depth)
        {
            var start = names.Count;
            var error = Libc.ReadFolder(folder, names, start + (MaxNames - seen) + 1);
            var end = names.Count;
            seen += end - start;
            if (error != 0)
            {
                Stopped ??= "a folder could not be listed: " + Libc.Describe(error);
            }

            if (seen > MaxNames)
            {
                LimitReached = true;
                end--;
            }

            for (var i = start; i < end; i++)
            {
                var entry = names[i];
                if (IsTemporaryName(Encoding.UTF8.GetString(entry.Name.AsSpan(0, entry.Name.Length - 1))))
                {
                    if (Libc.FactsOf(folder, entry.Name) is { RegularFile: true } facts && facts.WrittenUnixSeconds <= newest
                        && Libc.RemoveAt(folder, entry.Name) == 0)
                    {
                        Removed++;
                    }
                }
                else if (entry.MaybeFolder && depth < MaxDepth && !LimitReached)
                {
                    // A link, a file or a folder that cannot be opened is not a folder to walk; a mount point is outside.
                    if (Libc.OpenFolder(folder, entry.Name) is { Handle: { } inner })
                    {
                        using (inner)
                        {
                            if (Libc.FactsOf(inner, default) is { Folder: true } facts && facts.Device == device)
                            {
                                Visit(inner, depth + 1);
                            }
                        }
                    }
                }
            }

            names.RemoveRange(start, names.Count - start);
        }
    }

    // Where folders cannot be opened relative to each other: links are told by their attributes and never entered.
    private static Outcome RemoveManaged(string root, TimeSpan minimumAge, DateTime now)
    {
        var removed = 0;
        var seen = 0;
        var limitReached = false;
        string? stopped = null;
        var folders = new Stack<(DirectoryInfo Folder, int Depth)>();
        folders.Push((new DirectoryInfo(root), 0));
        while (folders.Count > 0 && stopped is null && !limitReached)
        {
            var (folder, depth) = folders.Pop();
            try
            {
                foreach (var entry in folder.EnumerateFileSystemInfos())
                {
                    if (++seen > MaxNames)
                    {
                        limitReached = true;
                        break;
                    }

                    if (entry.LinkTarget is not null || entry.Attributes.HasFlag(FileAttributes.ReparsePoint))
                    {
                        continue;
                    }

                    if (entry is FileInfo file && IsTemporaryName(file.Name) && now - file.LastWriteTimeUtc >= minimumAge)
                    {
                        file.Delete();
                        removed++;
                    }
                    else if (entry is DirectoryInfo inner && depth < MaxDepth)
                    {
                        folders.Push((inner, depth + 1));
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stopped = e.Message;
            }
        }

        return new Outcome(removed, stopped, limitReached, 0);
    }
}
