/*
 * Checks how a push travels through the relays: at once, after a delay, by name, round a loop, or
 * once per saved game. Each test builds objects in a PushWorld, sets their fields, calls Wake and
 * pushes by hand; probes on the targets then write "time label" lines that are compared with the
 * expected log. Components have to be added before Wake, because sources collect their receivers
 * on activation. Game time starts at 0, so an immediate push is logged as 0.00.
 */
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Triggers;

public sealed class PBRelayTests
{
    [Fact]
    public void A_remote_trigger_without_delay_pushes_its_target_inside_the_push_and_never_itself()
    {
        using var w = new PushWorld();
        var door = w.Object("Door");
        w.Probe(door);
        var relay = w.Object("Relay").Add<PBRemoteTrigger>();
        relay.target = door;
        var self = w.Object("Self");
        // The trigger shares its object with the probe it should reach. If the push came back to
        // the trigger as well, it would recurse until the push guard logs an error, so the empty
        // problem list matters as much as the log.
        var own = self.Add<PBRemoteTrigger>();
        own.target = self;
        w.Probe(self);
        w.Wake();

        relay.OnPushButton();
        own.OnPushButton();

        Assert.Equal(["0.00 Door", "0.00 Self"], w.Log);
        Assert.Empty(w.Problems());
    }

    [Fact]
    public void Delayed_pushes_each_wait_their_own_delay()
    {
        using var w = new PushWorld();
        var relay = DelayedRelay(w, 2);

        // The waits overlap: pushes at 0 and 0.5 with a delay of 2 end at 2.00 and 2.50, so the
        // second does not restart the first.
        relay.OnPushButton();
        w.World.RunFramesUntil(0.5);
        relay.OnPushButton();
        w.World.RunFramesUntil(3);

        Assert.Equal(["2.00 Door", "2.50 Door"], w.Log);
    }

    [Fact]
    public void Skip_delay_stops_the_latest_wait_sets_the_new_delay_for_good_and_pushes_with_it()
    {
        using var w = new PushWorld();
        var relay = DelayedRelay(w, 3);
        relay.delay_plus = 0.25f;

        relay.OnPushButton();
        w.World.RunFramesUntil(0.5);
        relay.OnPushButton();
        w.World.RunFramesUntil(1);
        // Two waits are running, due at 3.00 and 3.50. The skip cancels the later one and sets the
        // delay to 0.25 + delay_plus 0.25 = 0.5, which gives a push at 1.50. The push at 2 uses
        // the new delay and lands at 2.50, and the first wait still ends at 3.00.
        relay.SkipDelay(0.25f);
        w.World.RunFramesUntil(2);
        relay.OnPushButton();
        w.World.RunFramesUntil(4);

        Assert.Equal(0.5f, relay.delay);
        Assert.Equal(["1.50 Door", "2.50 Door", "3.00 Door"], w.Log);
    }

    [Fact]
    public void A_loop_of_remote_triggers_is_broken_off_with_one_error()
    {
        using var w = new PushWorld();
        var a = w.Object("A");
        var b = w.Object("B");
        var toB = a.Add<PBRemoteTrigger>();
        toB.target = b;
        b.Add<PBRemoteTrigger>().target = a;
        w.Probe(b);
        w.Wake();

        toB.OnPushButton();

        // Only B carries a probe, so one log line stands for two nested pushes, A to B and B to A.
        Assert.Equal(PBPushGuard.MaxDepth / 2, w.Log.Count);
        Assert.Contains("/A#PBRemoteTrigger", Assert.Single(w.Problems()));
    }

    [Fact]
    public void A_named_remote_trigger_warns_until_its_target_exists_and_looks_again_once_it_is_gone()
    {
        using var w = new PushWorld();
        var relay = w.Object("Relay").Add<PBNamedRemoteTrigger>();
        relay.target = "Gate";
        w.Wake();

        // No Gate exists yet, so this push produces the single expected warning and no log line.
        relay.OnPushButton();
        var gate = w.Object("Gate");
        w.Probe(gate, "first gate");
        w.Wake();
        relay.OnPushButton();
        gate.DestroyImmediate();
        var again = w.Object("Gate");
        w.Probe(again, "second gate");
        w.Wake();
        relay.OnPushButton();

        Assert.Equal(["0.00 first gate", "0.00 second gate"], w.Log);
        Assert.Equal(["PBNamedRemoteTrigger did not find any target with the name 'Gate'."], w.Problems());
        Assert.True(relay.initialized);
    }

    [Fact]
    public void A_trigger_delay_pushes_once_per_started_wait_but_never_for_a_wait_cut_by_its_scene_exit()
    {
        using var w = new PushWorld();
        var holder = w.Object("Delay");
        var delay = holder.Add<PBTriggerDelay>();
        delay.delay = 1;
        delay.startCountingOnWake = true;
        w.Probe(holder);
        w.Wake();

        w.World.RunFramesUntil(0.5);
        delay.PushButton();
        w.World.RunFramesUntil(0.6);
        delay.delay = 0.5f;
        delay.PushButton();
        w.World.RunFramesUntil(2);
        delay.PushButton();
        w.World.RunFramesUntil(2.1);
        // The waits started at 0 (delay 1), 0.5 (delay 1) and 0.6 (delay 0.5) have ended at 1.00,
        // 1.50 and 1.10. The one started at 2 would end at 2.50 and is cut here.
        delay.OnSceneExit();
        w.World.RunFramesUntil(4);

        Assert.Equal(["1.00 Delay", "1.10 Delay", "1.50 Delay"], w.Log);
        Assert.True(delay.Enabled);
    }

    private static PBRemoteTrigger DelayedRelay(PushWorld w, float delay)
    {
        var door = w.Object("Door");
        w.Probe(door);
        var relay = w.Object("Relay").Add<PBRemoteTrigger>();
        relay.target = door;
        relay.delay = delay;
        w.Wake();
        return relay;
    }
}

public sealed class PBPersistentOnceTests
{
    /// <summary>
    /// Tower1 is already open in the saved game and two pushes follow. None has no flag to
    /// remember, so both pass. Tower2 passes once, or twice when nothing is saved; with pushButton
    /// off its flag is recorded without a push. Tower1 | Pipes shows that one flag already open
    /// blocks the push and that Pipes is then not recorded.
    /// </summary>
    [Theory]
    [InlineData(Barrier.None, true, true, "0.00 Door|0.00 Door", Barrier.Tower1)]
    [InlineData(Barrier.Tower2, true, true, "0.00 Door", Barrier.Tower1 | Barrier.Tower2)]
    [InlineData(Barrier.Tower2, true, false, "", Barrier.Tower1 | Barrier.Tower2)]
    [InlineData(Barrier.Tower2, false, true, "0.00 Door|0.00 Door", Barrier.Tower1)]
    [InlineData(Barrier.Tower1, true, true, "", Barrier.Tower1)]
    [InlineData(Barrier.Tower1 | Barrier.Pipes, true, true, "", Barrier.Tower1)]
    public void It_passes_once_per_saved_game_recording_its_flag_as_told(Barrier barrier, bool save, bool pushButton, string expected, Barrier after)
    {
        using var w = new PushWorld();
        SavedGame.SaveBarrierOpen(Barrier.Tower1);
        var door = w.Object("Door");
        w.Probe(door);
        var once = w.Object("Once").Add<PBPersistentOnce>();
        (once.barrier, once.save, once.pushButton, once.target) = (barrier, save, pushButton, door);
        w.Wake();

        once.OnPushButton();
        once.OnPushButton();

        Assert.Equal(expected, string.Join('|', w.Log));
        SavedGame.Load(state => Assert.Equal(after, state.openBarriers));
    }
}
