using System.Collections.Generic;

namespace Brassholm.Framework;

/// <summary>
/// What the subsystems add to one of framework's shared passes, in the order the pass runs it: by place, entries with
/// the same place in the order they were added. Filled once at start-up by the subsystems' <c>Register</c> calls (the
/// composition root <c>GameModules</c> documents every place) and only read afterwards, so one table serves every world.
/// </summary>
public sealed class PassTable<T>
{
    private readonly List<int> places = [];
    private readonly List<T> entries = [];

    /// <summary>Number of entries.</summary>
    public int Count => entries.Count;

    /// <summary>The entry at <paramref name="index"/> in run order.</summary>
    public T this[int index] => entries[index];

    /// <summary>The place of the entry at <paramref name="index"/>.</summary>
    public int PlaceAt(int index) => places[index];

    /// <summary>Adds <paramref name="entry"/> at <paramref name="place"/>, after every entry already there.</summary>
    internal void Add(int place, T entry)
    {
        var at = places.Count;
        while (at > 0 && places[at - 1] > place)
        {
            at--;
        }

        places.Insert(at, place);
        entries.Insert(at, entry);
    }
}
