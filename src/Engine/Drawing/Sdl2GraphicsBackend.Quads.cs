using System;
using System.Numerics;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

public sealed unsafe partial class Sdl2GraphicsBackend
{
    private const int MaxQuadCells = 4096;

    /// <summary>
    /// Draws a textured quad (two triangles over four corners whose texture is an upright rectangle) that would
    /// otherwise be clipped or split, as a grid of cells cut along whole texels over the part in view. SDL's
    /// software renderer takes each vertex's texture coordinate as a whole texel, so a vertex put between texels
    /// by clipping or halving moves its piece's texture by up to a texel: on a magnified sprite the pieces no
    /// longer meet and the picture tears; cut on whole texels, every vertex maps exactly. False if the quad needs neither or is not such a quad (a tilted one in
    /// perspective, one crossing the near or far plane): the triangles then go on alone.
    /// </summary>
    private bool EmitQuadInTexels(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> six, in CameraView view)
    {
        if (!QuadCorners(six, out var d1, out var d2, out var o1, out var o2))
        {
            return false;
        }

        var texture = builder.Texture!;
        var size = new Vector2(texture.Width, texture.Height);
        var t1 = vertices[d1].Uv * size;
        var t2 = vertices[d2].Uv * size;
        var to1 = vertices[o1].Uv * size;
        var to2 = vertices[o2].Uv * size;
        int pu, pv;
        if (to1 == new Vector2(t2.X, t1.Y) && to2 == new Vector2(t1.X, t2.Y))
        {
            (pu, pv) = (o1, o2);
        }
        else if (to2 == new Vector2(t2.X, t1.Y) && to1 == new Vector2(t1.X, t2.Y))
        {
            (pu, pv) = (o2, o1);
        }
        else
        {
            return false;
        }

        if (t1.X == t2.X || t1.Y == t2.Y)
        {
            return false;
        }

        if (!Project(vertices[d1].Position, view, out var s1, out var out1) || !Project(vertices[d2].Position, view, out var s2, out var out2)
            || !Project(vertices[pu].Position, view, out var su, out var outU) || !Project(vertices[pv].Position, view, out var sv, out var outV))
        {
            return false;
        }

        if (!(out1 || out2 || outU || outV) && FitsScreen(s1, s2, su) && FitsScreen(s1, s2, sv))
        {
            return false;
        }

        // Screen = s1 + (t − t1).X · eu + (t − t1).Y · ev: the quad must be a parallelogram on the screen.
        var eu = (su - s1) / (t2.X - t1.X);
        var ev = (sv - s1) / (t2.Y - t1.Y);
        var skew = s1 + s2 - su - sv;
        var tolerance = 0.05f + (1e-5f * MathF.Max(MathF.Max(MathF.Abs(s1.X), MathF.Abs(s1.Y)), MathF.Max(MathF.Abs(s2.X), MathF.Abs(s2.Y))));
        var determinant = (eu.X * ev.Y) - (eu.Y * ev.X);
        if (!(MathF.Abs(skew.X) <= tolerance && MathF.Abs(skew.Y) <= tolerance) || !(MathF.Abs(determinant) > 1e-12f) || !float.IsFinite(determinant))
        {
            return false;
        }

        // The texels in view: the view's corners (a pixel wider) taken back into the texture, within the quad.
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var k = 0; k < 4; k++)
        {
            var p = new Vector2((k & 1) == 0 ? -1f : width + 1f, (k & 2) == 0 ? -1f : height + 1f) - s1;
            var t = t1 + new Vector2(((p.X * ev.Y) - (p.Y * ev.X)) / determinant, ((eu.X * p.Y) - (eu.Y * p.X)) / determinant);
            low = Vector2.Min(low, t);
            high = Vector2.Max(high, t);
        }

        var quadLow = Vector2.Min(t1, t2);
        var quadHigh = Vector2.Max(t1, t2);
        low = Vector2.Max(quadLow, new Vector2(MathF.Floor(low.X), MathF.Floor(low.Y)));
        high = Vector2.Min(quadHigh, new Vector2(MathF.Ceiling(high.X), MathF.Ceiling(high.Y)));
        if (!(low.X < high.X && low.Y < high.Y))
        {
            return true;
        }

        // Cells at most half the split size along each texture axis, so a whole cell fits.
        var stepU = CellTexels(eu);
        var stepV = CellTexels(ev);
        if (((high.X - low.X) / stepU) * ((high.Y - low.Y) / stepV) > MaxQuadCells)
        {
            return false;
        }

        var map = new TexelMap(s1, eu, ev, t1, t2, vertices[d1].Uv, vertices[d2].Uv, size)
        {
            Near = vertices[d1].Color,
            FarU = vertices[pu].Color,
            FarV = vertices[pv].Color,
            Far = vertices[d2].Color,
            Uniform = vertices[d1].Color == vertices[d2].Color && vertices[d1].Color == vertices[pu].Color && vertices[d1].Color == vertices[pv].Color,
        };
        // A quad turned by a right angle would leave its cells upright half-rectangles with a turned texture, which
        // the renderer copies wrongly (see Untwist). Nudging every other cut across by a hair tilts their edges, and
        // as the nudge belongs to the cut, not to a triangle, neighbouring cells still meet exactly.
        var turned = MathF.Abs(eu.X) < 1e-3f && MathF.Abs(ev.Y) < 1e-3f;
        Span<Sdl2.Vertex> cell = stackalloc Sdl2.Vertex[6];
        var cut = 0;
        for (var ua = low.X; ua < high.X; cut++)
        {
            var ub = LastTexelApart(ua, MathF.Min(high.X, MathF.Floor(ua) + stepU), size.X);
            for (var va = low.Y; va < high.Y;)
            {
                var vb = LastTexelApart(va, MathF.Min(high.Y, MathF.Floor(va) + stepV), size.Y);

                // Each corner keeps its place in the original triangles, so the cells wind and pair as the quad did.
                var nearU = t1.X < t2.X ? ua : ub;
                var farU = t1.X < t2.X ? ub : ua;
                var nearV = t1.Y < t2.Y ? va : vb;
                var farV = t1.Y < t2.Y ? vb : va;
                for (var k = 0; k < 6; k++)
                {
                    var index = six[k];
                    var u = index == d1 || index == pv ? nearU : farU;
                    var v = index == d1 || index == pu ? nearV : farV;
                    // The renderer spreads a span of n texels as if it held n − 1, leaving the last one out, so a
                    // cell is handed one texel more at its high end (the texture's own last texel has a cell alone).
                    var uvU = u == ub && ub < size.X ? ub + 1 : u;
                    var uvV = v == vb && vb < size.Y ? vb + 1 : v;
                    var nudge = turned && ((u == ua ? cut : cut + 1) & 1) == 1 ? UntwistPixels : 0f;
                    cell[k] = map.At(new Vector2(u, v), new Vector2(uvU, uvV), nudge);
                }

                AddTriangle(cell[0], cell[1], cell[2]);
                AddTriangle(cell[3], cell[4], cell[5]);
                va = vb;
            }

            ua = ub;
        }

        return true;
    }

    // A cell ending on the texture's last texel cannot be handed the texel past it, so that texel gets a cell of its
    // own, which shows it alone however the renderer spreads the span.
    private static float LastTexelApart(float start, float end, float size) =>
        end >= size && start < size - 1 ? size - 1 : end;

    // The two triangles share exactly one edge (the diagonal d1–d2); o1 and o2 are the other corners.
    private static bool QuadCorners(ReadOnlySpan<int> six, out int d1, out int d2, out int o1, out int o2)
    {
        d1 = d2 = o1 = o2 = -1;
        var shared = 0;
        for (var k = 0; k < 3; k++)
        {
            var index = six[k];
            if (index == six[3] || index == six[4] || index == six[5])
            {
                if (shared++ == 0)
                {
                    d1 = index;
                }
                else
                {
                    d2 = index;
                }
            }
            else
            {
                o1 = index;
            }
        }

        for (var k = 3; k < 6; k++)
        {
            if (six[k] != d1 && six[k] != d2)
            {
                o2 = six[k];
            }
        }

        return shared == 2 && o1 >= 0 && o2 >= 0 && o1 != o2 && d1 != d2;
    }

    private float CellTexels(Vector2 pixelsPerTexel)
    {
        var pixels = MathF.Max(MathF.Abs(pixelsPerTexel.X), MathF.Abs(pixelsPerTexel.Y));
        return MathF.Max(1f, MathF.Min(1 << 20, MathF.Floor(MaxSoftwareTriangle * 0.5f / pixels)));
    }

    private static bool FitsScreen(Vector2 a, Vector2 b, Vector2 c)
    {
        var w = MathF.Max(a.X, MathF.Max(b.X, c.X)) - MathF.Min(a.X, MathF.Min(b.X, c.X));
        var h = MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        return !(w > MaxSoftwareTriangle || h > MaxSoftwareTriangle);
    }

    // A corner in target pixels, with whether it lies beyond the clipping band; false if it is outside the depth range.
    private bool Project(Vector3 position, in CameraView view, out Vector2 screen, out bool outside)
    {
        var c = Vector3.Transform(position, view.WorldToCamera);
        var w = view.Projection == CameraProjection.Perspective ? c.Z : 1f;
        var ndcX = c.X / (view.HalfHeightAtUnitDepth * view.Aspect) / w;
        var ndcY = c.Y / view.HalfHeightAtUnitDepth / w;
        screen = new Vector2((ndcX + 1f) * 0.5f * width, (1f - ndcY) * 0.5f * height);
        outside = MathF.Abs(ndcX) > GuardBand || MathF.Abs(ndcY) > GuardBand;
        return c.Z >= view.Near && c.Z <= view.Far && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    private static Sdl2.Color ToColor(ColorRgba c) => new()
    {
        R = ColorRgba.ToByte(c.R),
        G = ColorRgba.ToByte(c.G),
        B = ColorRgba.ToByte(c.B),
        A = ColorRgba.ToByte(c.A),
    };

    private readonly struct TexelMap(
        Vector2 origin, Vector2 eu, Vector2 ev, Vector2 t1, Vector2 t2, Vector2 uv1, Vector2 uv2, Vector2 size)
    {
        public ColorRgba Near { get; init; }

        public ColorRgba FarU { get; init; }

        public ColorRgba FarV { get; init; }

        public ColorRgba Far { get; init; }

        public bool Uniform { get; init; }

        public Sdl2.Vertex At(Vector2 texel, Vector2 uvTexel, float nudgeX)
        {
            var p = origin + ((texel.X - t1.X) * eu) + ((texel.Y - t1.Y) * ev) + new Vector2(nudgeX, 0);
            return new Sdl2.Vertex
            {
                Position = new Sdl2.FPoint { X = p.X, Y = p.Y },
                Color = ToColor(ColorAt(texel)),
                TexCoord = new Sdl2.FPoint { X = Coordinate(uvTexel.X, t1.X, t2.X, uv1.X, uv2.X, size.X), Y = Coordinate(uvTexel.Y, t1.Y, t2.Y, uv1.Y, uv2.Y, size.Y) },
            };
        }

        // Corner colours blend across the quad; with several, a cell's gradient follows the whole only closely.
        private ColorRgba ColorAt(Vector2 texel)
        {
            if (Uniform)
            {
                return Near;
            }

            var a = (texel.X - t1.X) / (t2.X - t1.X);
            var b = (texel.Y - t1.Y) / (t2.Y - t1.Y);
            return ColorRgba.Lerp(ColorRgba.Lerp(Near, FarU, a), ColorRgba.Lerp(FarV, Far, a), b);
        }

        // The quad's own edges keep their coordinates; cut lines lie on whole texels, nudged up where the renderer's
        // truncation of u × size would land on the texel before.
        private static float Coordinate(float texel, float edge1, float edge2, float uv1, float uv2, float size)
        {
            if (texel == edge1)
            {
                return uv1;
            }

            if (texel == edge2)
            {
                return uv2;
            }

            var uv = texel / size;
            return (int)(uv * size) < (int)texel ? MathF.BitIncrement(uv) : uv;
        }
    }
}
