using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// Taking many colliders out at once: dynamic 1×1 boxes resting in rows of 100 on static floors, all under one root,
/// each carrying a child with a 2×2 trigger box that overlaps its neighbours' and the floor (about three trigger pairs
/// and one contact per box). <c>DestroyRoot</c> destroys the root and takes the next physics step, as a scene purge
/// does; <c>DisposeWorld</c> disposes the whole world. Ten times the boxes should cost about ten times as much. The
/// world is built and settled before each measured call.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Once))]
public class ColliderRemovalBenchmark
{
    private const int PerRow = 100;
    private World world = null!;
    private Entity root = null!;

    [Params(1_000, 10_000)]
    public int Boxes { get; set; }

    [IterationSetup]
    public void Build()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        root = world.CreateEntity("Level");
        var rows = (Boxes + PerRow - 1) / PerRow;
        for (var row = 0; row < rows; row++)
        {
            var floor = world.CreateEntity("Floor", root);
            floor.Position = new Vector3(PerRow * 0.75f, row * 6f, 0);
            floor.Add<BoxShape>().size = new Vector2((PerRow * 1.5f) + 4, 1);
        }

        for (var i = 0; i < Boxes; i++)
        {
            var box = world.CreateEntity("Box", root);
            box.Position = new Vector3(i % PerRow * 1.5f, (i / PerRow * 6f) + 1, 0);
            box.Add<PhysicsBody>();
            box.Add<BoxShape>();
            box.Add<ReportListener>();
            var area = world.CreateEntity("Area", box);
            area.LocalPosition = Vector3.Zero;
            var shape = area.Add<BoxShape>();
            shape.size = new Vector2(2, 2);
            shape.trigger = true;
        }

        world.RunFrames(5);
    }

    /// <summary>
    /// One call per iteration, each on a world built for it: 9 measured after 2 warm-ups, in this process, so that a
    /// build of the engine copied elsewhere measures that engine.
    /// </summary>
    private sealed class Once : ManualConfig
    {
        public Once() => AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(2)
            .WithIterationCount(9).WithInvocationCount(1).WithUnrollFactor(1).WithToolchain(InProcessEmitToolchain.Instance));
    }

    [IterationCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>The root destroyed at once, then the step that follows.</summary>
    [Benchmark]
    public void DestroyRoot()
    {
        root.DestroyImmediate();
        world.Physics.Step();
    }

    /// <summary>The world disposed with everything in it (the cleanup's dispose then finds it done).</summary>
    [Benchmark]
    public void DisposeWorld() => world.Dispose();
}
