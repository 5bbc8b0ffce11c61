using System;
using System.Collections;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Autotiling;

/// <summary>
/// The twelve links of a static piece, by link index (<see cref="Autotile.i_left"/> to <see cref="Autotile.i_down_right"/>),
/// with the slot on each linked piece that points back. Links are stored as the linked objects' paths below the
/// scene root, so a link to an object missing from the scene reads as empty.
/// </summary>
public sealed class AutotileConnections : IEnumerable<Autotile?>
{
    [NotSerialized]
    public Autotile? left, leftUp, leftDown, right, rightUp, rightDown, up, upLeft, upRight, down, downLeft, downRight;

    /// <summary>For each link, the slot on the linked piece that points back; −1 while the link is empty.</summary>
    public int[] reverse = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1];

    /// <summary>For each link, the linked object's path below the scene root; empty while the link is empty.</summary>
    public string[] paths = ["", "", "", "", "", "", "", "", "", "", "", ""];

    /// <summary>Link <paramref name="index"/>; an index below 0 reads link 0, one above 11 reads as empty and a write to it is ignored.</summary>
    public Autotile? this[int index]
    {
        get => index switch
        {
            < Autotile.i_left_up => left,
            Autotile.i_left_up => leftUp,
            Autotile.i_left_down => leftDown,
            Autotile.i_right => right,
            Autotile.i_right_up => rightUp,
            Autotile.i_right_down => rightDown,
            Autotile.i_up => up,
            Autotile.i_up_left => upLeft,
            Autotile.i_up_right => upRight,
            Autotile.i_down => down,
            Autotile.i_down_left => downLeft,
            Autotile.i_down_right => downRight,
            _ => null,
        };
        set
        {
            switch (index)
            {
                case < Autotile.i_left_up: left = value; break;
                case Autotile.i_left_up: leftUp = value; break;
                case Autotile.i_left_down: leftDown = value; break;
                case Autotile.i_right: right = value; break;
                case Autotile.i_right_up: rightUp = value; break;
                case Autotile.i_right_down: rightDown = value; break;
                case Autotile.i_up: up = value; break;
                case Autotile.i_up_left: upLeft = value; break;
                case Autotile.i_up_right: upRight = value; break;
                case Autotile.i_down: down = value; break;
                case Autotile.i_down_left: downLeft = value; break;
                case Autotile.i_down_right: downRight = value; break;
            }
        }
    }

    /// <summary>The back index of link i, −1 for an index outside the twelve.</summary>
    public int Reverse(int i) => (uint)i < (uint)reverse.Length ? reverse[i] : -1;

    public void SetReverse(int i, int value)
    {
        if ((uint)i < (uint)reverse.Length)
        {
            reverse[i] = value;
        }
    }

    public IEnumerator<Autotile?> GetEnumerator()
    {
        for (var i = 0; i < Autotile.numConnectionDirections; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Finds the linked pieces from their stored paths below the owner's scene root; a path that finds no piece leaves its link empty.</summary>
    public void Resolve(Autotile owner)
    {
        var root = SceneRoot(owner.Entity);
        for (var i = 0; i < Autotile.numConnectionDirections; i++)
        {
            var path = i < paths.Length ? paths[i] : "";
            this[i] = string.IsNullOrEmpty(path) ? null : root.FindChild(path)?.Get<Autotile>();
        }
    }

    /// <summary>Writes the links' current paths below the owner's scene root into <see cref="paths"/>.</summary>
    public void Store(Autotile owner)
    {
        var root = SceneRoot(owner.Entity);
        if (paths.Length != Autotile.numConnectionDirections)
        {
            Array.Resize(ref paths, Autotile.numConnectionDirections);
        }

        for (var i = 0; i < Autotile.numConnectionDirections; i++)
        {
            paths[i] = this[i] is { IsAlive: true } piece ? PathBelow(root, piece.Entity) : "";
        }
    }

    private static Entity SceneRoot(Entity e)
    {
        while (e.Parent is { } parent)
        {
            e = parent;
        }

        return e;
    }

    private static string PathBelow(Entity root, Entity e)
    {
        var path = e.Name;
        for (var p = e.Parent; p is not null && p != root; p = p.Parent)
        {
            path = p.Name + "/" + path;
        }

        return path;
    }
}

/// <summary>Fixed lists of link indices: the sides, their end cells and the ends of a piece.</summary>
public static class IndexSet
{
    public static IReadOnlyList<int> left { get; } = Of(0);
    public static IReadOnlyList<int> right { get; } = Of(3);
    public static IReadOnlyList<int> up { get; } = Of(6);
    public static IReadOnlyList<int> down { get; } = Of(9);
    public static IReadOnlyList<int> left_stereo { get; } = Of(1, 2);
    public static IReadOnlyList<int> right_stereo { get; } = Of(4, 5);
    public static IReadOnlyList<int> up_stereo { get; } = Of(7, 8);
    public static IReadOnlyList<int> down_stereo { get; } = Of(10, 11);
    public static IReadOnlyList<int> left_face { get; } = Of(0, 1, 2);
    public static IReadOnlyList<int> right_face { get; } = Of(3, 4, 5);
    public static IReadOnlyList<int> up_face { get; } = Of(6, 7, 8);
    public static IReadOnlyList<int> down_face { get; } = Of(9, 10, 11);
    public static IReadOnlyList<int> up_down_face { get; } = Of(6, 7, 8, 9, 10, 11);
    public static IReadOnlyList<int> left_right_face { get; } = Of(0, 1, 2, 3, 4, 5);
    public static IReadOnlyList<int> left_wing { get; } = Of(7, 10, 0);
    public static IReadOnlyList<int> right_wing { get; } = Of(8, 11, 3);
    public static IReadOnlyList<int> up_wing { get; } = Of(1, 4, 6);
    public static IReadOnlyList<int> down_wing { get; } = Of(2, 5, 9);
    public static IReadOnlyList<int> left_wing_core { get; } = Of(7, 10);
    public static IReadOnlyList<int> right_wing_core { get; } = Of(8, 11);
    public static IReadOnlyList<int> up_wing_core { get; } = Of(1, 4);
    public static IReadOnlyList<int> down_wing_core { get; } = Of(2, 5);
    public static IReadOnlyList<int> centric { get; } = Of(6, 9, 0, 3);
    public static IReadOnlyList<int> non_horizontal { get; } = Of(6, 9);
    public static IReadOnlyList<int> non_vertical { get; } = Of(0, 3);
    public static IReadOnlyList<int> all { get; } = Of(0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11);

    private static IReadOnlyList<int> Of(params int[] indices) => Array.AsReadOnly(indices);
}
