using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// A level-sized world: 8,000 static 1×1 tiles in a 100 × 80 grid, 100 dynamic boxes resting on its top row, and
/// 0 to 800 trigger areas scattered through the grid's gaps, one in 80 around a resting box. One physics step per
/// call, each row stepping its own world; the step with 800 areas should cost at most 1.3 times the step without.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class LevelPhysicsBenchmark
{
    private const float Spacing = 1.5f;
    private World withoutAreas = null!;
    private World with100Areas = null!;
    private World with200Areas = null!;
    private World with400Areas = null!;
    private World with800Areas = null!;

    [GlobalSetup(Target = nameof(StepWithoutAreas))]
    public void SetupWithout() => withoutAreas = Build(0);

    [GlobalSetup(Target = nameof(StepWith100Areas))]
    public void Setup100() => with100Areas = Build(100);

    [GlobalSetup(Target = nameof(StepWith200Areas))]
    public void Setup200() => with200Areas = Build(200);

    [GlobalSetup(Target = nameof(StepWith400Areas))]
    public void Setup400() => with400Areas = Build(400);

    [GlobalSetup(Target = nameof(StepWith800Areas))]
    public void Setup800() => with800Areas = Build(800);

    [GlobalCleanup]
    public void Cleanup()
    {
        withoutAreas?.Dispose();
        with100Areas?.Dispose();
        with200Areas?.Dispose();
        with400Areas?.Dispose();
        with800Areas?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void StepWithoutAreas() => withoutAreas.Physics.Step();

    [Benchmark]
    public void StepWith100Areas() => with100Areas.Physics.Step();

    [Benchmark]
    public void StepWith200Areas() => with200Areas.Physics.Step();

    [Benchmark]
    public void StepWith400Areas() => with400Areas.Physics.Step();

    [Benchmark]
    public void StepWith800Areas() => with800Areas.Physics.Step();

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
