using BenchmarkDotNet.Attributes;
using Brassholm.Engine;
using Brassholm.Testing;

namespace Brassholm.Bench;

/// <summary>The frame loop's own cost: 0.02 s frames, one fixed step each.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private World world = null!;

    [Params(0, 1_000, 10_000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        BenchmarkScenes.BuildFrameLoopScene(world, Entities);
        world.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void Frame() => world.RunFrame();
}
