using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;

namespace Brassholm.Bench;

/// <summary>A component with the field kinds scene documents carry, for the load benchmarks.</summary>
public sealed class BenchPart : Behavior
{
    public float weight;

    public string label = "";

    public Entity? link;
}

/// <summary>An object of a scene document as plain typed classes, for the deserialize floor.</summary>
public sealed class PlainObject
{
    public string? Name { get; set; }

    public float[]? Position { get; set; }

    public int Layer { get; set; }

    public List<PlainComponent>? Components { get; set; }

    public List<PlainObject>? Children { get; set; }
}

/// <summary>A component entry of a scene document as a plain typed class.</summary>
public sealed class PlainComponent
{
    public string? Type { get; set; }

    public PlainFields? Fields { get; set; }
}

/// <summary>The benchmark component's fields as a plain typed class.</summary>
public sealed class PlainFields
{
    public float Weight { get; set; }

    public string? Label { get; set; }

    public PlainReference? Link { get; set; }
}

/// <summary>A reference field as a plain typed class.</summary>
public sealed class PlainReference
{
    public string? Ref { get; set; }
}

/// <summary>
/// Loading a scene document of 1,000 objects (a single load, which also destroys the previous copy, plus its frame)
/// beside its floor, the same file read and deserialized into plain typed classes by System.Text.Json; and
/// instantiating a template of 50 objects (and destroying the copy).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class SceneLoadBenchmarks
{
    private static readonly JsonSerializerOptions PlainOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private string folder = null!;
    private World world = null!;
    private Entity template = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("brassholm-bench-").FullName;
        Directory.CreateDirectory(Path.Combine(folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(folder, "resources", "Templates"));
        File.WriteAllText(Path.Combine(folder, "scenes", "Thousand.json"), Document("Thousand", 100, 9));
        File.WriteAllText(Path.Combine(folder, "resources", "Templates", "Fifty.json"), Document("Fifty", 7, 6));
        world = new World(new WorldOptions { ContentRoot = folder, FrameLengthNanoseconds = 20_000_000 });
        template = world.Resources.Load<Entity>("Templates/Fifty")!;
        world.Scenes.Load("Thousand");
        world.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The floor: the scene file read and deserialized into plain typed classes.</summary>
    [Benchmark(Baseline = true)]
    public PlainObject? DeserializeThousandObjectDocument() =>
        JsonSerializer.Deserialize<PlainObject>(File.ReadAllBytes(Path.Combine(folder, "scenes", "Thousand.json")), PlainOptions);

    [Benchmark]
    public void LoadThousandObjectScene()
    {
        world.Scenes.Load("Thousand");
        world.RunFrame();
    }

    [Benchmark]
    public void InstantiateFiftyObjectTemplate() => world.Instantiate(template)!.DestroyImmediate();

    /// <summary>A root, <paramref name="groups"/> groups and <paramref name="perGroup"/> children each: 1 + g × (1 + c) objects.</summary>
    private static string Document(string name, int groups, int perGroup)
    {
        var json = new StringBuilder();
        json.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"{name}\", \"children\": [");
        for (var g = 0; g < groups; g++)
        {
            json.Append(g == 0 ? "" : ",");
            json.Append(CultureInfo.InvariantCulture, $"{{ \"name\": \"G{g}\", \"position\": [{g}, 0, 0], \"children\": [");
            for (var c = 0; c < perGroup; c++)
            {
                json.Append(c == 0 ? "" : ",");
                json.Append(CultureInfo.InvariantCulture,
                    $"{{ \"name\": \"C{c}\", \"position\": [0, {c}.5], \"layer\": 3, \"components\": [ {{ \"type\": \"BenchPart\", \"fields\": {{ \"weight\": {c}.25, \"label\": \"part\", \"link\": {{ \"ref\": \"G{g}\" }} }} }} ] }}");
            }

            json.Append("] }");
        }

        json.Append("] }");
        return json.ToString();
    }
}
