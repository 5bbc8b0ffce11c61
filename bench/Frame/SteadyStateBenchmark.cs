using BenchmarkDotNet.Attributes;
using Brassholm.Engine;
using Brassholm.Testing;

namespace Brassholm.Bench;

/// <summary>One frame of the world the allocation budget names: behaviours, bodies, triggers, players, sources, labels.</summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class SteadyStateBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        BenchmarkScenes.BuildSteadyStateScene(world);
        world.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.RunFrame();
}
