using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// A level-sized drawing frame on the none backend: 20,000 sprites spread over a long level of which 500 are in the
/// camera's view, against a world holding only those 500. One frame per call; the level frame should cost at most
/// three times the small one.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class LevelDrawingBenchmark
{
    private World inView = null!;
    private World level = null!;

    [GlobalSetup]
    public void Setup()
    {
        inView = Build(0);
        level = Build(19_500);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        inView.Dispose();
        level.Dispose();
    }

    [Benchmark(Baseline = true)]
    public long FrameOf500Sprites()
    {
        inView.RunFrame();
        return inView.Graphics.FramesDrawn;
    }

    [Benchmark]
    public long FrameOf20000SpritesWith500InView()
    {
        level.RunFrame();
        return level.Graphics.FramesDrawn;
    }

    private static World Build(int outOfView)
    {
        var world = new World(new WorldOptions());
        var camera = world.CreateEntity("Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.Add<Camera>();
        var atlas = Texture.Solid(64, 64, ColorRgba.White);
        var frames = new SpriteFrame[16];
        for (var f = 0; f < frames.Length; f++)
        {
            frames[f] = new SpriteFrame(atlas, new PixelRect((f % 4) * 16, (f / 4) * 16, 16, 16), new Vector2(0.5f, 0.5f));
        }

        var random = new RandomSource(3);
        var scene = world.CreateEntity("Level");
        for (var i = 0; i < 500 + outOfView; i++)
        {
            var e = world.CreateEntity("Sprite");
            e.SetParent(scene);

            // The first 500 lie in the view (at most 10 m behind the plane the camera looks at), the rest along the
            // level to the right of it.
            e.LocalPosition = i < 500
                ? new Vector3(random.Range(-8f, 8f), random.Range(-4.5f, 4.5f), random.Range(0f, 10f))
                : new Vector3(random.Range(30f, 2000f), random.Range(-40f, 40f), random.Range(0f, 10f));
            e.LocalScale = new Vector3(2, 2, 1);
            var sprite = e.Add<SpriteDrawable>();
            sprite.Frame = frames[i % frames.Length];
        }

        world.RunFrames(120);
        return world;
    }
}
