using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// Dynamic 1×1 boxes all placed at one point, so that every pair touches: the first fixed step from that pile, the
/// world built afresh for each. Two rows per count: the same pile built straight on the native library with plain
/// P/Invoke and no callbacks (the floor), and a whole 0.02 s frame of the layer, whose contact reads are bounded.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(OverlapConfig))]
public class OverlapBenchmark
{
    private World? world;
    private RawChipmunkWorld? raw;

    [Params(300, 1000, 3000)]
    public int Count { get; set; }

    [IterationSetup(Target = nameof(RawNativeStep))]
    public void SetupRaw()
    {
        raw?.Dispose();
        raw = new RawChipmunkWorld(Count, Count);
        for (var i = 0; i < Count; i++)
        {
            raw.AddDynamicBox(0, 0);
        }
    }

    [IterationSetup(Target = nameof(FixedStepInFrame))]
    public void SetupLayer()
    {
        world?.Dispose();
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        for (var i = 0; i < Count; i++)
        {
            var box = world.CreateEntity("Box");
            box.Position = Vector3.Zero;
            box.Add<PhysicsBody>();
            box.Add<BoxShape>();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world?.Dispose();
        raw?.Dispose();
    }

    /// <summary>The floor: <c>cpSpaceStep</c> on the same pile built with plain P/Invoke and no callbacks.</summary>
    [Benchmark(Baseline = true)]
    public void RawNativeStep() => raw!.Step();

    /// <summary>A whole 0.02 s frame from the pile: one fixed step with sync, write-back and contact reports.</summary>
    [Benchmark]
    public void FixedStepInFrame() => world!.RunFrame();
}

/// <summary>One step per iteration from a fresh pile, few iterations: the large piles take a while even natively.</summary>
public sealed class OverlapConfig : ManualConfig
{
    public OverlapConfig() =>
        AddJob(Job.Default.WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(8).WithInvocationCount(1).WithUnrollFactor(1));
}
