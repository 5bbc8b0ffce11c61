using System.Collections;
using System.Collections.Generic;

namespace Brassholm.Autotiling;

/// <summary>Animated face sets by piece length.</summary>
public sealed class AutotileAnimationTilesetDatabase : PieceLengthDatabase<AutotileAnimationTileset>
{
}

/// <summary>Centre face sets by piece length.</summary>
public sealed class AutotileCenterSetDatabase : PieceLengthDatabase<AutotileCenterSet>
{
    /// <summary>The lookup table, rebuilt from the lists when its size no longer matches them.</summary>
    public SortedDictionary<int, AutotileCenterSet> backingDictionary => Table();
}

/// <summary>
/// Values by piece length, stored as two parallel lists; lookups go through a table built from them, which
/// enumerates from the largest length to the smallest.
/// </summary>
public abstract class PieceLengthDatabase<T> : IEnumerable<KeyValuePair<int, T>>
    where T : class
{
    /// <summary>The value of <see cref="_smallestKey"/> while it is not computed.</summary>
    public const int NoKey = int.MaxValue;

    public List<int> keys = [];
    public List<T> values = [];

    /// <summary>The cached smallest length, <see cref="NoKey"/> while not computed.</summary>
    public int _smallestKey = NoKey;

    private readonly SortedDictionary<int, T> table = new(new Autotile.Descending());

    /// <summary>The value of a length; nothing for a length the database lacks.</summary>
    public T? this[int length]
    {
        get => Table().TryGetValue(length, out var faces) ? faces : null;
        set
        {
            if (value is null)
            {
                return;
            }

            if (length < _smallestKey)
            {
                _smallestKey = length;
            }

            table[length] = value;
            for (var i = 0; i < values.Count && i < keys.Count; i++)
            {
                if (keys[i] == length)
                {
                    values[i] = value;
                    return;
                }
            }

            keys.Add(length);
            values.Add(value);
        }
    }

    public int Count => Table().Count;

    public bool ContainsKey(int length) => Table().ContainsKey(length);

    public bool TryGetValue(int length, out T value)
    {
        var found = Table().TryGetValue(length, out var stored);
        value = stored!;
        return found;
    }

    /// <summary>Removes a length from both lists; false when it was not there.</summary>
    public bool Remove(int length)
    {
        table.Remove(length);
        var i = keys.IndexOf(length);
        var removed = i >= 0;
        if (removed)
        {
            keys.RemoveAt(i);
            if (i < values.Count)
            {
                values.RemoveAt(i);
            }
        }

        if (length == _smallestKey)
        {
            _smallestKey = NoKey;
            foreach (var key in keys)
            {
                if (key < _smallestKey)
                {
                    _smallestKey = key;
                }
            }
        }

        return removed;
    }

    /// <summary>The shortest piece length; the first key when none is below the integer maximum, 0 when empty.</summary>
    public int smallestKey
    {
        get
        {
            if (_smallestKey != NoKey)
            {
                return _smallestKey;
            }

            foreach (var key in keys)
            {
                if (key < _smallestKey)
                {
                    _smallestKey = key;
                }
            }

            return _smallestKey != NoKey ? _smallestKey : keys.Count > 0 ? keys[0] : 0;
        }
    }

    public IEnumerator<KeyValuePair<int, T>> GetEnumerator() => Table().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    protected SortedDictionary<int, T> Table()
    {
        if (table.Count == keys.Count)
        {
            return table;
        }

        table.Clear();
        _smallestKey = NoKey;
        for (var i = 0; i < values.Count && i < keys.Count; i++)
        {
            if (keys[i] < _smallestKey)
            {
                _smallestKey = keys[i];
            }

            table[keys[i]] = values[i];
        }

        return table;
    }
}
