using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// A level-sized world: 8,000 static 1×1 tiles in a 100 × 80 grid, 100 dynamic boxes resting on its top row, and
/// either no trigger areas or 800 of them scattered through the grid's gaps, a few of them around resting boxes.
/// One fixed step per call; the step with areas should cost at most 1.3 times the step without.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class LevelPhysicsBenchmark
{
    private const float Spacing = 1.5f;
    private World withoutAreas = null!;
    private World withAreas = null!;

    [GlobalSetup]
    public void Setup()
    {
        withoutAreas = Build(0);
        withAreas = Build(800);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        withoutAreas.Dispose();
        withAreas.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepWithoutAreas() => withoutAreas.Physics.Step();

    [Benchmark]
    public void StepWith800Areas() => withAreas.Physics.Step();

    internal static World Build(int areas)
    {
        var world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        for (var row = 0; row < 80; row++)
        {
            for (var column = 0; column < 100; column++)
            {
                var tile = world.CreateEntity("Tile");
                tile.Position = new Vector3(column * Spacing, -row * Spacing, 0);
                tile.Add<BoxShape>();
            }
        }

        for (var i = 0; i < 100; i++)
        {
            var box = world.CreateEntity("Box");
            box.Position = new Vector3(i * Spacing, 1.2f, 0);
            box.Add<PhysicsBody>();
            box.Add<BoxShape>().size = new Vector2(0.9f, 0.9f);
            box.Add<ReportListener>();
        }

        var random = new RandomSource(7);
        for (var i = 0; i < areas; i++)
        {
            var area = world.CreateEntity("Area");
            var shape = area.Add<BoxShape>();
            shape.trigger = true;
            area.Add<ReportListener>();
            if (i % 80 == 0)
            {
                // Over a resting box.
                area.Position = new Vector3(random.Range(0, 100) * Spacing, 1.5f, 0);
                shape.size = new Vector2(1.2f, 1.2f);
            }
            else
            {
                // In a gap between four tiles, touching none of them.
                area.Position = new Vector3((random.Range(0, 99) + 0.5f) * Spacing, -(random.Range(0, 79) + 0.5f) * Spacing, 0);
                shape.size = new Vector2(0.4f, 0.4f);
            }
        }

        world.RunFrames(250);
        return world;
    }
}
