using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>What every kind of trigger area shares: its cached corners, record corners and child lists.</summary>
internal static class AreaGeometry
{
    /// <summary>
    /// The area's own corners, taken once from its box. The shared unit square is copied so that no area can write
    /// through it.
    /// </summary>
    public static Vector2[] AreaVertices(Component area)
    {
        var verts = MathOfPlanes.GetVertsFromBox(area);
        return ReferenceEquals(verts, MathOfPlanes.StandardSquare) ? [.. verts] : verts;
    }

    /// <summary>
    /// Writes the corners of the object's box in its local space, in the order of
    /// <see cref="MathOfPlanes.GetVertsFromBox"/>, into a record's own array, so that an entry allocates nothing.
    /// </summary>
    public static void CopyBoxVerts(Entity entity, Vector2[] into)
    {
        var box = entity.Get<BoxShape>();
        if (box is null)
        {
            MathOfPlanes.StandardSquare.CopyTo(into, 0);
            return;
        }

        var c = box.center;
        var half = box.size * 0.5f;
        into[0] = new Vector2(c.X - half.X, c.Y - half.Y);
        into[1] = new Vector2(c.X - half.X, c.Y + half.Y);
        into[2] = new Vector2(c.X + half.X, c.Y + half.Y);
        into[3] = new Vector2(c.X + half.X, c.Y - half.Y);
    }

    /// <summary>Whether the corners, in <paramref name="other"/>'s space, overlap the area's own corners.</summary>
    public static bool Overlaps(Entity area, Vector2[] areaVertices, Entity other, Vector2[] verts, Vector2[] scratch)
    {
        OtherToLocal.Transformed4(other, area, verts, scratch);
        return MathOfIntersection.HasIntersection(areaVertices, scratch);
    }

    /// <summary>
    /// The preset child areas that exist, followed by those found on the compound's object and its active
    /// descendants in hierarchy order that were not preset.
    /// </summary>
    public static TArea[] PopulateChildAreas<TArea>(Entity compound, TArea[]? preset)
        where TArea : Component
    {
        var found = new List<TArea>();
        compound.GetAllInChildren(found);
        var all = new List<TArea>((preset?.Length ?? 0) + found.Count);
        if (preset is not null)
        {
            foreach (var area in preset)
            {
                if (area.Exists() && !all.Contains(area))
                {
                    all.Add(area);
                }
            }
        }

        foreach (var area in found)
        {
            if (!all.Contains(area))
            {
                all.Add(area);
            }
        }

        return [.. all];
    }
}
