/*
 * Checks that push sources follow the entering and leaving of a streamed scene. Scene A holds an
 * enter source and a delay that starts counting when enabled, each with a probe adding to a shared
 * list. The player moves to scene B until A is turned off, then returns, and the list shows which
 * pushes happened.
 */
using System.Collections.Generic;
using Brassholm.Game.Tests.Framework;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class PushSceneHookTests
{
    [Fact]
    public void A_streamed_scene_pushes_its_enter_source_at_every_entry_and_its_exit_cuts_a_pending_delay()
    {
        var heard = new List<string>();
        using var c = new Corridor();
        c.Add("A", 0, ["B"], content: root =>
        {
            root.Child("Entered", e => e.Add<PBOnSceneEnter>().Add<PushProbe>(p => p.Then = () => heard.Add("enter")));
            root.Child("Delay", e => e
                .Add<PBTriggerDelay>(d => (d.delay, d.startCountingWhenEnabled) = (3, true))
                .Add<PushProbe>(p => p.Then = () => heard.Add("delay")));
        });
        c.Add("B", 1, ["A"]);
        c.Start("A", 0);
        c.Run(1);
        c.MoveTo(1);
        // Waits for the exit itself, so that the count taken below includes whatever leaving A
        // causes.
        c.World.RunFramesUntil(() => !c.Scene("A")!.turnedOn, 250);
        // The run of 4 outlasts the delay of 3, so a wait that survived the exit would be heard.
        c.Run(4);
        var beforeReturn = heard.Count;
        c.MoveTo(0);
        c.Run(4);

        // The exit leaves the delay enabled, so turning on again does not enable it anew and starts no wait.
        Assert.Equal(1, beforeReturn);
        Assert.Equal(["enter", "enter"], heard);
        Assert.True(c.Root("A")!.FindChild("Entered")!.Get<PBOnSceneEnter>()!.Enabled);
        Assert.True(c.Root("A")!.FindChild("Delay")!.Get<PBTriggerDelay>()!.Enabled);
    }
}
