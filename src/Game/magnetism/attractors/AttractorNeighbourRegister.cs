using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>One neighbour of a proximity volume: whether forces and glow are exchanged with it, and its outline.</summary>
public sealed class AttractorNeighbour
{
    /// <summary>The neighbouring attractor.</summary>
    public Attractor attractor;

    /// <summary>Glow strength is exchanged with this neighbour.</summary>
    public bool glowing;

    /// <summary>Forces are applied with this neighbour.</summary>
    public bool attracted;

    /// <summary>The pair's relative strength has been cached (both bodies kinematic).</summary>
    public bool cached;

    /// <summary>That cached value, without the charge factor.</summary>
    public float cached_relative_strength;

    /// <summary>The neighbour's object, for a cheap test whether it is active.</summary>
    public Entity gameObjectCache;

    /// <summary>The neighbour's box corners in its own local space; not taken for the player.</summary>
    public Vector2[]? _verts;

    /// <summary>The player component on the neighbour's object, or none.</summary>
    public IPlayerPort? playerComponent;

    /// <summary>The attractor that last found this neighbour's force limit in its cache, and the limit's place there.</summary>
    internal Attractor? limitOwner;
    internal int limitSlot;

    /// <summary>Makes an entry for the neighbour with the two flags.</summary>
    public AttractorNeighbour(Attractor attractor, bool glowing, bool attracted)
    {
        this.attractor = attractor;
        gameObjectCache = attractor.Entity;
        Reset(attractor, glowing, attracted);
    }

    // An entry made ahead for a register to hand out later, with its array of corners.
    private AttractorNeighbour()
    {
        attractor = null!;
        gameObjectCache = null!;
        _verts = new Vector2[4];
    }

    /// <summary>An entry for no neighbour yet; <see cref="Reset"/> makes it one.</summary>
    internal static AttractorNeighbour Blank() => new();

    /// <summary>Makes the entry as new for the neighbour, reusing its array of corners where it has one of its own.</summary>
    internal void Reset(Attractor neighbour, bool glows, bool attracts)
    {
        attractor = neighbour;
        glowing = glows;
        attracted = attracts;
        cached = false;
        cached_relative_strength = 0f;
        gameObjectCache = neighbour.Entity;
        limitOwner = null;
        limitSlot = 0;
        playerComponent = neighbour.Entity.Get<IPlayerPort>();
        if (playerComponent is not null)
        {
            _verts = null;
            return;
        }

        var box = neighbour.IsAlive ? neighbour.Entity.Get<BoxShape>() : null;
        if (box is null)
        {
            _verts = MathOfPlanes.StandardSquare;
            return;
        }

        if (_verts is not { Length: 4 } || ReferenceEquals(_verts, MathOfPlanes.StandardSquare))
        {
            _verts = new Vector2[4];
        }

        MathOfPlanes.BoxCorners(box.center, box.size, _verts);
    }

    /// <summary>The neighbour's outline: the player's current pose outline, otherwise the corners taken with the entry.</summary>
    public Vector2[] verts => playerComponent is { IsAlive: true } player ? player.Corners : _verts ?? MathOfPlanes.StandardSquare;

    /// <summary>
    /// True while the neighbour exists and its object is active in the hierarchy: a partner whose scene root was turned
    /// off keeps its own flag, and must not go on pulling from there.
    /// </summary>
    public bool IsLive => attractor.Exists() && gameObjectCache.ActiveInHierarchy;
}

/// <summary>The neighbours of one proximity volume (or of a Glow and an Attraction volume that share it), at most one entry each.</summary>
public sealed class AttractorNeighbourRegister
{
    /// <summary>The entries in the order they were added.</summary>
    public readonly List<AttractorNeighbour> neighbours = [];

    // Entries removed from a register that reuses them, for the next neighbour: a packed cluster's volumes see
    // neighbours come and go in every step. Only a register whose entries no one keeps elsewhere reuses them.
    private readonly List<AttractorNeighbour> spare = [];

    /// <summary>A register whose removed entries are made new for later neighbours instead of dropped.</summary>
    internal bool ReusesEntries { get; init; }

    /// <summary>Sets or clears the force flag of the neighbour; an entry left with neither flag, or whose neighbour is gone, is removed.</summary>
    public void SetAttracted(Attractor neighbour, bool attracted)
    {
        var index = IndexOf(neighbour);
        if (index >= 0)
        {
            var entry = neighbours[index];
            if (entry.IsLive && (attracted || entry.glowing))
            {
                entry.attracted = attracted;
            }
            else
            {
                RemoveAt(index);
            }
        }
        else if (attracted)
        {
            neighbours.Add(Entry(neighbour, glowing: false, attracted: true));
        }
    }

    /// <summary>Sets or clears the glow flag of the neighbour; an entry left with neither flag, or whose neighbour is gone, is removed.</summary>
    public void SetGlowing(Attractor neighbour, bool glowing)
    {
        var index = IndexOf(neighbour);
        if (index >= 0)
        {
            var entry = neighbours[index];
            if (entry.IsLive && (glowing || entry.attracted))
            {
                entry.glowing = glowing;
            }
            else
            {
                RemoveAt(index);
            }
        }
        else if (glowing)
        {
            neighbours.Add(Entry(neighbour, glowing: true, attracted: false));
        }
    }

    /// <summary>Sets both flags, or removes the entry when clearing or when the neighbour is gone.</summary>
    public void SetBoth(Attractor neighbour, bool value)
    {
        var index = IndexOf(neighbour);
        if (index >= 0)
        {
            var entry = neighbours[index];
            if (!value || !entry.attractor.Exists())
            {
                RemoveAt(index);
            }
            else
            {
                entry.attracted = true;
                entry.glowing = true;
            }
        }
        else if (value)
        {
            neighbours.Add(Entry(neighbour, glowing: true, attracted: true));
        }
    }

    /// <summary>Removes the entry.</summary>
    public void Remove(AttractorNeighbour entry)
    {
        var index = neighbours.IndexOf(entry);
        if (index >= 0)
        {
            RemoveAt(index);
        }
    }

    /// <summary>
    /// The walk of a physics step: from <paramref name="index"/> on, removes each entry whose neighbour is gone or
    /// inactive at its index and hands out the next live one, moving the index past it; false at the end.
    /// </summary>
    public bool TryNextLive(ref int index, out AttractorNeighbour entry)
    {
        while (index < neighbours.Count)
        {
            var candidate = neighbours[index];
            if (!candidate.IsLive)
            {
                RemoveAt(index);
                continue;
            }

            index++;
            entry = candidate;
            return true;
        }

        entry = null!;
        return false;
    }

    /// <summary>The first entry of the neighbour, or none.</summary>
    public AttractorNeighbour? Search(Attractor neighbour)
    {
        var index = IndexOf(neighbour);
        return index >= 0 ? neighbours[index] : null;
    }

    /// <summary>Removes every entry.</summary>
    public void Clear()
    {
        if (ReusesEntries)
        {
            spare.AddRange(neighbours);
        }

        neighbours.Clear();
    }

    /// <summary>
    /// Makes room in both lists for at least this many neighbours, with as many again to spare, and a register that
    /// reuses entries makes that many, so that a count that creeps up a few at a time (a settling heap taller than the
    /// volume) finds room and entries already there.
    /// </summary>
    internal void Reserve(int count)
    {
        ReserveRoom(neighbours, count);
        if (ReusesEntries)
        {
            // Entries too: every one made so far is in one of the lists, and up to that many are made at once.
            ReserveRoom(spare, count);
            for (var made = neighbours.Count + spare.Count; made < count; made++)
            {
                spare.Add(AttractorNeighbour.Blank());
            }
        }
    }

    /// <summary>Gives the list twice the room asked for when it holds less than that.</summary>
    internal static void ReserveRoom<T>(List<T> list, int count)
    {
        if (list.Capacity < count)
        {
            list.Capacity = count * 2;
        }
    }

    /// <summary>True when there are no entries.</summary>
    public bool Empty() => neighbours.Count == 0;

    /// <summary>A new list of the entries whose neighbour exists and is active; the others are removed from the register.</summary>
    public List<AttractorNeighbour> ValidNeighbours()
    {
        var valid = new List<AttractorNeighbour>(neighbours.Count);
        var i = 0;
        while (i < neighbours.Count)
        {
            var entry = neighbours[i];
            if (entry.IsLive)
            {
                valid.Add(entry);
                i++;
            }
            else
            {
                RemoveAt(i);
            }
        }

        return valid;
    }

    private AttractorNeighbour Entry(Attractor neighbour, bool glowing, bool attracted)
    {
        if (spare.Count == 0)
        {
            // Both lists hold room for every entry made, so that once the most neighbours at a time have been seen,
            // entries only move between them and neither list grows again.
            if (ReusesEntries)
            {
                spare.EnsureCapacity(neighbours.Count + 1);
                neighbours.EnsureCapacity(neighbours.Count + 1);
            }

            return new AttractorNeighbour(neighbour, glowing, attracted);
        }

        var entry = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        entry.Reset(neighbour, glowing, attracted);
        return entry;
    }

    private void RemoveAt(int index)
    {
        if (ReusesEntries)
        {
            spare.Add(neighbours[index]);
        }

        neighbours.RemoveAt(index);
    }

    private int IndexOf(Attractor neighbour)
    {
        for (var i = 0; i < neighbours.Count; i++)
        {
            if (ReferenceEquals(neighbours[i].attractor, neighbour))
            {
                return i;
            }
        }

        return -1;
    }
}
