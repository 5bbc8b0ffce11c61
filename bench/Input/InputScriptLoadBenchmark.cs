using System.Text;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>
/// Loading an input script whose events are in reverse frame order: 100,000 should cost at most about 20 times 10,000 (the
/// entries are sorted once, not inserted one by one), well under a second.
/// </summary>
[MemoryDiagnoser]
public class InputScriptLoadBenchmark
{
    private readonly Logger log = new();
    private string small = "";
    private string large = "";

    [GlobalSetup]
    public void Write()
    {
        small = Script(10_000);
        large = Script(100_000);
    }

    [Benchmark(Baseline = true)]
    public InputScript? Load10000Unsorted() => InputScript.FromJson(small, "small.json", log);

    [Benchmark]
    public InputScript? Load100000Unsorted() => InputScript.FromJson(large, "large.json", log);

    private static string Script(int events)
    {
        var json = new StringBuilder("{\"events\": [");
        for (var i = events; i > 0; i--)
        {
            json.Append("{\"frame\": ").Append(i).Append(", \"type\": \"key\", \"code\": 32, \"down\": ").Append(i % 2 == 0 ? "true" : "false").Append('}');
            json.Append(i > 1 ? "," : "]}");
        }

        return json.ToString();
    }
}
