using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brassholm.Engine.Native;
using StbImageWriteSharp;

namespace Brassholm.Engine;

/// <summary>
/// Draws through SDL2's 2D renderer, into a window or onto an offscreen software surface: each drawable's triangles
/// are projected through the camera, clipped at the near and far planes (and a guard band around the screen), and
/// drawn with <c>SDL_RenderGeometry</c> from ARGB8888 textures. Image effects run on the CPU over the read-back
/// pixels.
/// </summary>
public sealed unsafe class Sdl2GraphicsBackend : IGraphicsBackend
{
    // Triangles may reach this many screen widths beyond the edges before they are clipped, which keeps the
    // rasteriser's coordinates small without visible seams.
    private const float GuardBand = 2f;
    private const int MaxBatchVertices = 3 * 8192;

    // SDL 2.26's software renderer overflows in its textured-triangle rasteriser on large triangles (a segfault,
    // not an error): textured triangles wider or taller than this many pixels are split before they reach it.
    private const float MaxSoftwareTriangle = 256;
    private const float UntwistPixels = 1f / 64;

    private readonly Dictionary<Texture, UploadedTexture> uploads = [];
    private readonly GeometryBuilder builder = new();
    private readonly Logger log;
    private readonly SdlVideoTarget target;
    private readonly bool splitTextured;
    private nint window;
    private nint renderer;
    private nint effectTexture;
    private int effectWidth;
    private int effectHeight;
    private int width;
    private int height;
    private Sdl2.Vertex[] batch = new Sdl2.Vertex[1024];
    private int batchCount;
    private nint batchTexture;
    private int batchBlend = -1;
    private uint[] readBack = [];
    private uint[] retained = [];
    private bool retainedValid;
    private bool frameDrawn;
    private long frames;
    private bool disposed;

    /// <summary>Draws on a target the SDL platform opened; disposing the backend closes the target.</summary>
    internal Sdl2GraphicsBackend(SdlVideoTarget target, Logger log)
    {
        this.target = target;
        this.log = log;
        window = target.Window;
        renderer = target.Renderer;
        (width, height) = target.Size;
        splitTextured = target.SoftwareRenderer;
    }

    /// <inheritdoc />
    public string Name => target.Name;

    /// <summary>True when drawing into a window, false for the offscreen surface.</summary>
    public bool IsWindow => window != 0;

    /// <summary>The SDL window handle (0 offscreen), for the host's event handling.</summary>
    internal nint WindowHandle => window;

    /// <summary>The target's pixel size as of the frame begun last.</summary>
    internal (int Width, int Height) TargetSize => (width, height);

    /// <summary>
    /// In a window, keep a copy of each finished frame so a screenshot can be taken after it was presented
    /// (off by default: reading back costs time every frame). The offscreen surface always keeps its frame.
    /// </summary>
    public bool RetainFrames { get; set; }

    /// <summary>Text through SDL2_ttf while this backend presents.</summary>
    public ITextRasterizer TextRasterizer => Sdl2TextRasterizer.Instance;

    /// <summary>The GUI draws onto this backend's frames and text goes through SDL2_ttf.</summary>
    public PresentationBackends Matching() => SdlPlatform.Presentation(this);

    /// <summary>
    /// An offscreen software surface of the given size; starts SDL's video on the <c>dummy</c> driver if nobody
    /// started it. Null, with a warning, if SDL is missing or fails.
    /// </summary>
    public static Sdl2GraphicsBackend? CreateOffscreen(int width, int height, Logger log) => SdlPlatform.CreateOffscreen(width, height, log);

    /// <summary>A resizable window with its renderer (SDL's choice, vsync on if asked); null, with a warning, on failure.</summary>
    public static Sdl2GraphicsBackend? CreateWindow(string title, int width, int height, bool vsync, Logger log) =>
        SdlPlatform.CreateWindow(title, width, height, vsync, log);

    /// <summary>Turns vertical sync on or off (the platform's sync count); false if the renderer cannot.</summary>
    public bool SetVsync(bool on) => renderer != 0 && Sdl2.SDL_RenderSetVSync(renderer, on ? 1 : 0) == 0;

    /// <inheritdoc />
    public (int Width, int Height) BeginFrame()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (window != 0 && Sdl2.SDL_GetRendererOutputSize(renderer, out var w, out var h) == 0 && w > 0 && h > 0)
        {
            width = w;
            height = h;
        }

        _ = Sdl2.SDL_SetRenderDrawBlendMode(renderer, Sdl2.BlendNone);
        _ = Sdl2.SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        _ = Sdl2.SDL_RenderClear(renderer);
        if (++frames % 300 == 0)
        {
            PurgeDeadTextures();
        }

        return (width, height);
    }

    /// <inheritdoc />
    public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (camera.ClearsBackground)
        {
            var c = camera.ClearColor;
            _ = Sdl2.SDL_SetRenderDrawBlendMode(renderer, Sdl2.BlendNone);
            _ = Sdl2.SDL_SetRenderDrawColor(renderer, ColorRgba.ToByte(c.R), ColorRgba.ToByte(c.G), ColorRgba.ToByte(c.B), 255);
            _ = Sdl2.SDL_RenderClear(renderer);
        }

        // The view was frozen at the system's screen size; the target may differ (a resize in this frame).
        var v = view.PixelWidth == width && view.PixelHeight == height
            ? view
            : new CameraView(view.Position, view.Rotation, view.Projection, FieldOfViewOf(view), view.HalfHeightAtUnitDepth, view.Near, view.Far, width, height);
        foreach (var drawable in drawables)
        {
            builder.Reset(null, MaterialBlend.Alpha);
            drawable.Build(builder, v);
            if (builder.IndexCount > 0)
            {
                Emit(v);
            }
        }

        Flush();
        if (!effects.IsEmpty)
        {
            ApplyEffects(v, effects);
        }

        frameDrawn = true;
    }

    /// <inheritdoc />
    public void EndFrame()
    {
        Flush();
        if (window != 0)
        {
            if (RetainFrames)
            {
                retainedValid = ReadPixels(ref retained, Sdl2.PixelFormatArgb8888);
            }

            Sdl2.SDL_RenderPresent(renderer);
        }

        frameDrawn = true;
    }

    /// <inheritdoc />
    public bool TakeScreenshot(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(log);
        if (disposed || !frameDrawn)
        {
            log.Warning($"No screenshot written to {path}: no frame has been drawn yet");
            return false;
        }

        uint[] argb;
        if (window != 0)
        {
            if (!retainedValid)
            {
                log.Warning($"No screenshot written to {path}: the window keeps no copy of its frames (turn on frame retention first)");
                return false;
            }

            argb = retained;
        }
        else
        {
            Flush();
            if (!ReadPixels(ref readBack, Sdl2.PixelFormatArgb8888))
            {
                log.Warning($"No screenshot written to {path}: reading the pixels failed ({Sdl2.LastError()})");
                return false;
            }

            argb = readBack;
        }

        var rgba = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            var p = argb[i];
            rgba[i * 4] = (byte)(p >> 16);
            rgba[(i * 4) + 1] = (byte)(p >> 8);
            rgba[(i * 4) + 2] = (byte)p;
            rgba[(i * 4) + 3] = 255;
        }

        return WritePng(path, rgba, width, height, log);
    }

    /// <summary>Encodes RGBA bytes as a PNG file; false, with a warning, if it cannot be written.</summary>
    internal static bool WritePng(string path, byte[] rgba, int width, int height, Logger log)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var temporary = path + ".tmp";
            using (var stream = File.Create(temporary))
            {
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"Screenshot {path} not written: {ex.Message}");
            return false;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var upload in uploads.Values)
        {
            Sdl2.SDL_DestroyTexture(upload.Handle);
        }

        uploads.Clear();
        if (effectTexture != 0)
        {
            Sdl2.SDL_DestroyTexture(effectTexture);
        }

        target.Dispose();
        renderer = window = 0;
    }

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

    private static float FieldOfViewOf(in CameraView view) =>
        view.Projection == CameraProjection.Perspective ? MathF.Atan(view.HalfHeightAtUnitDepth) * 360f / MathF.PI : 60f;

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

                if ((dp >= 0) != (dq >= 0))
                {
                    b[output++] = ClipVertex.Lerp(p, q, dp / (dp - dq));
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

    private nint Upload(Texture texture)
    {
        if (uploads.TryGetValue(texture, out var upload) && upload.Version == texture.Version)
        {
            return upload.Handle;
        }

        if (upload.Handle == 0)
        {
            upload.Handle = Sdl2.SDL_CreateTexture(renderer, Sdl2.PixelFormatArgb8888, Sdl2.TextureAccessStatic, texture.Width, texture.Height);
            if (upload.Handle == 0)
            {
                log.WarningOnce("sdl2-texture:" + texture.Name, $"Texture {texture.Name} not uploaded: {Sdl2.LastError()}");
                return 0;
            }
        }

        fixed (uint* pixels = texture.PixelArray)
        {
            _ = Sdl2.SDL_UpdateTexture(upload.Handle, null, pixels, texture.Width * 4);
        }

        upload.Version = texture.Version;
        uploads[texture] = upload;
        return upload.Handle;
    }

    private void PurgeDeadTextures()
    {
        foreach (var pair in uploads)
        {
            if (!pair.Key.IsAlive)
            {
                Sdl2.SDL_DestroyTexture(pair.Value.Handle);
                uploads.Remove(pair.Key);
            }
        }
    }

    private bool ReadPixels(ref uint[] buffer, uint format)
    {
        if (buffer.Length != width * height)
        {
            buffer = new uint[width * height];
        }

        fixed (uint* pixels = buffer)
        {
            return Sdl2.SDL_RenderReadPixels(renderer, null, format, pixels, width * 4) == 0;
        }
    }

    private void ApplyEffects(in CameraView view, ReadOnlySpan<ImageEffect> effects)
    {
        if (!ReadPixels(ref readBack, Sdl2.PixelFormatArgb8888))
        {
            log.WarningOnce("sdl2-effects", $"Image effects skipped: reading the pixels failed ({Sdl2.LastError()})");
            return;
        }

        foreach (var effect in effects)
        {
            effect.Apply(readBack, width, height, view);
        }

        if (effectTexture == 0 || effectWidth != width || effectHeight != height)
        {
            if (effectTexture != 0)
            {
                Sdl2.SDL_DestroyTexture(effectTexture);
            }

            effectTexture = Sdl2.SDL_CreateTexture(renderer, Sdl2.PixelFormatArgb8888, Sdl2.TextureAccessStreaming, width, height);
            effectWidth = width;
            effectHeight = height;
            if (effectTexture == 0)
            {
                return;
            }

            _ = Sdl2.SDL_SetTextureBlendMode(effectTexture, Sdl2.BlendNone);
        }

        fixed (uint* pixels = readBack)
        {
            _ = Sdl2.SDL_UpdateTexture(effectTexture, null, pixels, width * 4);
        }

        _ = Sdl2.SDL_RenderCopy(renderer, effectTexture, null, null);
    }

    private struct UploadedTexture
    {
        public nint Handle;
        public int Version;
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
