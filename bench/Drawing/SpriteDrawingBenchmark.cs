/*
 * Times a whole world frame filled with sprites, once for each Backend value. Setup builds the
 * world, camera, atlas and sprites from fixed seeds, so both values get the same scene, and runs
 * 120 frames before measurement starts. DrawOneFrame then advances that same world by one frame
 * per call.
 */
using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// One frame of 2,000 sprites at mixed depths and angles from one atlas, drawn by a perspective camera onto the
/// 1280×720 offscreen software surface (or only collected and sorted, on the none backend).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class SpriteDrawingBenchmark
{
    private World world = null!;

    [Params("sdl2-offscreen", "none")]
    public string Backend { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions());
        if (Backend != "none")
        {
            // Without a surface the setup throws, so the row cannot be measured on the wrong
            // backend.
            world.Graphics.UseBackend(Sdl2GraphicsBackend.CreateOffscreen(1280, 720, world.Log)
                ?? throw new InvalidOperationException("SDL2 offscreen surface unavailable"));
        }

        var camera = world.CreateEntity("Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.Add<Camera>();

        var atlas = new Texture(64, 64, "atlas");
        for (var i = 0; i < atlas.Pixels.Length; i++)
        {
            // The product is a 64-bit long, and the cast keeps the low 32 bits after the shift;
            // the OR then forces the top byte to 0xFF.
            atlas.Pixels[i] = 0xFF000000u | (uint)(i * 2654435761u >> 8);
        }

        atlas.MarkChanged();
        var frames = new SpriteFrame[16];
        for (var f = 0; f < frames.Length; f++)
        {
            // Cuts the atlas into a 4 by 4 grid: f = 6 is column 2, row 1, at (32, 16).
            frames[f] = new SpriteFrame(atlas, new PixelRect((f % 4) * 16, (f / 4) * 16, 16, 16), new Vector2(0.5f, 0.5f));
        }

        var state = 12345u;
        // Each call advances the shared state, so adding, removing or reordering calls changes
        // every value drawn afterwards.
        float Next()
        {
            state = (state * 1664525u) + 1013904223u;
            return (state >> 8) / 16777216f;
        }

        for (var i = 0; i < 2000; i++)
        {
            var e = world.CreateEntity("Sprite");
            e.LocalPosition = new Vector3((Next() * 16) - 8, (Next() * 9) - 4.5f, Next() * 10);
            e.LocalScale = new Vector3(2, 2, 1);
            // Only every third sprite draws a number for its angle; the others stay unrotated.
            e.LocalEulerAngles = new Vector3(0, 0, i % 3 == 0 ? Next() * 360 : 0);
            var sprite = e.Add<SpriteDrawable>();
            sprite.Frame = frames[i % frames.Length];
            sprite.Color = new ColorRgba(0.5f + (Next() * 0.5f), 0.5f + (Next() * 0.5f), 1f, 1f);
        }

        for (var i = 0; i < 120; i++)
        {
            world.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public long DrawOneFrame()
    {
        world.RunFrame();
        return world.Graphics.FramesDrawn;
    }
}
