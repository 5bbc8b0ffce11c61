using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>The six centre face tiles of one piece length of a static set.</summary>
public sealed class AutotileCenterSet
{
    [NotSerialized]
    public bool show;

    [NotSerialized]
    public bool showRemoveOption;

    /// <summary>Centre of a vertical piece with air on its left side only.</summary>
    public Tile leftFace = new();

    /// <summary>Centre of a vertical piece with air on its right side only.</summary>
    public Tile rightFace = new();

    /// <summary>Centre of a horizontal piece with air below it only.</summary>
    public Tile downFace = new();

    /// <summary>Centre of a horizontal piece with air above it only.</summary>
    public Tile upFace = new();

    /// <summary>Centre of a horizontal piece with air above and below.</summary>
    public Tile doubleHorizontalFace = new();

    /// <summary>Centre of a vertical piece with air on both sides.</summary>
    public Tile doubleVerticalFace = new();

    public AutotileCenterSet Duplicate() => new()
    {
        leftFace = leftFace.Duplicate(),
        rightFace = rightFace.Duplicate(),
        downFace = downFace.Duplicate(),
        upFace = upFace.Duplicate(),
        doubleHorizontalFace = doubleHorizontalFace.Duplicate(),
        doubleVerticalFace = doubleVerticalFace.Duplicate(),
    };
}

/// <summary>A static tile set: its material, the corner table and the centre face sets by piece length.</summary>
public sealed class AutotileSet : AutotileBaseSet
{
    [NotSerialized]
    public bool showCenterSets;

    [NotSerialized]
    public bool showNewCenterSetOption;

    public AutotileCenterSetDatabase centerSets = new();

    [NotSerialized]
    public bool showCorners;

    public AutotileCorners corners = new();

    /// <inheritdoc />
    public override AutotileBaseSet Duplicate()
    {
        var copy = new AutotileSet { material = material, uvMarginMode = uvMarginMode, tileSize = tileSize, corners = corners.Duplicate() };
        foreach (var (length, faces) in centerSets)
        {
            copy.centerSets[length] = faces.Duplicate();
        }

        return copy;
    }
}

/// <summary>
/// The static tile sets by tile-set key, stored as two parallel lists; lookups go through a table built from them
/// that compares keys ordinally.
/// </summary>
public sealed class AutotileSetDatabase : IEnumerable<KeyValuePair<string, AutotileSet>>
{
    /// <summary>Authoring fold-out state.</summary>
    public bool show;

    public List<string> keys = [];
    public List<AutotileSet> values = [];

    private Dictionary<string, AutotileSet>? _backingDictionary;

    /// <summary>The lookup table, rebuilt from the lists when its size no longer matches them.</summary>
    public Dictionary<string, AutotileSet> backingDictionary
    {
        get
        {
            if (_backingDictionary is not null && _backingDictionary.Count == keys.Count)
            {
                return _backingDictionary;
            }

            _backingDictionary = new Dictionary<string, AutotileSet>(StringComparer.Ordinal);
            for (var i = 0; i < values.Count && i < keys.Count; i++)
            {
                if (keys[i] is { } key && values[i] is { } set)
                {
                    _backingDictionary[key] = set;
                    set.name = key;
                }
            }

            return _backingDictionary;
        }
    }

    public int Count => backingDictionary.Count;

    /// <summary>The set of a key; nothing for a missing or absent key.</summary>
    public AutotileSet? GetElement(string? key) => TryGetValue(key, out var set) ? set : null;

    public bool TryGetValue(string? key, [MaybeNullWhen(false)] out AutotileSet set)
    {
        if (key is null)
        {
            set = null;
            return false;
        }

        return backingDictionary.TryGetValue(key, out set);
    }

    public bool ContainsKey(string? key) => key is not null && backingDictionary.ContainsKey(key);

    /// <summary>Puts the set under the key, in place when the key is there already.</summary>
    public void SetElement(string key, AutotileSet set)
    {
        if (key is null || set is null)
        {
            return;
        }

        backingDictionary[key] = set;
        set.name = key;
        var i = keys.IndexOf(key);
        if (i >= 0 && i < values.Count)
        {
            values[i] = set;
            return;
        }

        keys.Add(key);
        values.Add(set);
    }

    /// <summary>Removes a key from both lists; false when it was not there.</summary>
    public bool Remove(string key)
    {
        if (key is null)
        {
            return false;
        }

        backingDictionary.Remove(key);
        var i = keys.IndexOf(key);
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
    public AutotileSet? First() => values.Count > 0 ? values[0] : null;

    /// <summary>The first stored key; nothing when empty.</summary>
    public string? FirstKey() => keys.Count > 0 ? keys[0] : null;

    /// <summary>Authoring only: reads every set's material identifier.</summary>
    public void ReadGUIDS()
    {
        foreach (var set in values)
        {
            set?.ReadGUID();
        }
    }

    public IEnumerator<KeyValuePair<string, AutotileSet>> GetEnumerator() => backingDictionary.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
