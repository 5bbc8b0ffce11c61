using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>
/// Keeps the map's pictures inside its window: quads are cut at the window's edges (their texture coordinates with
/// them), texts show only while they fit wholly inside. The map's pictures only ever move by translation and the
/// zoom of the map camera, so a quad's rectangle is measured once and moved with its object, and a text's block is
/// measured again only when its text changes (a key hint rewritten for a pad), at the scale it is drawn at.
/// </summary>
internal sealed class MapWindowClip
{
    private readonly MeshDrawable? quad;
    private readonly TextDrawable? text;
    private readonly Vector3[] source = new Vector3[4];
    private readonly Vector2[] sourceUvs = new Vector2[4];
    private readonly Vector3[] vertices = new Vector3[4];
    private readonly Vector2[] uvs = new Vector2[4];
    private Vector2 localMin;
    private Vector2 localMax;
    private string? measuredText;
    private readonly Vector2 uvMin;
    private readonly Vector2 uvMax;

    private MapWindowClip(MeshDrawable quad, Mesh mesh)
    {
        this.quad = quad;
        localMin = new Vector2(float.MaxValue);
        localMax = new Vector2(float.MinValue);
        var meshUvs = mesh.Uvs;
        for (var i = 0; i < 4; i++)
        {
            source[i] = mesh.Vertices[i];
            sourceUvs[i] = i < meshUvs.Length ? meshUvs[i] : Vector2.Zero;
            localMin = Vector2.Min(localMin, new Vector2(source[i].X, source[i].Y));
            localMax = Vector2.Max(localMax, new Vector2(source[i].X, source[i].Y));
        }

        // The texture coordinates at the rectangle's lower-left and upper-right corners.
        for (var i = 0; i < 4; i++)
        {
            if (source[i].X == localMin.X && source[i].Y == localMin.Y)
            {
                uvMin = sourceUvs[i];
            }
            else if (source[i].X == localMax.X && source[i].Y == localMax.Y)
            {
                uvMax = sourceUvs[i];
            }
        }
    }

    private MapWindowClip(TextDrawable text)
    {
        this.text = text;
        Measure(text, 1);
    }

    /// <summary>A clip for an axis-aligned four-cornered quad, or nothing for any other mesh.</summary>
    public static MapWindowClip? ForQuad(MeshDrawable drawable)
    {
        if (drawable.SharedMesh is not { } mesh || mesh.Vertices.Length != 4)
        {
            return null;
        }

        var clip = new MapWindowClip(drawable, mesh);
        return clip.localMax.X > clip.localMin.X && clip.localMax.Y > clip.localMin.Y ? clip : null;
    }

    /// <summary>A clip for a text, measured as it stands now.</summary>
    public static MapWindowClip ForText(TextDrawable drawable) => new(drawable);

    /// <summary>
    /// Fits the picture into the window, given in world coordinates; a text is drawn at <paramref name="scale"/> times
    /// the size it had when measured first.
    /// </summary>
    public void Apply(Vector2 windowMin, Vector2 windowMax, float scale = 1)
    {
        if (text is { IsAlive: true })
        {
            if (!ReferenceEquals(text.Text, measuredText))
            {
                Measure(text, scale);
            }

            var position = text.Entity.Position;
            var min = new Vector2(position.X, position.Y) + (localMin * scale);
            var max = new Vector2(position.X, position.Y) + (localMax * scale);
            text.Enabled = min.X >= windowMin.X && min.Y >= windowMin.Y && max.X <= windowMax.X && max.Y <= windowMax.Y;
            return;
        }

        if (quad is not { IsAlive: true })
        {
            return;
        }

        var entity = quad.Entity;
        var a = entity.TransformPoint(new Vector3(localMin, 0));
        var b = entity.TransformPoint(new Vector3(localMax, 0));
        var worldMin = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var worldMax = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var cutMin = Vector2.Max(worldMin, windowMin);
        var cutMax = Vector2.Min(worldMax, windowMax);
        if (cutMax.X <= cutMin.X || cutMax.Y <= cutMin.Y)
        {
            // Wholly outside: the quad shrinks to a point and draws nothing.
            cutMax = cutMin = Vector2.Clamp(worldMin, windowMin, windowMax);
        }

        var p = entity.InverseTransformPoint(new Vector3(cutMin, a.Z));
        var q = entity.InverseTransformPoint(new Vector3(cutMax, a.Z));
        var keptMin = Vector2.Min(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y));
        var keptMax = Vector2.Max(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y));
        var size = localMax - localMin;
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector2(source[i].X == localMin.X ? 0 : 1, source[i].Y == localMin.Y ? 0 : 1);
            var kept = Vector2.Lerp(keptMin, keptMax, corner);
            vertices[i] = new Vector3(kept, source[i].Z);
            uvs[i] = Vector2.Lerp(uvMin, uvMax, (kept - localMin) / size);
        }

        var mesh = quad.Mesh;
        mesh.SetVertices(vertices);
        mesh.SetUvs(uvs);
    }

    // The text's block relative to its position, brought back to the size it had when measured first.
    private void Measure(TextDrawable drawable, float scale)
    {
        measuredText = drawable.Text;
        var bounds = drawable.Bounds;
        var position = drawable.Entity.Position;
        var inverse = scale > 0 ? 1 / scale : 1;
        localMin = new Vector2(bounds.Min.X - position.X, bounds.Min.Y - position.Y) * inverse;
        localMax = new Vector2(bounds.Max.X - position.X, bounds.Max.Y - position.Y) * inverse;
    }
}
