using BenchmarkDotNet.Attributes;

namespace Brassholm.Bench;

/// <summary>
/// The native library's own part of <see cref="BodyCreationBenchmark"/>: the same 1,000 or 8,000 dynamic 1×1 boxes,
/// 2 m apart in rows of 100, added to a space with plain P/Invoke and stepped once, as the layer's frame does. Read
/// beside the layer's rows, it shows how much of their growth is the library's tree of moving shapes.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class RawBodyCreationBenchmark
{
    private RawChipmunkWorld raw = null!;

    [IterationSetup]
    public void MakeSpace() => raw = new RawChipmunkWorld(8000, 8000);

    [IterationCleanup]
    public void DisposeSpace() => raw.Dispose();

    [Benchmark(Baseline = true)]
    public void RawCreate1000Bodies() => Create(1000);

    [Benchmark]
    public void RawCreate8000Bodies() => Create(8000);

    private void Create(int count)
    {
        for (var i = 0; i < count; i++)
        {
            raw.AddDynamicBox(i % 100 * 2f, i / 100 * 2f);
        }

        raw.Step();
    }
}
