using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Persistence;

/// <summary>
/// The stored texts whose damage this world has reported, by source and content: reading the same damaged copy again
/// (the slot plates, then the load of the slot) says nothing new, and a copy that changed is reported afresh.
/// </summary>
internal static class ReportedTexts
{
    private static HashSet<(string Source, int Length, int Hash)> Seen => WorldSlot<Slot>.Value.Seen;

    /// <summary>True the first time the text is read from the source in this world.</summary>
    public static bool First(string source, string text) =>
        Seen.Add((source, text.Length, StringComparer.Ordinal.GetHashCode(text)));

    private sealed class Slot
    {
        public readonly HashSet<(string Source, int Length, int Hash)> Seen = [];
    }
}
