using System;
using System.Numerics;

namespace Brassholm;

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
}
