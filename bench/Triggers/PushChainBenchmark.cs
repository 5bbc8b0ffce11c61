using BenchmarkDotNet.Attributes;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Triggers;

namespace Brassholm.Bench;

/// <summary>
/// One push down a chain of remote triggers without delay, each object holding a few receivers that do nothing
/// (toggles without a source): the cost of the walk over collected receivers and the nesting guard. Allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PushChainBenchmark
{
    private World world = null!;
    private WorldScope entered;
    private PBTrigger source = null!;

    [Params(1, 10, 40)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { FrameLengthNanoseconds = 20_000_000 });

        // The pushes run outside a frame, so the world is current for the benchmark's whole run.
        entered = world.Enter();
        Entity? next = null;
        for (var i = Depth; i >= 0; i--)
        {
            var link = world.CreateEntity("Link" + i);
            link.SetActive(false);
            for (var r = 0; r < 3; r++)
            {
                link.Add<PBAnimationTriggerToggle>();
            }

            if (next is not null)
            {
                link.Add<PBRemoteTrigger>().target = next;
            }

            if (i == 0)
            {
                source = link.Add<PBTrigger>();
            }

            link.SetActive(true);
            next = link;
        }

        world.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        entered.Dispose();
        world.Dispose();
    }

    [Benchmark]
    public void PushDownTheChain() => source.PushButton();
}
