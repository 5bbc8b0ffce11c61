using System;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Bench;

/// <summary>
/// N charged 1×1 boxes packed in rows on a floor, every one inside every other's proximity volume, charges alternating
/// and weak enough that the heap stays put; one 0.02 s frame (one physics step) per call. Beside it the same boxes
/// without magnet parts (the floor) and a plain row of the force maths for the N × (N − 1) pairs the boxes step.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class ChargedBoxClusterBenchmark
{
    private const int RowLength = 20;
    private World world = null!;
    private Vector2[] centres = [];
    private Vector2[] forces = [];

    [Params(10, 50, 200, 1000)]
    public int Boxes { get; set; }

    [GlobalSetup(Target = nameof(BoxesWithoutMagnets))]
    public void SetupPlain() => Build(magnets: false);

    [GlobalSetup(Target = nameof(ChargedBoxes))]
    public void SetupCharged() => Build(magnets: true);

    [GlobalSetup(Target = nameof(ForceMaths))]
    public void SetupMaths()
    {
        centres = new Vector2[Boxes];
        forces = new Vector2[Boxes];
        for (var i = 0; i < Boxes; i++)
        {
            centres[i] = Centre(i);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world?.Dispose();

    /// <summary>The floor: the same boxes as plain bodies, one frame.</summary>
    [Benchmark(Baseline = true)]
    public void BoxesWithoutMagnets() => world.RunFrame();

    /// <summary>The charged boxes, each with its attractor and a proximity volume reaching all the others, one frame.</summary>
    [Benchmark]
    public void ChargedBoxes() => world.RunFrame();

    /// <summary>The pair forces alone: the field of each box at each other box, limited, summed per box.</summary>
    [Benchmark]
    public void ForceMaths()
    {
        var size = Vector2.One;
        var limit = MathOfMagnets.StrongestAttractionStrengthNearBody(size, size);
        for (var i = 0; i < centres.Length; i++)
        {
            var sum = Vector2.Zero;
            for (var j = 0; j < centres.Length; j++)
            {
                if (i == j)
                {
                    continue;
                }

                var raw = MathOfMagnets.AttractionOfBody(centres[i], centres[j], size);
                var length = raw.Length();
                sum += length > 0f ? raw * (MathF.Min(length, limit) / length) : Vector2.Zero;
            }

            forces[i] = sum;
        }
    }

    private static Vector2 Centre(int i) => new((i % RowLength * 1.05f) - (RowLength * 0.525f), 0.5f + (i / RowLength * 1.02f));

    private void Build(bool magnets)
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        world.Resources.Add(ColorConfig.AssetPath, new ColorConfig());
        var floor = world.CreateEntity("Floor");
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.Add<BoxShape>().size = new Vector2(80, 1);
        for (var i = 0; i < Boxes; i++)
        {
            var box = world.CreateEntity("Box");
            box.SetActive(false);
            box.Position = new Vector3(Centre(i), 0);
            box.Add<PhysicsBody>();
            box.Add<BoxShape>();
            if (magnets)
            {
                var attractor = box.Add<Attractor>();
                attractor.charge = i % 2 == 0 ? Charge.Positive : Charge.Negative;
                attractor.fieldShape = FieldShape.Square;
                attractor.strength = 0.02f;
                var volume = world.CreateEntity("Volume", box);
                var shape = volume.Add<BoxShape>();
                shape.size = new Vector2(60, 60);
                shape.trigger = true;
                var proximity = volume.Add<AttractorProximity>();
                proximity.type = ProximityType.All;
                attractor.proximity = proximity;
            }

            box.SetActive(true);
        }

        world.RunFrames(250);
    }
}
