using System;
using System.Collections.Generic;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// Draws through SDL2's 2D renderer, into a window or onto an offscreen software surface: each drawable's triangles
/// are projected through the camera, clipped at the near and far planes (and a guard band around the screen), and
/// drawn with <c>SDL_RenderGeometry</c> from ARGB8888 textures. Image effects run on the CPU over the read-back
/// pixels.
/// </summary>
public sealed unsafe partial class Sdl2GraphicsBackend : IGraphicsBackend
{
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
    private readonly List<(string Path, Logger Log)> pendingShots = [];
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
        if (AnyChangesPixels(v, effects))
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

            WritePendingShots();
            Sdl2.SDL_RenderPresent(renderer);
        }

        frameDrawn = true;
        FramesEnded++;
    }

    /// <summary>Frames drawn to their end on this backend.</summary>
    public long FramesEnded { get; private set; }

    /// <summary>Camera passes whose image effects read the target back and uploaded it again.</summary>
    public long EffectReadBacks { get; private set; }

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

    private static float FieldOfViewOf(in CameraView view) =>
        view.Projection == CameraProjection.Perspective ? MathF.Atan(view.HalfHeightAtUnitDepth) * 360f / MathF.PI : 60f;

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

    private struct UploadedTexture
    {
        public nint Handle;
        public int Version;
    }
}
