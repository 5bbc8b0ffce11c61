using System.Collections.Generic;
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

/// <summary>Layouts of the physics benchmark: where the dynamic 1×1 boxes start.</summary>
public enum PhysicsLayout
{
    /// <summary>200 boxes in 20 columns and 10 rows, slightly apart.</summary>
    Boxes200,

    /// <summary>1,000 boxes in a pyramid with a 45-box base (its top rows left out).</summary>
    Pyramid1000,
}

/// <summary>
/// Dynamic 1×1 boxes resting on an 80 m floor under 20 static trigger areas, every report to a listener on every
/// object; one fixed step per call, after 250 steps of settling. Three rows per layout, each stepping its own copy of
/// the world: the same world built straight on the native library with plain P/Invoke and no callbacks (the floor),
/// the layer's native step with its callbacks, and the whole fixed step through the frame loop (0.02 s frames).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class PhysicsStepBenchmark
{
    private World world = null!;
    private RawChipmunkWorld raw = null!;

    [Params(PhysicsLayout.Boxes200, PhysicsLayout.Pyramid1000)]
    public PhysicsLayout Layout { get; set; }

    /// <summary>Box centres of a layout.</summary>
    public static List<Vector2> Boxes(PhysicsLayout layout)
    {
        var boxes = new List<Vector2>();
        if (layout == PhysicsLayout.Boxes200)
        {
            for (var i = 0; i < 200; i++)
            {
                boxes.Add(new Vector2((i % 20 * 1.1f) - 11, 0.5f + (i / 20 * 1.05f)));
            }

            return boxes;
        }

        for (var row = 0; boxes.Count < 1000; row++)
        {
            var width = 45 - row;
            for (var k = 0; k < width && boxes.Count < 1000; k++)
            {
                boxes.Add(new Vector2((k * 1.05f) - (width * 0.525f), 0.5f + (row * 1.0f)));
            }
        }

        return boxes;
    }

    [GlobalSetup(Target = nameof(RawNativeStep))]
    public void SetupRaw()
    {
        var boxes = Boxes(Layout);
        raw = new RawChipmunkWorld(boxes.Count, boxes.Count + 21);
        raw.AddStaticBox(0, -0.5f, 80, 1, sensor: false);
        foreach (var b in boxes)
        {
            raw.AddDynamicBox(b.X, b.Y);
        }

        for (var i = 0; i < 20; i++)
        {
            raw.AddStaticBox((i * 2) - 20, 2, 1.5f, 4, sensor: true);
        }

        for (var i = 0; i < 250; i++)
        {
            raw.Step();
        }
    }

    [GlobalSetup(Targets = [nameof(LayerNativeStep), nameof(FixedStepInFrame)])]
    public void SetupLayer()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        var floor = world.CreateEntity("Floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxShape>().size = new Vector2(80, 1);
        floor.Add<ReportListener>();
        foreach (var b in Boxes(Layout))
        {
            var box = world.CreateEntity("Box");
            box.Position = new Vector3(b, 0);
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
    public void Cleanup()
    {
        world?.Dispose();
        raw?.Dispose();
    }

    /// <summary>The floor: <c>cpSpaceStep</c> on the same world built with plain P/Invoke and no callbacks.</summary>
    [Benchmark(Baseline = true)]
    public void RawNativeStep() => raw.Step();

    /// <summary>The native step as the layer calls it, with its velocity function and contact callbacks.</summary>
    [Benchmark]
    public void LayerNativeStep() => world.Physics.Space.NativeStep(0.02);

    /// <summary>A whole 0.02 s frame: one fixed step with sync, write-back, contact and trigger reports.</summary>
    [Benchmark]
    public void FixedStepInFrame() => world.RunFrame();
}
