using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Draws a polyline as a ribbon in the xy plane, its width and colour running from the start values to the end
/// values along the points.
/// </summary>
public sealed class LineDrawable : Drawable
{
    private readonly List<Vector3> points = [];

    /// <summary>
    /// Points in world space if <see cref="UseWorldSpace"/>, else in the entity's local space. Setting it replaces the
    /// points with those of the given list, as a document's <c>points</c> and a template copy do.
    /// </summary>
    public List<Vector3> Points
    {
        get => points;
        set
        {
            if (!ReferenceEquals(value, points))
            {
                points.Clear();
                if (value is not null)
                {
                    points.AddRange(value);
                }
            }
        }
    }

    /// <summary>Whether the points are world positions (true by default).</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width at the first point, in world units.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point, in world units.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Colour at the first point.</summary>
    public ColorRgba StartColor { get; set; } = ColorRgba.White;

    /// <summary>Colour at the last point.</summary>
    public ColorRgba EndColor { get; set; } = ColorRgba.White;

    /// <summary>Replaces the points.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> newPoints)
    {
        points.Clear();
        foreach (var p in newPoints)
        {
            points.Add(p);
        }
    }

    /// <inheritdoc />
    public override BoundingBox Bounds
    {
        get
        {
            if (points.Count == 0)
            {
                return BoundingBox.At(Entity.Position);
            }

            var box = BoundingBox.At(WorldPoint(0));
            for (var i = 1; i < points.Count; i++)
            {
                box = box.Including(WorldPoint(i));
            }

            // A negative width draws as wide as its size.
            var half = MathF.Max(MathF.Abs(StartWidth), MathF.Abs(EndWidth)) * 0.5f;
            var pad = new Vector3(half, half, 0);
            return new BoundingBox(box.Min - pad, box.Max + pad);
        }
    }

    internal override void Build(GeometryBuilder builder, in CameraView view)
    {
        if (points.Count < 2)
        {
            return;
        }

        var material = DrawMaterial;
        var binding = material.MainBinding;
        builder.Reset(binding.Texture, material.Blend);
        var tint = material.CombinedColor;
        var last = points.Count - 1;
        for (var i = 0; i < last; i++)
        {
            var a = WorldPoint(i);
            var b = WorldPoint(i + 1);
            var along = new Vector2(b.X - a.X, b.Y - a.Y);
            var length = along.Length();
            if (length <= 1e-6f)
            {
                continue;
            }

            var normal = new Vector3(-along.Y / length, along.X / length, 0);
            float ta = i / (float)last, tb = (i + 1) / (float)last;
            var wa = (StartWidth + ((EndWidth - StartWidth) * ta)) * 0.5f;
            var wb = (StartWidth + ((EndWidth - StartWidth) * tb)) * 0.5f;
            var ca = tint * ColorRgba.Lerp(StartColor, EndColor, ta);
            var cb = tint * ColorRgba.Lerp(StartColor, EndColor, tb);
            var v0 = builder.AddVertex(a - (normal * wa), MapUv(new Vector2(ta, 0), binding), ca);
            builder.AddVertex(b - (normal * wb), MapUv(new Vector2(tb, 0), binding), cb);
            builder.AddVertex(b + (normal * wb), MapUv(new Vector2(tb, 1), binding), cb);
            builder.AddVertex(a + (normal * wa), MapUv(new Vector2(ta, 1), binding), ca);
            builder.AddTriangle(v0, v0 + 1, v0 + 2);
            builder.AddTriangle(v0, v0 + 2, v0 + 3);
        }
    }

    private Vector3 WorldPoint(int i) => UseWorldSpace ? points[i] : Entity.TransformPoint(points[i]);
}
