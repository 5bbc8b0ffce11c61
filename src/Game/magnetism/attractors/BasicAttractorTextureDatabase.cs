using System;
using System.Collections;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>The materials of one box size, for chargeable and locked boxes of each charge.</summary>
public sealed class BasicAttractorTextureSet
{
    /// <summary>Hidden in the tools.</summary>
    public bool hidden;

    /// <summary>A positive box that cannot be recharged.</summary>
    public Material? positive_locked;

    /// <summary>A positive chargeable box.</summary>
    public Material? positive;

    /// <summary>A neutral box that cannot be recharged.</summary>
    public Material? neutral_locked;

    /// <summary>A neutral chargeable box.</summary>
    public Material? neutral;

    /// <summary>A negative box that cannot be recharged.</summary>
    public Material? negative_locked;

    /// <summary>A negative chargeable box.</summary>
    public Material? negative;
}

/// <summary>
/// Texture sets of the charged boxes, stored as parallel key and value lists and read through a dictionary built from
/// them on first use. A key is the width and height in whole units joined by "x", such as 2x1.
/// </summary>
public sealed class BasicAttractorTextureDatabase : IEnumerable<KeyValuePair<string, BasicAttractorTextureSet>>
{
    /// <summary>Size keys such as 2x1.</summary>
    public List<string> keys = [];

    /// <summary>The set of each key.</summary>
    public List<BasicAttractorTextureSet> values = [];

    /// <summary>The lookup built from the lists on first use.</summary>
    [NotSerialized]
    public Dictionary<string, BasicAttractorTextureSet>? _backingDictionary;

    /// <summary>The untyped enumeration goes through this, so both enumerations walk the same pairs.</summary>
    [NotSerialized]
    public Func<IEnumerator>? myGetEnumerator;

    /// <summary>Number of sets.</summary>
    public int Count => keys.Count;

    /// <summary>The set of a key; a missing key fails as a dictionary read does.</summary>
    public BasicAttractorTextureSet this[string key]
    {
        get => Backing[key];
        set
        {
            Backing[key] = value;
            var index = keys.IndexOf(key);
            if (index >= 0 && index < values.Count)
            {
                values[index] = value;
            }
            else
            {
                keys.Add(key);
                values.Add(value);
            }
        }
    }

    /// <summary>The key of a box size in whole units.</summary>
    public static string Key(int x, int y) =>
        x.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + y.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The set of the key, or false.</summary>
    public bool TryGetValue(string key, out BasicAttractorTextureSet set)
    {
        if (key is not null && Backing.TryGetValue(key, out var found) && found is not null)
        {
            set = found;
            return true;
        }

        set = null!;
        return false;
    }

    /// <summary>Removes the key from the lookup and its first entry from the lists; true when the lists held it.</summary>
    public bool Remove(string key)
    {
        Backing.Remove(key);
        var index = keys.IndexOf(key);
        if (index < 0)
        {
            return false;
        }

        keys.RemoveAt(index);
        if (index < values.Count)
        {
            values.RemoveAt(index);
        }

        return true;
    }

    /// <summary>The (key, set) pairs in the lookup's order.</summary>
    public IEnumerator<KeyValuePair<string, BasicAttractorTextureSet>> GetEnumerator() => Backing.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator()
    {
        myGetEnumerator ??= () => GetEnumerator();
        return myGetEnumerator();
    }

    private Dictionary<string, BasicAttractorTextureSet> Backing
    {
        get
        {
            if (_backingDictionary is null)
            {
                // The first of two equal keys wins, as a later write replaces the first one in the lists too.
                _backingDictionary = new Dictionary<string, BasicAttractorTextureSet>(keys.Count);
                var count = Math.Min(keys.Count, values.Count);
                for (var i = 0; i < count; i++)
                {
                    if (keys[i] is { } key && !_backingDictionary.ContainsKey(key))
                    {
                        _backingDictionary[key] = values[i];
                    }
                }
            }

            return _backingDictionary;
        }
    }
}
