using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// Creating 1,000 to 8,000 bodies with a box collider each, and the frame that brings them into the space: 8,000 should cost at
/// most 10 times 1,000. The empty world is made before and disposed after each measured call.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class BodyCreationBenchmark
{
    private World world = null!;

    [IterationSetup]
    public void MakeWorld() => world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });

    [IterationCleanup]
    public void DisposeWorld() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void Create1000Bodies() => Create(1000);

    [Benchmark]
    public void Create2000Bodies() => Create(2000);

    [Benchmark]
    public void Create4000Bodies() => Create(4000);

    [Benchmark]
    public void Create8000Bodies() => Create(8000);

    private void Create(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var e = world.CreateEntity("Body");
            e.Position = new Vector3(i % 100 * 2f, i / 100 * 2f, 0);
            var body = e.Add<PhysicsBody>();
            body.UseGravity = false;
            e.Add<BoxShape>();
        }

        world.RunFrame();
    }
}
