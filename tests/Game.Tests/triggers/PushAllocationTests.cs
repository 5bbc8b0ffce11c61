/*
 * Checks that pushing allocates no memory once everything has warmed up. A lever's source pushes
 * through a relay to a counter on the door, while a timed source on another object keeps pushing
 * and playing its clip during the measured frames. The counters prove that pushes really arrived,
 * so a result of zero cannot come from an idle network.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class PushAllocationTests
{
    [Fact]
    public void Pushes_down_a_chain_and_a_looping_timed_source_allocate_nothing()
    {
        using var w = new PushWorld();
        var door = w.Object("Door");
        // Counts instead of using a PushProbe, whose formatted log line would itself allocate on
        // every push.
        var counter = door.Add<PushCounter>();
        var lever = w.Object("Lever");
        var source = lever.Add<PBTrigger>();
        lever.Add<PBRemoteTrigger>().target = door;
        var decor = w.Object("Decor");
        var clips = decor.Add<PropertyClipPlayer>();
        clips.AddClip(new PropertyClip("Sway", [], length: 0.1));
        clips.DefaultClip = "Sway";
        var timed = decor.Add<PBAnimationTrigger>();
        (timed.minimumWaitTime, timed.maximumWaitTime) = (0.02f, 0.1f);
        decor.Add<PushCounter>();
        w.Wake();
        // These frames and the push after them run each path once before measuring, so that
        // first-use allocations are not counted.
        w.World.RunFrames(60);
        source.PushButton();

        var least = Allocation.LeastOfThree(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                source.PushButton();
            }

            w.World.RunFrames(50);
        });

        Assert.Equal(0, least);
        // One warm-up push plus 100 from a single measured run makes 101.
        Assert.True(counter.Pushes >= 101);
        Assert.True(decor.Get<PushCounter>()!.Pushes > 10);
    }
}

/// <summary>A receiver that only counts.</summary>
internal sealed class PushCounter : Behavior, IPBListener
{
    public int Pushes { get; private set; }

    public void OnPushButton() => Pushes++;
}
