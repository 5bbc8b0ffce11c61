/*
 * Builds single set pieces by hand in a bare mechanism world and checks how they answer to
 * signals, entries and repeated use. The Clip and Player helpers supply small animation players
 * that stand still until something starts them, so a playing clip is evidence that the piece under
 * test acted. Trigger-driven pieces are tested by placing kinematic bodies inside their boxes and
 * stepping a few frames. Each test has its own world, disposed with the test class.
 */
using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SetPieceTests : IDisposable
{
    private readonly MechanismWorld m = new();

    public void Dispose() => m.Dispose();

    /// <summary>
    /// The one binding moves Z from 0 to 1 over the whole length, so progress can be read from the
    /// clip's time. An end event, when named, is placed exactly at the length; otherwise the clip
    /// has no events.
    /// </summary>
    private static PropertyClip Clip(string name, double length = 0.5, ClipWrap wrap = ClipWrap.Once, string? endEvent = null) =>
        new(name, [new PropertyBinding("", PropertyTarget.PositionZ, HermiteCurve.Linear(0, 0, length, 1))], endEvent is null ? null : [new TimedEvent(length, endEvent)], wrap, length);

    private PropertyClipPlayer Player(string name, params PropertyClip[] clips)
    {
        var player = m.World.CreateEntity(name).Add<PropertyClipPlayer>();
        foreach (var clip in clips)
        {
            player.AddClip(clip);
        }

        // The first clip becomes the default, so at least one must be passed. Playing it on start
        // is switched off to keep the player idle until it is told to play.
        player.DefaultClip = clips[0].Name;
        player.PlayDefaultOnStart = false;
        return player;
    }

    [Fact]
    public void The_crusher_crushes_on_the_sixth_signal_across_a_scene_visit_and_opens_at_the_end_of_its_crush()
    {
        var ball = m.World.CreateEntity("Ball");
        var door = Player("Door", Clip("doorOpen"));
        var cog = Player("Cog", Clip("CogAnimation2"));
        var crusher = m.Object<VWCrusher>("Crusher", c => (c.vwBall, c.metalDoor, c.cogOne) = (ball, door, cog), before: e =>
        {
            e.Add<AudioSourcePool>();
            var clips = e.Add<PropertyClipPlayer>();
            clips.PlayDefaultOnStart = false;
            clips.AddClip(Clip("closed"));
            clips.AddClip(Clip("open"));
            // The event at 0.4 s calls FinishedCrush by name, which is how the crusher learns that
            // its crush has ended and it may open.
            clips.AddClip(Clip("crush", 0.4, endEvent: nameof(VWCrusher.FinishedCrush)));
        });
        var clips = crusher.Entity.Get<PropertyClipPlayer>()!;
        // Entering the scene hides the ball and plays the closed clip, the state the signals start
        // from.
        crusher.OnSceneEnter();
        Assert.False(ball.ActiveSelf);
        Assert.True(clips.IsPlayingClip("closed"));

        // One signal short of the crush. Leaving and entering again must neither lose the five nor
        // set off the crush.
        for (var i = 0; i < 5; i++)
        {
            crusher.OnPushButton();
        }

        crusher.OnSceneExit();
        crusher.OnSceneEnter();
        Assert.Equal(5, crusher.vwCount);
        Assert.False(clips.IsPlayingClip("crush"));

        crusher.OnPushButton();
        // The sixth signal resets the count at once, while the ball stays hidden until the crush
        // clip has finished.
        Assert.Equal(0, crusher.vwCount);
        Assert.True(clips.IsPlayingClip("crush"));
        Assert.True(cog.IsPlayingClip("CogAnimation2"));
        Assert.False(ball.ActiveSelf);

        m.World.RunFrames(30);
        Assert.True(clips.IsPlayingClip("open"));
        Assert.True(ball.ActiveSelf);
        // Either is accepted, since the door's half-second clip may still be running or may have
        // just ended.
        Assert.True(door.IsPlayingClip("doorOpen") || door["doorOpen"]!.NormalizedTime == 1);
        Assert.Empty(m.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void Alternating_current_lights_a_bar_on_each_of_three_entries_and_builds_the_bridge_from_the_fourth()
    {
        var bridge = Player("Bridge", Clip("bridge", 1, ClipWrap.ClampForever));
        var bars = new SpriteDrawable[4];
        for (var i = 0; i < 4; i++)
        {
            bars[i] = m.World.CreateEntity("Bar" + i).Add<SpriteDrawable>();
            // Bars start dark, so counting the enabled ones gives exactly those the current has
            // lit.
            bars[i].Enabled = false;
        }

        var current = m.Object<AlternatingCurrent>("Current", c =>
            (c.AnimationContainer, c.ActivationBar1, c.ActivationBar2, c.ActivationBar3, c.ActivationBar4) = (bridge.Entity, bars[0].Entity, bars[1].Entity, bars[2].Entity, bars[3].Entity),
            before: e => (e.Add<BoxShape>().trigger, e.LocalScale) = (true, new Vector3(2f, 2f, 1f)));
        var lit = new int[6];
        var bridgeTimes = new double[6];
        for (var i = 0; i < 6; i++)
        {
            // Each visitor is a new body that stays inside the trigger, so each round adds one
            // entry and no exit.
            m.Box("Visitor" + i, 0f, 0f, 0.3f, 0.3f, BodyKind.Kinematic, gravity: false);
            m.World.RunFrames(5);
            lit[i] = Array.FindAll(bars, b => b.Enabled).Length;
            bridgeTimes[i] = bridge["bridge"]!.Time;
        }

        // The first four entries light one bar each and the last two add none, while the counter
        // ends at 5 after six entries.
        Assert.Equal(5f, current.counter);
        Assert.Equal([1, 2, 3, 4, 4, 4], lit);
        // Index 2 is the third entry, when the bridge must still be at zero. From index 3 on its
        // time has to grow with each round, so later entries don't restart it.
        Assert.Equal(0, bridgeTimes[2]);
        Assert.True(bridge.IsPlayingClip("bridge"));
        Assert.True(bridgeTimes[3] > 0 && bridgeTimes[4] > bridgeTimes[3] && bridgeTimes[5] > bridgeTimes[4]);
    }

    [Fact]
    public void A_second_bar_trap_destroys_itself_and_the_first_one_shuts_with_its_trigger_box_sprite_and_sound()
    {
        var rox = m.World.CreateEntity("Rox").Add<BoxShape>();
        rox.Enabled = false;
        var first = m.Object<BarTrap>("Trap", t => t.Rox = rox, before: e =>
        {
            e.Add<SpriteDrawable>().Enabled = false;
            e.Add<SoundSource>();
            // The only transition needs active_trap to be set, so arriving in shut shows that the
            // trap set that trigger on its animator.
            e.Add<StateMachineRunner>().Definition = new StateMachineDefinition(
                [new StateParameter("active_trap", ParameterKind.Trigger)],
                [new MachineState("open"), new MachineState("shut")],
                [new StateTransition("open", "shut", [new TransitionCondition("active_trap", ConditionTest.Set)])]);
        });
        // Made while the first trap holds the static Instance; within two frames it must be gone
        // and the Instance unchanged.
        var second = m.Object<BarTrap>("Trap");
        m.World.RunFrames(2);
        Assert.False(second.Entity.IsAlive);
        Assert.Same(first, BarTrap.Instance);

        BarTrap.Instance!.ActiveTrap();
        m.World.RunFrames(2);

        Assert.True(rox.Enabled);
        Assert.True(first.spriteRenderer!.Enabled);
        Assert.Equal("shut", first.animator!.CurrentStateName);
    }

    [Fact]
    public void The_lid_closes_only_on_the_first_entry_of_the_player_and_the_l_shape_turns_only_for_a_tagged_object()
    {
        var lid = Player("Lid", Clip("lidClose1"));
        var lshape = Player("LShape", Clip("RotateLshape"));
        m.Object<CloseLid>("LidTrigger", c => c.lid = lid.Entity, before: e => e.Add<BoxShape>().trigger = true);
        m.Object<LshapeMover>("LTrigger", c => c.lshape = lshape.Entity, before: e =>
        {
            // Ten units away from the lid's trigger, so a body placed at one can't touch the
            // other.
            e.Position = new Vector3(10f, 0f, 0f);
            e.Add<BoxShape>().trigger = true;
        });

        // Stands in the L shape's trigger without a Tag, so it must not turn anything.
        var plain = m.Box("Plain", 10f, 0f, 0.3f, 0.3f, BodyKind.Kinematic, gravity: false);
        var player = m.Box("Player", 0f, 0f, 0.3f, 0.3f, BodyKind.Kinematic, gravity: false, setup: e => e.Add<Player>());
        m.World.RunFrames(3);
        Assert.False(lshape.IsPlayingClip("RotateLshape"));
        Assert.True(lid.IsPlayingClip("lidClose1"));

        // Stopping the clip first means that a clip seen playing later could only come from a
        // second start. The player is moved out, stepped, and moved back in to make a true second
        // entry.
        lid.Stop();
        player.Position = new Vector3(-5f, 0f, 0f);
        m.World.RunFrames(3);
        player.Position = Vector3.Zero;
        m.Box("Tagged", 10f, 0f, 0.3f, 0.3f, BodyKind.Kinematic, gravity: false, setup: e => e.Add<Tag>());
        m.World.RunFrames(3);
        Assert.False(lid.IsPlayingClip("lidClose1"));
        Assert.True(lshape.IsPlayingClip("RotateLshape"));
        Assert.True(plain.IsAlive);
    }
}
