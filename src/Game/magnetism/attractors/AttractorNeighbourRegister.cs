using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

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
    public Player? playerComponent;

    /// <summary>The attractor that last found this neighbour's force limit in its cache, and the limit's place there.</summary>
    internal Attractor? limitOwner;
    internal int limitSlot;

    /// <summary>Makes an entry for the neighbour with the two flags.</summary>
    public AttractorNeighbour(Attractor attractor, bool glowing, bool attracted)
    {
        this.attractor = attractor;
        this.glowing = glowing;
        this.attracted = attracted;
        gameObjectCache = attractor.Entity;
        playerComponent = attractor.Entity.Get<Player>();
        if (playerComponent is null)
        {
            _verts = MathOfPlanes.GetVertsFromBox(attractor);
        }
    }

    /// <summary>The neighbour's outline: the player's current pose outline, otherwise the corners taken with the entry.</summary>
    public Vector2[] verts => playerComponent is { IsAlive: true } player ? player.verts : _verts ?? MathOfPlanes.StandardSquare;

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
                neighbours.RemoveAt(index);
            }
        }
        else if (attracted)
        {
            neighbours.Add(new AttractorNeighbour(neighbour, glowing: false, attracted: true));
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
                neighbours.RemoveAt(index);
            }
        }
        else if (glowing)
        {
            neighbours.Add(new AttractorNeighbour(neighbour, glowing: true, attracted: false));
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
                neighbours.RemoveAt(index);
            }
            else
            {
                entry.attracted = true;
                entry.glowing = true;
            }
        }
        else if (value)
        {
            neighbours.Add(new AttractorNeighbour(neighbour, glowing: true, attracted: true));
        }
    }

    /// <summary>Removes the entry.</summary>
    public void Remove(AttractorNeighbour entry) => neighbours.Remove(entry);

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
                neighbours.RemoveAt(index);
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
    public void Clear() => neighbours.Clear();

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
                neighbours.RemoveAt(i);
            }
        }

        return valid;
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
