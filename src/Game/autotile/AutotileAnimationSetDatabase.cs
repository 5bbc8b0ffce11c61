using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;

namespace Brassholm.Autotiling;

/// <summary>
/// Animation tile sets by name, stored as two parallel lists; lookups go through a table built from them that
/// compares names ordinally.
/// </summary>
public sealed class AutotileAnimationSetDatabase : IEnumerable<KeyValuePair<string, AutotileAnimationSet>>
{
    public List<string> keys = [];
    public List<AutotileAnimationSet> values = [];

    /// <summary>Authoring fold-out state.</summary>
    public bool show;

    private Dictionary<string, AutotileAnimationSet>? table;

    /// <summary>The set of a name; nothing for a name the database lacks.</summary>
    public AutotileAnimationSet? this[string name]
    {
        get => TryGetValue(name, out var set) ? set : null;
        set
        {
            if (name is null || value is null)
            {
                return;
            }

            Table()[name] = value;
            value.name = name;
            for (var i = 0; i < values.Count && i < keys.Count; i++)
            {
                if (string.Equals(keys[i], name, StringComparison.Ordinal))
                {
                    values[i] = value;
                    return;
                }
            }

            keys.Add(name);
            values.Add(value);
        }
    }

    public int Count => Table().Count;

    public bool ContainsKey(string? name) => name is not null && Table().ContainsKey(name);

    /// <summary>The set of a name; false, with nothing, for a missing or absent name.</summary>
    public bool TryGetValue(string? name, [MaybeNullWhen(false)] out AutotileAnimationSet set)
    {
        if (name is null)
        {
            set = null;
            return false;
        }

        return Table().TryGetValue(name, out set);
    }

    /// <summary>Removes a name from both lists; false when it was not there.</summary>
    public bool Remove(string name)
    {
        if (name is null)
        {
            return false;
        }

        Table().Remove(name);
        var i = keys.FindIndex(k => string.Equals(k, name, StringComparison.Ordinal));
        if (i < 0)
        {
            return false;
        }

        keys.RemoveAt(i);
        if (i < values.Count)
        {
            values.RemoveAt(i);
        }

        return true;
    }

    /// <summary>The first stored set; nothing when empty.</summary>
    public AutotileAnimationSet? First() => values.Count > 0 ? values[0] : null;

    /// <summary>The first stored name; nothing when empty.</summary>
    public string? FirstKey() => keys.Count > 0 ? keys[0] : null;

    /// <summary>Authoring only: reads every set's material identifier.</summary>
    public void ReadGUIDS()
    {
        foreach (var set in values)
        {
            set.ReadGUID();
        }
    }

    public IEnumerator<KeyValuePair<string, AutotileAnimationSet>> GetEnumerator() => Table().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Dictionary<string, AutotileAnimationSet> Table()
    {
        if (table is not null && table.Count == keys.Count)
        {
            return table;
        }

        table = new Dictionary<string, AutotileAnimationSet>(StringComparer.Ordinal);
        for (var i = 0; i < values.Count && i < keys.Count; i++)
        {
            if (keys[i] is { } key)
            {
                table[key] = values[i];
                values[i].name = key;
            }
        }

        return table;
    }
}
