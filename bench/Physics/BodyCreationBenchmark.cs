using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// Creating 1,000 to 8,000 bodies with a box collider each, and the frame that brings them into the space: 8,000 should cost at
/// most 10 times 1,000. The empty world is made before and disposed after each measured call. The library's rows build
/// the same 1,000 or 8,000 dynamic 1×1 boxes, 2 m apart in rows of 100, in a space with plain P/Invoke and step it once,
/// as the layer's frame does; run in turn with the layer's rows, they show how much of the growth is the library's own
/// (its tree of moving shapes and the first step over it).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BodyCreationBenchmark
{
    private const string Layer = "Layer";
    private const string Library = "Library";
    private World world = null!;
    private RawChipmunkWorld raw = null!;

    [IterationSetup(Targets = [nameof(Create1000Bodies), nameof(Create2000Bodies), nameof(Create4000Bodies), nameof(Create8000Bodies)])]
    public void MakeWorld() => world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });

    [IterationCleanup(Targets = [nameof(Create1000Bodies), nameof(Create2000Bodies), nameof(Create4000Bodies), nameof(Create8000Bodies)])]
    public void DisposeWorld() => world.Dispose();

    [IterationSetup(Targets = [nameof(RawCreate1000Bodies), nameof(RawCreate8000Bodies)])]
    public void MakeSpace() => raw = new RawChipmunkWorld(8000, 8000);

    [IterationCleanup(Targets = [nameof(RawCreate1000Bodies), nameof(RawCreate8000Bodies)])]
    public void DisposeSpace() => raw.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Layer)]
    public void Create1000Bodies() => Create(1000);

    [Benchmark]
    [BenchmarkCategory(Layer)]
    public void Create2000Bodies() => Create(2000);

    [Benchmark]
    [BenchmarkCategory(Layer)]
    public void Create4000Bodies() => Create(4000);

    [Benchmark]
    [BenchmarkCategory(Layer)]
    [Beside(nameof(RawCreate8000Bodies))]
    public void Create8000Bodies() => Create(8000);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory(Library)]
    public void RawCreate1000Bodies() => CreateRaw(1000);

    [Benchmark]
    [BenchmarkCategory(Library)]
    public void RawCreate8000Bodies() => CreateRaw(8000);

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

    private void CreateRaw(int count)
    {
        for (var i = 0; i < count; i++)
        {
            raw.AddDynamicBox(i % 100 * 2f, i / 100 * 2f);
        }

        raw.Step();
    }
}
