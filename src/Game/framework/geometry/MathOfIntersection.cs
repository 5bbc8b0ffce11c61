using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Clips a polygon against a convex four-corner outline (Sutherland–Hodgman) and tests outlines for overlap.
/// Pure maths that runs on any thread: every operation works in the lists of a <see cref="ClipScratch"/>, so it
/// allocates nothing once they have grown. The forms without one use the current world's, or on a thread with no
/// world the thread's own (copy <see cref="result"/> before the next clip on the same thread).
/// </summary>
public static class MathOfIntersection
{
    // Not game state: the lists of clips on a thread with no world, which no other thread can reach.
    [ThreadStatic]
    private static ClipScratch? threadScratch;

    /// <summary>The clipped polygon of the last clip in the current world, or on this thread when no world is current.</summary>
    public static List<Vector2> result => Scratch.result;

    internal static List<Vector2> current => Scratch.current;

    /// <summary>The scratch the forms without one clip in: the current world's, or this thread's when no world is current.</summary>
    internal static ClipScratch Scratch => World.Current is { } world ? WorldSlot<ClipScratch>.Of(world) : threadScratch ??= new ClipScratch();

    /// <summary>u.x · w.y − u.y · w.x.</summary>
    public static float Cross2D(Vector2 u, Vector2 w) => (u.X * w.Y) - (u.Y * w.X);

    /// <summary>The crossing point of the line through p and q with the line through r and s.</summary>
    public static Vector2 ComputeIntersection(Vector2 p, Vector2 q, Vector2 r, Vector2 s)
    {
        var a = (p.X * q.Y) - (p.Y * q.X);
        var b = (r.X * s.Y) - (r.Y * s.X);
        var n = ((p.X - q.X) * (r.Y - s.Y)) - ((p.Y - q.Y) * (r.X - s.X));
        return new Vector2(
            ((a * (r.X - s.X)) - ((p.X - q.X) * b)) / n,
            ((a * (r.Y - s.Y)) - ((p.Y - q.Y) * b)) / n);
    }

    /// <summary>Clips <paramref name="remote"/> by the convex outline <paramref name="local"/> into <see cref="result"/>.</summary>
    public static void SutherlandHodgmanEdgesToResult(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote) =>
        SutherlandHodgmanEdgesToResult(local, remote, Scratch);

    /// <summary>Clips <paramref name="remote"/> by the convex outline <paramref name="local"/> into <paramref name="buffers"/>' result.</summary>
    public static void SutherlandHodgmanEdgesToResult(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote, ClipScratch buffers)
    {
        // The subject goes to the scratch list first, so a subject that is the result list itself is safe.
        var current = buffers.current;
        var result = buffers.result;
        current.Clear();
        current.AddRange(remote);
        result.Clear();
        if (local.Length == 0)
        {
            return;
        }

        // Outlines are clockwise (inside to the right of each edge). A counter-clockwise outline, as a mirrored
        // object can produce, is clipped by the same region rather than yielding nothing.
        var insideSign = SignedArea(local) > 0f ? -1f : 1f;
        var a = local[^1];
        for (var corner = 0; corner < local.Length; corner++)
        {
            var b = local[corner];
            if (corner > 0)
            {
                current.Clear();
                current.AddRange(CollectionsMarshal.AsSpan(result));
                result.Clear();
            }

            if (current.Count == 0)
            {
                return;
            }

            ClipByEdge(current, result, a, b, insideSign);
            a = b;
        }
    }

    /// <summary>Clips by the x and y of four 3D corners; their z is ignored.</summary>
    public static void SutherlandHodgmanEdgesToResult(ReadOnlySpan<Vector3> local, ReadOnlySpan<Vector2> remote) =>
        SutherlandHodgmanEdgesToResult(local, remote, Scratch);

    /// <summary>The 3D-corner form of <see cref="SutherlandHodgmanEdgesToResult(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2}, ClipScratch)"/>.</summary>
    public static void SutherlandHodgmanEdgesToResult(ReadOnlySpan<Vector3> local, ReadOnlySpan<Vector2> remote, ClipScratch buffers)
    {
        if (buffers.flatLocal.Length < local.Length)
        {
            buffers.flatLocal = new Vector2[local.Length];
        }

        var flatLocal = buffers.flatLocal;

        for (var i = 0; i < local.Length; i++)
        {
            flatLocal[i] = new Vector2(local[i].X, local[i].Y);
        }

        SutherlandHodgmanEdgesToResult(flatLocal.AsSpan(0, local.Length), remote, buffers);
    }

    /// <summary>Clips <paramref name="remote"/> by <paramref name="local"/> and copies the polygon into <paramref name="output"/> (cleared first).</summary>
    public static void SutherlandHodgmanEdges(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote, List<Vector2> output) =>
        SutherlandHodgmanEdges(local, remote, output, Scratch);

    /// <summary>The form of <see cref="SutherlandHodgmanEdges(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2}, List{Vector2})"/> that clips in <paramref name="buffers"/>.</summary>
    public static void SutherlandHodgmanEdges(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote, List<Vector2> output, ClipScratch buffers)
    {
        SutherlandHodgmanEdgesToResult(local, remote, buffers);
        CopyResult(buffers, output);
    }

    /// <summary>The 3D-corner form of <see cref="SutherlandHodgmanEdges(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2}, List{Vector2})"/>.</summary>
    public static void SutherlandHodgmanEdges(ReadOnlySpan<Vector3> local, ReadOnlySpan<Vector2> remote, List<Vector2> output) =>
        SutherlandHodgmanEdges(local, remote, output, Scratch);

    /// <summary>The 3D-corner form of <see cref="SutherlandHodgmanEdges(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2}, List{Vector2}, ClipScratch)"/>.</summary>
    public static void SutherlandHodgmanEdges(ReadOnlySpan<Vector3> local, ReadOnlySpan<Vector2> remote, List<Vector2> output, ClipScratch buffers)
    {
        SutherlandHodgmanEdgesToResult(local, remote, buffers);
        CopyResult(buffers, output);
    }

    /// <summary>Whether the outlines share interior area; outlines that only touch along an edge do not.</summary>
    public static bool HasIntersection(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote) =>
        HasIntersection(local, remote, Scratch);

    /// <summary>The form of <see cref="HasIntersection(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2})"/> that clips in <paramref name="buffers"/>.</summary>
    public static bool HasIntersection(ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> remote, ClipScratch buffers)
    {
        SutherlandHodgmanEdgesToResult(local, remote, buffers);
        return buffers.result.Count > 0;
    }

    /// <summary>The list form of <see cref="HasIntersection(ReadOnlySpan{Vector2}, ReadOnlySpan{Vector2})"/>.</summary>
    public static bool HasIntersection(ReadOnlySpan<Vector2> local, List<Vector2> remote) =>
        HasIntersection(local, CollectionsMarshal.AsSpan(remote));

    // Asked to copy into the result list itself, the polygon is already there: clearing first would lose it.
    private static void CopyResult(ClipScratch buffers, List<Vector2> output)
    {
        var result = buffers.result;
        if (ReferenceEquals(output, result))
        {
            return;
        }

        output.Clear();
        output.AddRange(CollectionsMarshal.AsSpan(result));
    }

    private static void ClipByEdge(List<Vector2> current, List<Vector2> result, Vector2 a, Vector2 b, float insideSign)
    {
        var e = b - a;
        var s = current[^1];
        var sInside = insideSign * Cross2D(e, s - a) < 0f;
        for (var i = 0; i < current.Count; i++)
        {
            var p = current[i];
            var pInside = insideSign * Cross2D(e, p - a) < 0f;
            if (pInside)
            {
                if (!sInside)
                {
                    result.Add(ComputeIntersection(a, b, s, p));
                }

                result.Add(p);
            }
            else if (sInside)
            {
                result.Add(ComputeIntersection(a, b, s, p));
            }

            s = p;
            sInside = pInside;
        }
    }

    // Positive for counter-clockwise corners (y up), negative for clockwise.
    private static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var sum = 0f;
        var previous = polygon[^1];
        for (var i = 0; i < polygon.Length; i++)
        {
            sum += Cross2D(previous, polygon[i]);
            previous = polygon[i];
        }

        return sum;
    }
}
