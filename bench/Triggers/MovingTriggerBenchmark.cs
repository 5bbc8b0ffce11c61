using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// Moving triggers at level scale: dynamic 1×1 boxes resting in rows of 100 on static floors, each carrying a child
/// with a 2×2 trigger box that reaches its neighbours, a listener on every box; one box in ten sways, pushed left and
/// right in turn. One physics step per call after settling, each row stepping its own copy of the world: the native
/// step as the layer calls it (the floor) and the layer's whole step. The step should grow linearly with the boxes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class MovingTriggerBenchmark
{
    private const int PerRow = 100;
    private World world = null!;
    private List<PhysicsBody> swaying = null!;
    private int step;

    [Params(100, 1_000, 10_000)]
    public int Boxes { get; set; }

    [GlobalSetup]
    public void Setup() => (world, swaying) = Build(Boxes);

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    /// <summary>The floor: the native step of the same world with the layer's callbacks, the same boxes swaying.</summary>
    [Benchmark(Baseline = true)]
    public void NativeStep()
    {
        Sway();
        world.Physics.Space.NativeStep(world.Clock.FixedStep);
    }

    /// <summary>The layer's physics step: sync, native step, write-back, contact and trigger passes with their reports.</summary>
    [Benchmark]
    public void PhysicsStep()
    {
        Sway();
        world.Physics.Step();
    }

    // Half a second each way: a swaying box leaves the box its trigger last asked about, the others rest.
    private void Sway()
    {
        var push = step++ / 25 % 2 == 0 ? 1f : -1f;
        foreach (var body in swaying)
        {
            body.Velocity = new Vector2(push, body.Velocity.Y);
        }
    }

    internal static (World World, List<PhysicsBody> Swaying) Build(int boxes)
    {
        var world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        var swaying = new List<PhysicsBody>();
        var rows = (boxes + PerRow - 1) / PerRow;
        for (var row = 0; row < rows; row++)
        {
            var floor = world.CreateEntity("Floor");
            floor.Position = new Vector3(PerRow * 0.75f, row * 6f, 0);
            floor.Add<BoxShape>().size = new Vector2((PerRow * 1.5f) + 4, 1);
        }

        for (var i = 0; i < boxes; i++)
        {
            var box = world.CreateEntity("Box");
            box.Position = new Vector3(i % PerRow * 1.5f, (i / PerRow * 6f) + 1, 0);
            var body = box.Add<PhysicsBody>();
            box.Add<BoxShape>();
            box.Add<ReportListener>();
            var area = world.CreateEntity("Area", box);
            area.LocalPosition = Vector3.Zero;
            var shape = area.Add<BoxShape>();
            shape.size = new Vector2(2, 2);
            shape.trigger = true;
            if (i % 10 == 5)
            {
                swaying.Add(body);
            }
        }

        world.RunFrames(100);
        return (world, swaying);
    }
}
