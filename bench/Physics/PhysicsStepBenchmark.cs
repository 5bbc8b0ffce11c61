using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>Receives every report so that the dispatcher does its full work.</summary>
internal sealed class ReportListener : Behavior
{
    public long Count;

    protected internal override void OnContactStay(ContactReport report) => Count++;

    protected internal override void OnTriggerStay(TriggerReport report) => Count++;
}

/// <summary>200 dynamic 1×1 boxes (20 × 10) resting on a floor, 20 trigger areas, reports on; one fixed step per call.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        var floor = world.CreateEntity("Floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxShape>().size = new Vector2(80, 1);
        floor.Add<ReportListener>();
        for (var i = 0; i < 200; i++)
        {
            var box = world.CreateEntity("Box");
            box.Position = new Vector3((i % 20 * 1.1f) - 11, 0.5f + (i / 20 * 1.05f), 0);
            box.Add<PhysicsBody>();
            box.Add<BoxShape>();
            box.Add<ReportListener>();
        }

        for (var i = 0; i < 20; i++)
        {
            var area = world.CreateEntity("Area");
            area.Position = new Vector3((i * 2) - 20, 2, 0);
            var shape = area.Add<BoxShape>();
            shape.size = new Vector2(1.5f, 4);
            shape.trigger = true;
            area.Add<ReportListener>();
        }

        world.RunFrames(250);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void FixedStep() => world.Physics.Step();

    /// <summary>The native step alone, so that the layer's share is the difference.</summary>
    [Benchmark]
    public void NativeStepOnly() => world.Physics.Space.NativeStep(0.02);
}
