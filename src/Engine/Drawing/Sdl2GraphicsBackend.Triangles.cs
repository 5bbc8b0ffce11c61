using System;
using System.Numerics;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

public sealed unsafe partial class Sdl2GraphicsBackend
{
    // Triangles may reach this many screen widths beyond the edges before they are clipped, which keeps the
    // rasteriser's coordinates small without visible seams.
    private const float GuardBand = 2f;
    private const int MaxBatchVertices = 3 * 8192;

    // SDL 2.26's software renderer overflows in its textured-triangle rasteriser on large triangles (a segfault,
    // not an error): textured triangles wider or taller than this many pixels are split before they reach it.
    private const float MaxSoftwareTriangle = 256;
    private const float UntwistPixels = 1f / 64;

    /// <summary>
    /// Draws an axis-aligned quad in target pixels (origin top left) over whatever was drawn so far: untextured with
    /// a null texture, else the texture's <paramref name="uv"/> span tinted by the colour; alpha blended.
    /// </summary>
    internal void DrawQuad(Texture? texture, float x0, float y0, float x1, float y1, Vector4 uv, ColorRgba color)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var handle = texture is null ? 0 : Upload(texture);
        if (texture is not null && handle == 0)
        {
            return;
        }

        if (handle != batchTexture || batchBlend != Sdl2.BlendAlpha)
        {
            Flush();
            batchTexture = handle;
            batchBlend = Sdl2.BlendAlpha;
        }

        var c = new Sdl2.Color { R = ColorRgba.ToByte(color.R), G = ColorRgba.ToByte(color.G), B = ColorRgba.ToByte(color.B), A = ColorRgba.ToByte(color.A) };
        var a = Corner(x0, y0, uv.X, uv.Y, c);
        var b = Corner(x1, y0, uv.Z, uv.Y, c);
        var d = Corner(x1, y1, uv.Z, uv.W, c);
        var e = Corner(x0, y1, uv.X, uv.W, c);
        Reserve(6);
        batch[batchCount++] = a;
        batch[batchCount++] = b;
        batch[batchCount++] = d;
        batch[batchCount++] = a;
        batch[batchCount++] = d;
        batch[batchCount++] = e;
    }

    private static Sdl2.Vertex Corner(float x, float y, float u, float v, Sdl2.Color color) => new()
    {
        Position = new Sdl2.FPoint { X = x, Y = y },
        Color = color,
        TexCoord = new Sdl2.FPoint { X = u, Y = v },
    };

    private void Emit(in CameraView view)
    {
        var texture = builder.Texture is null ? 0 : Upload(builder.Texture);
        if (builder.Texture is not null && texture == 0)
        {
            return;
        }

        var blend = builder.Blend == MaterialBlend.Additive ? Sdl2.BlendAdd : Sdl2.BlendAlpha;
        if (texture != batchTexture || blend != batchBlend)
        {
            Flush();
            batchTexture = texture;
            batchBlend = blend;
        }

        var vertices = builder.Vertices;
        var indices = builder.Indices;
        var perspective = view.Projection == CameraProjection.Perspective;
        var sx = 1f / (view.HalfHeightAtUnitDepth * view.Aspect);
        var sy = 1f / view.HalfHeightAtUnitDepth;
        var toCamera = view.WorldToCamera;
        Span<ClipVertex> triangle = stackalloc ClipVertex[3];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            if (splitTextured && texture != 0 && i + 5 < indices.Length && EmitQuadInTexels(vertices, indices.Slice(i, 6), view))
            {
                i += 3;
                continue;
            }

            var outsideAll = 0x3F;
            var insideAll = true;
            for (var k = 0; k < 3; k++)
            {
                ref readonly var dv = ref vertices[indices[i + k]];
                var c = Vector3.Transform(dv.Position, toCamera);
                var xc = c.X * sx;
                var yc = c.Y * sy;
                var w = perspective ? c.Z : 1f;
                var outside = (c.Z < view.Near ? 1 : 0) | (c.Z > view.Far ? 2 : 0)
                    | (xc < -GuardBand * w ? 4 : 0) | (xc > GuardBand * w ? 8 : 0)
                    | (yc < -GuardBand * w ? 16 : 0) | (yc > GuardBand * w ? 32 : 0);
                outsideAll &= outside;
                insideAll &= outside == 0;
                triangle[k] = new ClipVertex(new Vector3(xc, yc, c.Z), w, dv.Uv, dv.Color);
            }

            if (outsideAll != 0)
            {
                continue;
            }

            if (insideAll)
            {
                AddTriangle(ToScreen(triangle[0]), ToScreen(triangle[1]), ToScreen(triangle[2]));
            }
            else
            {
                ClipAndEmit(triangle, view, perspective);
            }
        }
    }

    private void ClipAndEmit(ReadOnlySpan<ClipVertex> triangle, in CameraView view, bool perspective)
    {
        Span<ClipVertex> a = stackalloc ClipVertex[12];
        Span<ClipVertex> b = stackalloc ClipVertex[12];
        triangle.CopyTo(a);
        var count = 3;
        for (var plane = 0; plane < 6 && count > 0; plane++)
        {
            var output = 0;
            for (var i = 0; i < count; i++)
            {
                var p = a[i];
                var q = a[(i + 1) % count];
                var dp = Distance(plane, p, view, perspective);
                var dq = Distance(plane, q, view, perspective);
                if (dp >= 0)
                {
                    b[output++] = p;
                }

                // Always from the inside end: two triangles clipping their shared edge get the very same point,
                // so the renderer's fill rule sees one edge and leaves no pixel of it out, or draws it twice.
                if (dp >= 0 && dq < 0)
                {
                    b[output++] = ClipVertex.Lerp(p, q, dp / (dp - dq));
                }
                else if (dp < 0 && dq >= 0)
                {
                    b[output++] = ClipVertex.Lerp(q, p, dq / (dq - dp));
                }
            }

            b[..output].CopyTo(a);
            count = output;
        }

        if (count < 3)
        {
            return;
        }

        var first = ToScreen(a[0]);
        for (var i = 1; i + 1 < count; i++)
        {
            AddTriangle(first, ToScreen(a[i]), ToScreen(a[i + 1]));
        }
    }

    /// <summary>
    /// Adds a screen-space triangle to the batch; on the software renderer a large textured one goes in pieces,
    /// halved across its longest edge until each fits. The renderer interpolates in screen space, so the pieces
    /// draw the same pixels as the whole.
    /// </summary>
    private void AddTriangle(Sdl2.Vertex a, Sdl2.Vertex b, Sdl2.Vertex c)
    {
        if (splitTextured && batchTexture != 0)
        {
            Untwist(ref a, b, c);
            Untwist(ref b, c, a);
            Untwist(ref c, a, b);
        }

        if (!splitTextured || batchTexture == 0 || Fits(a, b, c))
        {
            Reserve(3);
            batch[batchCount++] = a;
            batch[batchCount++] = b;
            batch[batchCount++] = c;
            return;
        }

        // Depth-first with an explicit stack: each halving leaves one half pending, so the depth stays small.
        Span<Sdl2.Vertex> pending = stackalloc Sdl2.Vertex[3 * 64];
        pending[0] = a;
        pending[1] = b;
        pending[2] = c;
        var top = 1;
        while (top > 0)
        {
            top--;
            var p = pending[top * 3];
            var q = pending[(top * 3) + 1];
            var r = pending[(top * 3) + 2];
            if (Fits(p, q, r) || top >= 62)
            {
                Unsquare(ref p, q, r);
                Unsquare(ref q, r, p);
                Unsquare(ref r, p, q);
                Reserve(3);
                batch[batchCount++] = p;
                batch[batchCount++] = q;
                batch[batchCount++] = r;
                continue;
            }

            // Rotate so that p–q is the longest edge, then cut it at its middle m: (p, m, r) and (m, q, r).
            var pq = Length2(p, q);
            var qr = Length2(q, r);
            var rp = Length2(r, p);
            if (qr >= pq && qr >= rp)
            {
                (p, q, r) = (q, r, p);
            }
            else if (rp >= pq && rp >= qr)
            {
                (p, q, r) = (r, p, q);
            }

            var m = Middle(p, q);
            pending[top * 3] = p;
            pending[(top * 3) + 1] = m;
            pending[(top * 3) + 2] = r;
            top++;
            pending[top * 3] = m;
            pending[(top * 3) + 1] = q;
            pending[(top * 3) + 2] = r;
            top++;
        }
    }

    // SDL 2.26's software renderer draws a textured triangle that is exactly half of an upright rectangle transposed
    // when its texture is turned a quarter on the screen (u running down, v across): a long quad at a right angle
    // shows its texture lying across it. Moving the right-angled corner by a hair takes the triangle off that path.
    private static void Untwist(ref Sdl2.Vertex r, in Sdl2.Vertex p, in Sdl2.Vertex q)
    {
        if (TurnedCorner(r, p, q))
        {
            r.Position.X += UntwistPixels;
            r.Position.Y += UntwistPixels;
        }
    }

    // Halving leaves pieces that are halves of upright rectangles, and the renderer takes two such neighbours in a
    // row for one rectangle and copies the texture into it wrongly: a hair off the right angle keeps each a triangle.
    private static void Unsquare(ref Sdl2.Vertex r, in Sdl2.Vertex p, in Sdl2.Vertex q)
    {
        if (UprightCorner(r, p, q) || UprightCorner(r, q, p))
        {
            r.Position.X += UntwistPixels;
            r.Position.Y += UntwistPixels;
        }
    }

    private static bool UprightCorner(in Sdl2.Vertex r, in Sdl2.Vertex p, in Sdl2.Vertex q) =>
        r.Position.Y == p.Position.Y && r.Position.X != p.Position.X && r.Position.X == q.Position.X && r.Position.Y != q.Position.Y;

    // The corner at r has one edge across the screen and one down it, and the texture turns by a quarter between them.
    private static bool TurnedCorner(in Sdl2.Vertex r, in Sdl2.Vertex p, in Sdl2.Vertex q) =>
        (TurnedAcross(r, p) && TurnedDown(r, q)) || (TurnedAcross(r, q) && TurnedDown(r, p));

    // An edge across the screen along which only the texture's v changes.
    private static bool TurnedAcross(in Sdl2.Vertex r, in Sdl2.Vertex x) =>
        r.Position.Y == x.Position.Y && r.Position.X != x.Position.X && r.TexCoord.X == x.TexCoord.X && r.TexCoord.Y != x.TexCoord.Y;

    // An edge down the screen along which only the texture's u changes.
    private static bool TurnedDown(in Sdl2.Vertex r, in Sdl2.Vertex x) =>
        r.Position.X == x.Position.X && r.Position.Y != x.Position.Y && r.TexCoord.Y == x.TexCoord.Y && r.TexCoord.X != x.TexCoord.X;

    private static bool Fits(in Sdl2.Vertex a, in Sdl2.Vertex b, in Sdl2.Vertex c)
    {
        var width = MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X)) - MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X));
        var height = MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y)) - MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y));

        // A NaN extent fails both tests and would split forever: it counts as fitting, as SDL skips such triangles.
        return !(width > MaxSoftwareTriangle || height > MaxSoftwareTriangle);
    }

    private static float Length2(in Sdl2.Vertex a, in Sdl2.Vertex b)
    {
        var dx = a.Position.X - b.Position.X;
        var dy = a.Position.Y - b.Position.Y;
        return (dx * dx) + (dy * dy);
    }

    private static Sdl2.Vertex Middle(in Sdl2.Vertex a, in Sdl2.Vertex b) => new()
    {
        Position = new Sdl2.FPoint { X = (a.Position.X + b.Position.X) * 0.5f, Y = (a.Position.Y + b.Position.Y) * 0.5f },
        Color = new Sdl2.Color
        {
            R = (byte)((a.Color.R + b.Color.R + 1) / 2),
            G = (byte)((a.Color.G + b.Color.G + 1) / 2),
            B = (byte)((a.Color.B + b.Color.B + 1) / 2),
            A = (byte)((a.Color.A + b.Color.A + 1) / 2),
        },
        TexCoord = new Sdl2.FPoint { X = (a.TexCoord.X + b.TexCoord.X) * 0.5f, Y = (a.TexCoord.Y + b.TexCoord.Y) * 0.5f },
    };

    private static float Distance(int plane, in ClipVertex v, in CameraView view, bool perspective) => plane switch
    {
        0 => v.Clip.Z - view.Near,
        1 => view.Far - v.Clip.Z,
        2 => (GuardBand * v.W) + v.Clip.X,
        3 => (GuardBand * v.W) - v.Clip.X,
        4 => (GuardBand * v.W) + v.Clip.Y,
        _ => (GuardBand * v.W) - v.Clip.Y,
    };

    private Sdl2.Vertex ToScreen(in ClipVertex v)
    {
        var ndcX = v.Clip.X / v.W;
        var ndcY = v.Clip.Y / v.W;
        return new Sdl2.Vertex
        {
            Position = new Sdl2.FPoint { X = (ndcX + 1f) * 0.5f * width, Y = (1f - ndcY) * 0.5f * height },
            Color = new Sdl2.Color
            {
                R = ColorRgba.ToByte(v.Color.R),
                G = ColorRgba.ToByte(v.Color.G),
                B = ColorRgba.ToByte(v.Color.B),
                A = ColorRgba.ToByte(v.Color.A),
            },
            TexCoord = new Sdl2.FPoint { X = v.Uv.X, Y = v.Uv.Y },
        };
    }

    private void Reserve(int more)
    {
        if (batchCount + more > MaxBatchVertices)
        {
            Flush();
        }

        if (batchCount + more > batch.Length)
        {
            Array.Resize(ref batch, Math.Max(batch.Length * 2, batchCount + more));
        }
    }

    private void Flush()
    {
        if (batchCount == 0)
        {
            return;
        }

        if (batchTexture == 0)
        {
            _ = Sdl2.SDL_SetRenderDrawBlendMode(renderer, batchBlend);
        }
        else
        {
            _ = Sdl2.SDL_SetTextureBlendMode(batchTexture, batchBlend);
        }

        fixed (Sdl2.Vertex* vertices = batch)
        {
            if (Sdl2.SDL_RenderGeometry(renderer, batchTexture, vertices, batchCount, null, 0) != 0)
            {
                log.WarningOnce("sdl2-geometry", $"SDL_RenderGeometry failed: {Sdl2.LastError()}");
            }
        }

        batchCount = 0;
    }

    private readonly struct ClipVertex(Vector3 clip, float w, Vector2 uv, ColorRgba color)
    {
        public readonly Vector3 Clip = clip;
        public readonly float W = w;
        public readonly Vector2 Uv = uv;
        public readonly ColorRgba Color = color;

        public static ClipVertex Lerp(in ClipVertex p, in ClipVertex q, float t) => new(
            Vector3.Lerp(p.Clip, q.Clip, t),
            p.W + ((q.W - p.W) * t),
            Vector2.Lerp(p.Uv, q.Uv, t),
            ColorRgba.Lerp(p.Color, q.Color, t));
    }
}
