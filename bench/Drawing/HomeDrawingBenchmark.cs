using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// One frame of the shipped home level drawn onto the 1280×720 offscreen software surface, beside a plain loop that
/// draws the sprites the level's camera showed in one frame straight through SDL2 (one copy each, with its colour,
/// alpha and blend), onto its own surface of the same size.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public unsafe class HomeDrawingBenchmark
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const int Width = 1280;
    private const int Height = 720;
    private World world = null!;
    private nint surface;
    private nint renderer;
    private readonly List<PlainSprite> sprites = [];
    private readonly Dictionary<Texture, nint> textures = [];

    [GlobalSetup(Target = nameof(HomeFrame))]
    public void SetupFrame() => world = HomeLevelBenchmark.SettledHome(Offscreen);

    [GlobalSetup(Target = nameof(HomeFrameWithSepiaShown))]
    public void SetupSepiaFrame()
    {
        world = HomeLevelBenchmark.SettledHome(Offscreen);
        var sepia = Framework.MainCamera.Find(world)?.Entity.Get<SepiaEffect>() ?? throw new InvalidOperationException("the camera rig has no sepia effect");
        sepia.Amount = 0.5f;
    }

    [GlobalSetup(Target = nameof(PlainLoopOfTheSameSprites))]
    public void SetupPlainLoop()
    {
        var capture = new CapturingBackend();
        world = HomeLevelBenchmark.SettledHome(w => new PresentationBackends(capture));
        capture.Capturing = true;
        world.RunFrame();
        surface = SDL_CreateRGBSurfaceWithFormat(0, Width, Height, 32, 0x16362004);
        renderer = SDL_CreateSoftwareRenderer(surface);
        var builder = new GeometryBuilder();
        foreach (var (view, drawable) in capture.Drawn)
        {
            builder.Reset(null, MaterialBlend.Alpha);
            drawable.Build(builder, view);
            if (builder.Texture is { } texture && builder.VertexCount == 4)
            {
                sprites.Add(Plain(view, builder, Upload(texture)));
            }
        }

        world.Dispose();
        world = null!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world?.Dispose();
        foreach (var handle in textures.Values)
        {
            SDL_DestroyTexture(handle);
        }

        if (renderer != 0)
        {
            SDL_DestroyRenderer(renderer);
            SDL_FreeSurface(surface);
        }
    }

    /// <summary>The floor: the same sprites drawn one copy each by plain SDL2 calls.</summary>
    [Benchmark(Baseline = true)]
    public void PlainLoopOfTheSameSprites()
    {
        _ = SDL_SetRenderDrawColor(renderer, 0, 0, 0, 255);
        _ = SDL_RenderClear(renderer);
        foreach (var s in sprites)
        {
            _ = SDL_SetTextureColorMod(s.Texture, s.R, s.G, s.B);
            _ = SDL_SetTextureAlphaMod(s.Texture, s.A);
            _ = SDL_SetTextureBlendMode(s.Texture, s.Blend);
            var source = s.Source;
            var target = s.Target;
            _ = SDL_RenderCopyExF(renderer, s.Texture, &source, &target, s.Angle, null, 0);
        }
    }

    /// <summary>A whole frame of the level on the software surface.</summary>
    [Benchmark]
    public void HomeFrame() => world.RunFrame();

    [GlobalSetup(Target = nameof(HomeFrameReadingBack))]
    public void SetupReadBackFrame()
    {
        world = HomeLevelBenchmark.SettledHome(Offscreen);
        var camera = Framework.MainCamera.Find(world) ?? throw new InvalidOperationException("no main camera");
        camera.Entity.Add<ReadBackOnly>();
    }

    /// <summary>
    /// The same frame with an effect that says it may change pixels and then changes none: the target's read-back and
    /// upload alone, which every frame paid while the rig's sepia at 0 still counted as an effect to run.
    /// </summary>
    [Benchmark]
    public void HomeFrameReadingBack() => world.RunFrame();

    /// <summary>
    /// The same frame with the camera rig's sepia effect at half its amount: the target is read back, toned and
    /// uploaded again. At its shipped amount of 0 the effect changes no pixel and the frame skips all of that.
    /// </summary>
    [Benchmark]
    public void HomeFrameWithSepiaShown() => world.RunFrame();

    /// <summary>An effect that leaves the pixels as they are without saying so.</summary>
    private sealed class ReadBackOnly : ImageEffect
    {
        internal override void Apply(Span<uint> pixels, int width, int height, in CameraView view)
        {
        }
    }

    private static PresentationBackends Offscreen(World w) =>
        Sdl2GraphicsBackend.CreateOffscreen(Width, Height, w.Log)?.Matching() ?? throw new InvalidOperationException("no SDL2 offscreen surface");

    private static PlainSprite Plain(in CameraView view, GeometryBuilder builder, nint texture)
    {
        var v = builder.Vertices;
        Span<Vector2> screen = stackalloc Vector2[4];
        for (var i = 0; i < 4; i++)
        {
            var p = view.WorldToScreen(v[i].Position);
            screen[i] = new Vector2(p.X, Height - p.Y);
        }

        // Corners in order around the quad: 0–1 is one side and 1–2 the next.
        var centre = (screen[0] + screen[1] + screen[2] + screen[3]) * 0.25f;
        var side = screen[1] - screen[0];
        var across = (screen[2] - screen[1]).Length();
        var along = side.Length();
        var size = builder.Texture!;
        float u0 = MathF.Min(v[0].Uv.X, v[2].Uv.X), u1 = MathF.Max(v[0].Uv.X, v[2].Uv.X);
        float t0 = MathF.Min(v[0].Uv.Y, v[2].Uv.Y), t1 = MathF.Max(v[0].Uv.Y, v[2].Uv.Y);
        var c = v[0].Color;
        return new PlainSprite
        {
            Texture = texture,
            Source = new SdlRect { X = (int)(u0 * size.Width), Y = (int)(t0 * size.Height), W = Math.Max(1, (int)((u1 - u0) * size.Width)), H = Math.Max(1, (int)((t1 - t0) * size.Height)) },
            Target = new SdlFRect { X = centre.X - (across * 0.5f), Y = centre.Y - (along * 0.5f), W = across, H = along },
            Angle = Math.Atan2(side.Y, side.X) * 180 / Math.PI - 90,
            R = ColorRgba.ToByte(c.R),
            G = ColorRgba.ToByte(c.G),
            B = ColorRgba.ToByte(c.B),
            A = ColorRgba.ToByte(c.A),
            Blend = builder.Blend == MaterialBlend.Additive ? 2 : 1,
        };
    }

    private nint Upload(Texture texture)
    {
        if (textures.TryGetValue(texture, out var handle))
        {
            return handle;
        }

        handle = SDL_CreateTexture(renderer, 0x16362004, 0, texture.Width, texture.Height);
        fixed (uint* pixels = texture.PixelArray)
        {
            _ = SDL_UpdateTexture(handle, null, pixels, texture.Width * 4);
        }

        textures[texture] = handle;
        return handle;
    }

    [DllImport(Sdl)]
    private static extern nint SDL_CreateRGBSurfaceWithFormat(uint flags, int w, int h, int depth, uint format);

    [DllImport(Sdl)]
    private static extern nint SDL_CreateSoftwareRenderer(nint surface);

    [DllImport(Sdl)]
    private static extern void SDL_DestroyRenderer(nint renderer);

    [DllImport(Sdl)]
    private static extern void SDL_FreeSurface(nint surface);

    [DllImport(Sdl)]
    private static extern nint SDL_CreateTexture(nint renderer, uint format, int access, int w, int h);

    [DllImport(Sdl)]
    private static extern int SDL_UpdateTexture(nint texture, SdlRect* rect, void* pixels, int pitch);

    [DllImport(Sdl)]
    private static extern void SDL_DestroyTexture(nint texture);

    [DllImport(Sdl)]
    private static extern int SDL_SetRenderDrawColor(nint renderer, byte r, byte g, byte b, byte a);

    [DllImport(Sdl)]
    private static extern int SDL_RenderClear(nint renderer);

    [DllImport(Sdl)]
    private static extern int SDL_SetTextureColorMod(nint texture, byte r, byte g, byte b);

    [DllImport(Sdl)]
    private static extern int SDL_SetTextureAlphaMod(nint texture, byte a);

    [DllImport(Sdl)]
    private static extern int SDL_SetTextureBlendMode(nint texture, int mode);

    [DllImport(Sdl)]
    private static extern int SDL_RenderCopyExF(nint renderer, nint texture, SdlRect* source, SdlFRect* target, double angle, void* centre, int flip);

    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    private struct SdlFRect
    {
        public float X, Y, W, H;
    }

    private struct PlainSprite
    {
        public nint Texture;
        public SdlRect Source;
        public SdlFRect Target;
        public double Angle;
        public byte R, G, B, A;
        public int Blend;
    }

    /// <summary>Draws nothing and keeps what each camera was given, while asked to.</summary>
    private sealed class CapturingBackend : IGraphicsBackend
    {
        public bool Capturing;

        public List<(CameraView View, Drawable Drawable)> Drawn { get; } = [];

        public string Name => "capture";

        public (int Width, int Height) BeginFrame() => (Width, Height);

        public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
        {
            if (Capturing)
            {
                foreach (var d in drawables)
                {
                    Drawn.Add((view, d));
                }
            }
        }

        public void EndFrame() => Capturing = false;

        public bool TakeScreenshot(string path, Logger log) => false;

        public void Dispose()
        {
        }
    }
}
