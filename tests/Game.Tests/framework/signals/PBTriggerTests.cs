/*
 * Checks the components that push buttons: each source, when its moment comes, pushes the
 * receivers on its own object. PushWorld builds the objects, a probe is a receiver that logs the
 * game time and a name, and Wake must come before any push because the sources collect their
 * receivers then. Most tests compare the whole log, so order, timing and missing pushes are
 * checked together. A probe can also call on to another source, which is how chains and loops are
 * made.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Triggers;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class PBTriggerTests
{
    [Fact]
    public void A_source_pushes_the_receivers_of_its_object_in_component_order_disabled_ones_too_but_none_added_later()
    {
        using var w = new PushWorld();
        var button = w.Object("Button");
        w.Probe(button, "first");
        var source = button.Add<PBTrigger>();
        // Disabled on purpose: a receiver's enabled state does not matter to a push, only its
        // presence on the object at Wake.
        w.Probe(button, "second").Enabled = false;
        w.Probe(w.Object("Elsewhere", button));
        w.Wake();
        // Added after the receivers were collected, so neither push reaches it.
        w.Probe(button, "late");

        source.PushButton();
        source.PushButton();

        Assert.Equal(["0.00 first", "0.00 second", "0.00 first", "0.00 second"], w.Log);
    }

    [Fact]
    public void A_chain_runs_depth_first_inside_the_first_push_and_skips_destroyed_receivers()
    {
        using var w = new PushWorld();
        var door = w.Object("Door");
        var second = door.Add<PBTrigger>();
        w.Probe(door, "door a");
        var gone = w.Probe(door, "door gone");
        w.Probe(door, "door b");
        var lever = w.Object("Lever");
        var first = lever.Add<PBTrigger>();
        // This probe pushes the door from inside its own push, so the door's receivers log before
        // lever b gets its turn.
        w.Probe(lever, "lever a", then: second.PushButton);
        w.Probe(lever, "lever b");
        w.Wake();
        // Destroyed after Wake, so the source has already collected it and has to pass over it
        // when pushing.
        gone.DestroyImmediate();

        first.PushButton();

        Assert.Equal(["0.00 lever a", "0.00 door a", "0.00 door b", "0.00 lever b"], w.Log);
    }

    [Fact]
    public void A_push_loop_is_dropped_past_64_nested_pushes_with_one_error_naming_the_source()
    {
        using var w = new PushWorld();
        var loop = w.Object("Loop");
        var source = loop.Add<PBTrigger>();
        // The probe pushes the source that pushed it, so every push nests one level deeper until
        // the guard drops it.
        w.Probe(loop, "again", then: source.PushButton);
        w.Wake();

        source.PushButton();
        var firstRun = w.Log.Count;
        source.PushButton();

        Assert.Equal(PBPushGuard.MaxDepth, firstRun);
        // The second run reaches the full depth again, which shows the guard unwound to 0 after
        // the first, yet the two runs together log a single error.
        Assert.Equal(2 * PBPushGuard.MaxDepth, w.Log.Count);
        var error = Assert.Single(w.Problems());
        Assert.Contains("/Loop#PBTrigger", error);
        Assert.Equal(0, PBPushGuard.Depth);
    }

    [Fact]
    public void Start_disable_and_scene_sources_push_at_their_moments()
    {
        using var w = new PushWorld();
        var starter = w.Object("Starter");
        starter.Add<PBTriggerOnStart>();
        w.Probe(starter);
        var watcher = w.Object("Watcher");
        var disabled = watcher.Add<PBWhenDisabled>();
        w.Probe(watcher);
        var entered = w.Object("Entered");
        var enter = entered.Add<PBOnSceneEnter>();
        w.Probe(entered);

        w.Wake();
        w.World.RunFrames(3);
        // Frames last 0.02 s, so the clock reads 0.06 here. Disabling the component and
        // deactivating its object each push at once, while turning them on again pushes nothing.
        // Destroy takes effect in the next frame, hence the third Watcher line at 0.08.
        disabled.Enabled = false;
        disabled.Enabled = true;
        watcher.SetActive(false);
        watcher.SetActive(true);
        watcher.Destroy();
        w.World.RunFrame();
        // The scene hooks are called by hand; only the two enter calls push, not init or exit.
        ISceneBehaviour hooks = enter;
        hooks.OnSceneInit();
        hooks.OnSceneEnter();
        hooks.OnSceneExit();
        hooks.OnSceneEnter();

        Assert.Equal(["0.02 Starter", "0.06 Watcher", "0.06 Watcher", "0.08 Watcher", "0.08 Entered", "0.08 Entered"], w.Log);
        Assert.True(enter.Enabled);
    }

    /// <summary>
    /// The ball's velocity of (3, 4) has length 5. A limit of 4.99 lets the hard impact push, while
    /// a limit of 5 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    public void A_hard_impact_pushes_when_the_fast_planar_speed_reaches_its_limit_and_a_contact_source_on_every_contact(float limitSpeed, bool pushes)
    {
        using var w = new PushWorld();
        var wall = w.Object("Wall");
        wall.Position = new Vector3(2, 2, 0);
        wall.Add<BoxShape>();
        wall.Add<PBHardImpact>().limitSpeed = limitSpeed;
        wall.Add<PBOnContact>();
        w.Probe(wall);
        var ball = w.Object("Ball");
        var body = ball.Add<PhysicsBody>();
        // Without gravity the ball keeps its speed and heading from the origin to the wall, so the
        // impact speed is known.
        body.UseGravity = false;
        ball.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        w.Wake();
        body.Velocity = new Vector2(3, 4);

        w.World.RunFramesUntil(0.5);

        // Cutting five characters drops the time, as "0.12 Wall" becomes "Wall". One line comes
        // from the contact source in every case, and the second appears only if the hard impact
        // pushed too.
        Assert.Equal(pushes ? ["Wall", "Wall"] : ["Wall"], w.Log.ConvertAll(line => line[5..]));
    }

    [Theory]
    [InlineData("Player", true, false)]
    [InlineData("Hand", false, true)]
    [InlineData("Crate", false, false)]
    public void The_collision_and_beam_sources_push_only_for_the_player_and_the_beam_hand(string kind, bool collision, bool beam)
    {
        using var w = new PushWorld();
        var playerGate = w.Object("PlayerGate");
        PushWorld.TriggerBox(playerGate);
        playerGate.Add<PBCollisionTrigger>();
        w.Probe(playerGate);
        var beamGate = w.Object("BeamGate");
        PushWorld.TriggerBox(beamGate);
        beamGate.Add<PBOnBeamTriggerEnter>();
        w.Probe(beamGate);
        var body = w.Body(kind, 10);
        switch (kind)
        {
            case "Player":
                body.Add<Player>();
                break;
            case "Hand":
                body.Add<StaffChargeHand>();
                break;
            default:
                break;
        }

        w.Wake();
        w.World.RunFrame();
        // After one frame outside, the body is put into both gates at once. The entry is noticed
        // in the second frame, at 0.04, and the component on the body decides which gate pushes;
        // the crate has neither, so the log stays empty.
        body.Position = Vector3.Zero;
        w.World.RunFramesUntil(0.2);

        var expected = new List<string>();
        if (collision)
        {
            expected.Add("0.04 PlayerGate");
        }

        if (beam)
        {
            expected.Add("0.04 BeamGate");
        }

        Assert.Equal(expected, w.Log);
    }

    [Fact]
    public void A_boss_element_pushes_only_on_the_fight_event_of_its_condition()
    {
        // Every condition gets its own world, so log lines from one cannot count for another.
        foreach (var condition in System.Enum.GetValues<TriggerCondition>())
        {
            using var w = new PushWorld();
            var element = w.Object("Element");
            var source = element.Add<PBTriggerBossElement>();
            source.condition = condition;
            var heard = new List<string>();
            w.Probe(element);
            w.Wake();
            KingBossElement hooks = source;
            foreach (var (name, hook) in AllHooks(hooks))
            {
                // A hook that makes the log grow is one the source reacted to, so heard ends up
                // with the names of all the hooks that pushed.
                var before = w.Log.Count;
                hook();
                if (w.Log.Count > before)
                {
                    heard.Add(name);
                }
            }

            // Conditions are matched to hooks by name, with Reset as the one exception.
            var expected = condition == TriggerCondition.Reset ? "ResetFight" : condition.ToString();
            Assert.Equal([expected], heard);
        }
    }

    /// <summary>
    /// Each name must equal the text of its TriggerCondition. A new condition also needs an entry
    /// here, or nothing is heard for it and the test fails.
    /// </summary>
    private static (string Name, System.Action Hook)[] AllHooks(KingBossElement e) =>
    [
        ("ResetFight", e.ResetFight), ("StartFight", e.StartFight), ("StartStageOne", e.StartStageOne),
        ("StartStageTwo", e.StartStageTwo), ("StartStageThree", e.StartStageThree), ("CrownDead", e.CrownDead),
        ("KingDead", e.KingDead), ("ChargeAttackStart", e.ChargeAttackStart), ("ChargeAttackFinnish", e.ChargeAttackFinnish),
        ("LargeEnergyAttackStart", e.LargeEnergyAttackStart), ("SpinnersOn", e.SpinnersOn),
        ("SpinnersDoubleSpeed", e.SpinnersDoubleSpeed), ("SpinnersOff", e.SpinnersOff),
        ("KingEscalateLeft1", e.KingEscalateLeft1), ("KingEscalateLeft2", e.KingEscalateLeft2),
        ("KingEscalateRight1", e.KingEscalateRight1), ("KingEscalateRight2", e.KingEscalateRight2),
        ("KingEscalationReset", e.KingEscalationReset), ("CrownPickedUp", e.CrownPickedUp),
    ];
}
