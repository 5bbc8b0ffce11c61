using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Carries points of one object's local space into another object's local space.</summary>
public static partial class OtherToLocal
{
    /// <summary>Maps a point by the other object's local-to-world matrix, then by the local object's world-to-local matrix.</summary>
    public static Vector3 Transformed(in Matrix4x4 otherLocalToWorld, in Matrix4x4 localWorldToLocal, Vector3 point) =>
        Vector3.Transform(Vector3.Transform(point, otherLocalToWorld), localWorldToLocal);

    /// <summary>
    /// Writes the images of points 0 to 3 of <paramref name="verts"/> into points 0 to 3 of <paramref name="result"/>;
    /// allocates nothing. Refuses to write into the shared unit square.
    /// </summary>
    public static void Transformed4(in Matrix4x4 otherLocalToWorld, in Matrix4x4 localWorldToLocal, ReadOnlySpan<Vector2> verts, Span<Vector2> result)
    {
        if (verts.Length < 4 || result.Length < 4)
        {
            GameLog.Error("Transformed4 needs four corners in and room for four out");
            return;
        }

        if (result.Overlaps(MathOfPlanes.StandardSquare))
        {
            GameLog.Error("Transformed4 was asked to write into the shared unit square; refused");
            return;
        }

        var toLocal = otherLocalToWorld * localWorldToLocal;
        for (var i = 0; i < 4; i++)
        {
            var image = Vector3.Transform(new Vector3(verts[i], 0f), toLocal);
            result[i] = new Vector2(image.X, image.Y);
        }
    }

    /// <summary>Maps a point of <paramref name="other"/>'s local space into <paramref name="local"/>'s.</summary>
    public static Vector3 Transformed(Entity other, Entity local, Vector3 point) =>
        Transformed(other.LocalToWorld, local.WorldToLocal, point);

    /// <summary>Writes the images of four corners of <paramref name="other"/> into <paramref name="result"/>, in <paramref name="local"/>'s space.</summary>
    public static void Transformed4(Entity other, Entity local, ReadOnlySpan<Vector2> verts, Span<Vector2> result) =>
        Transformed4(other.LocalToWorld, local.WorldToLocal, verts, result);

    /// <summary>The points mapped lazily; both matrices are taken when the walk begins.</summary>
    public static IEnumerable<Vector2> Transformed(Entity other, Entity local, IEnumerable<Vector2> points)
    {
        var otherToWorld = other.LocalToWorld;
        var worldToLocal = local.WorldToLocal;
        foreach (var point in points)
        {
            var image = Transformed(otherToWorld, worldToLocal, new Vector3(point, 0f));
            yield return new Vector2(image.X, image.Y);
        }
    }

    /// <summary>The corners of the unit square mapped lazily, as plane points.</summary>
    public static IEnumerable<Vector2> Transformed1x1(Entity other, Entity local) =>
        Transformed(other, local, MathOfPlanes.StandardSquare);

    /// <summary>The corners of the unit square mapped lazily, keeping depth.</summary>
    public static IEnumerable<Vector3> Transformed3_1x1(Entity other, Entity local)
    {
        var otherToWorld = other.LocalToWorld;
        var worldToLocal = local.WorldToLocal;
        for (var i = 0; i < MathOfPlanes.StandardSquare.Length; i++)
        {
            yield return Transformed(otherToWorld, worldToLocal, new Vector3(MathOfPlanes.StandardSquare[i], 0f));
        }
    }
}
