using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Brassholm.Engine;
using Brassholm.Testing;

namespace Brassholm.Bench;

/// <summary>
/// The frame loop's own cost: 0.02 s frames (one fixed step each) of objects with a frame step, a fixed step and a
/// routine waiting one frame. The floor makes the same calls by hand over lists built once: each hook a virtual call
/// behind an alive check and a try/catch, each routine one move to its next wait (and a read of it) in a try/catch.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class FrameLoopBenchmarks
{
    private readonly List<Component> fixedSteppers = [];
    private readonly List<Component> frameSteppers = [];
    private readonly List<IEnumerator<Wait>> routines = [];
    private World world = null!;
    private long waits;

    [Params(1_000, 10_000)]
    public int Entities { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        BenchmarkScenes.BuildFrameLoopScene(world, Entities);
        world.RunFrames(120);
        var found = new List<BenchmarkScenes.FixedStepper>();
        world.FindAllOfType(found);
        fixedSteppers.AddRange(found);
        var stepping = new List<BenchmarkScenes.FrameStepper>();
        world.FindAllOfType(stepping);
        frameSteppers.AddRange(stepping);
        for (var i = 0; i < Entities; i++)
        {
            routines.Add(Idle());
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>The floor: the fixed steps, the frame steps and one resumption per routine, each called by hand.</summary>
    [Benchmark(Baseline = true)]
    public void HandWrittenFloor()
    {
        foreach (var c in fixedSteppers)
        {
            if (c.IsAlive)
            {
                try
                {
                    c.OnFixedStep();
                }
                catch (InvalidOperationException)
                {
                }
            }
        }

        foreach (var c in frameSteppers)
        {
            if (c.IsAlive)
            {
                try
                {
                    c.OnStep();
                }
                catch (InvalidOperationException)
                {
                }
            }
        }

        foreach (var routine in routines)
        {
            try
            {
                if (routine.MoveNext())
                {
                    waits += (int)routine.Current.Kind;
                }
            }
            catch (InvalidOperationException)
            {
            }
        }
    }

    [Benchmark]
    public void Frame() => world.RunFrame();

    private static IEnumerator<Wait> Idle()
    {
        var count = 0L;
        while (true)
        {
            count++;
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>One headless frame of an empty world: the frame loop's fixed cost.</summary>
[MemoryDiagnoser]
[Config(typeof(RatioConfig))]
public class EmptyFrameBenchmark
{
    private World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });
        world.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void EmptyFrame() => world.RunFrame();
}
