/*
 * Checks the spring button: a key pushed down against its spring fires the button, and its return
 * rearms it. SpringButtonRig supplies the world, the button, its key and counters for the press
 * and reload events; tests either drop a box on the key to go through the physics, or call Trig,
 * Reload and Release directly. Most of the cases cover a locking button, which holds its key on a
 * kinematic body, may save a barrier, hide or turn ghost, and needs a release or a new scene entry
 * to work again.
 */
using System;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class SpringButtonTests
{
    /// <summary>
    /// The box stays on the key for 1.5 s, yet the press counts once and the button is not ready
    /// while held down. Removing the box lets the spring push the key back, which rearms the
    /// button, and a second box then gives press number 2. The press clip follows the key: 0 at
    /// rest, 1 when fully down.
    /// </summary>
    [Fact]
    public void A_pressed_key_fires_once_per_press_and_the_spring_rearms_the_button()
    {
        using var rig = new SpringButtonRig();
        rig.Run(0.5);
        // Taken as a baseline, since reload events may already have come while the key settled;
        // the test later asks for growth, not for a fixed count.
        var reloadsAtRest = rig.Count("reload");
        Assert.Equal(0, rig.State("press").NormalizedTime, 2);

        var weight = rig.DropBox();
        rig.Run(1.5);
        Assert.Equal(1, rig.Count("press"));
        Assert.False(rig.Button.ready);
        Assert.Equal(1, rig.State("press").NormalizedTime, 2);

        weight.Destroy();
        rig.Run(1.5);
        Assert.True(rig.Count("reload") > reloadsAtRest);
        Assert.True(rig.Button.ready);
        Assert.Equal(0, rig.State("press").NormalizedTime, 1);

        rig.DropBox();
        rig.Run(1.5);
        Assert.Equal(2, rig.Count("press"));
        Assert.Empty(rig.Capture.At(LogLevel.Warning));
    }

    /// <summary>
    /// Calling the handlers directly imitates a key trembling at the trigger limit: the second Trig
    /// is swallowed because the first one cleared the ready state, and Reload sets it again.
    /// </summary>
    [Fact]
    public void A_key_that_bounces_at_the_trigger_limit_fires_only_once_until_it_reaches_a_recharge_limit()
    {
        using var rig = new SpringButtonRig();
        rig.Button.Trig();
        rig.Button.Trig();
        Assert.Equal(1, rig.Count("press"));

        rig.Button.Reload();
        rig.Button.Trig();
        Assert.Equal(2, rig.Count("press"));
    }

    /// <summary>
    /// Locking, the sound and the save happen with the press itself, while hiding comes later.
    /// hidManually is therefore set before hidden, which follows after the 0.2 s wait and the whole
    /// hide clip.
    /// </summary>
    [Fact]
    public void A_locking_button_locks_its_key_saves_its_barrier_and_hides_after_its_wait()
    {
        using var rig = new SpringButtonRig(b => (b.locking, b.useSaving, b.saveKey, b.willHide, b.waitBeforeHide) = (true, true, Barrier.Tower2, true, 0.2f), sounds: true);
        rig.Run(0.2);
        rig.DropBox();
        rig.World.RunFramesUntil(() => rig.Count("press") == 1, 200);

        Assert.Equal(BodyKind.Kinematic, rig.KeyBody.Kind);
        Assert.Equal(SpringButtonRig.Down, rig.Key.Entity.LocalPosition);
        Assert.True(rig.State("SpringButtonPersistentLock").Enabled);
        Assert.Equal(["activateButton"], PlayerSoundsFixture.Played(rig.Button.audioSources!));
        Assert.True(rig.Button.hidManually);
        Assert.False(rig.Button.hidden);
        Barrier saved = 0;
        SavedGame.Load(s => saved = s.openBarriers);
        Assert.Equal(Barrier.Tower2, saved);

        rig.Run(0.2 + SpringButtonRig.HideLength + 0.1);
        Assert.True(rig.Button.hidden);
        Assert.Equal(1, rig.State("SpringButtonPersistentHide").NormalizedTime, 3);
        Assert.Equal(5f, rig.World.Find("/Button/Shell")!.LocalPosition.Y, 3);

        // The box was never removed, so this second also shows that a locked key cannot fire or
        // save again.
        rig.Run(1);
        Assert.Equal(1, rig.Count("press"));
        Assert.Single(rig.Capture.Entries, e => e.Message.StartsWith("SaveBarrierOpen b = Tower2", StringComparison.Ordinal));
    }

    /// <summary>
    /// The barrier is saved before the first frame runs, so the button finds its bit set when it
    /// starts. It goes straight to the end pose, key down and hide clip at 1, without a press
    /// event.
    /// </summary>
    [Fact]
    public void A_saved_button_whose_bit_is_set_starts_pushed_and_hidden_without_firing_or_saving()
    {
        using var rig = new SpringButtonRig(b => (b.locking, b.useSaving, b.saveKey, b.willHide) = (true, true, Barrier.Tower2, true));
        SavedGame.SaveBarrierOpen(Barrier.Tower2);
        rig.Run(1);

        Assert.Equal(BodyKind.Kinematic, rig.KeyBody.Kind);
        Assert.Equal(SpringButtonRig.Down.Y, rig.Key.Entity.LocalPosition.Y, 3);
        Assert.True(rig.Button.hidden);
        Assert.False(rig.Button.ready);
        Assert.Equal(1, rig.State("SpringButtonPersistentHide").NormalizedTime, 3);
        Assert.Equal(0, rig.Count("press"));
        // The one entry comes from the test's own call above; a second would mean that the button
        // had saved again.
        Assert.Single(rig.Capture.Entries, e => e.Message.StartsWith("SaveBarrierOpen", StringComparison.Ordinal));
    }

    /// <summary>
    /// Nothing was saved, so the entry must undo the lock fully: both clips back at 0, the key
    /// dynamic and at its rest position. These are checked before another frame runs, so the reset
    /// has to be immediate.
    /// </summary>
    [Fact]
    public void An_unsaved_locking_button_that_hid_shows_released_and_unhidden_at_the_next_scene_enter()
    {
        using var rig = new SpringButtonRig(b => (b.locking, b.willHide) = (true, true));
        rig.Run(0.2);
        rig.Button.Trig();
        rig.Run(SpringButtonRig.HideLength + 0.1);
        Assert.True(rig.Button.hidden);

        rig.Button.OnSceneEnter();

        Assert.False(rig.Button.hidden);
        Assert.True(rig.Button.ready);
        Assert.Equal(0, rig.State("SpringButtonPersistentHide").NormalizedTime);
        Assert.Equal(0, rig.State("SpringButtonPersistentLock").NormalizedTime);
        Assert.Equal(BodyKind.Dynamic, rig.KeyBody.Kind);
        Assert.Equal(SpringButtonRig.Rest, rig.Key.Entity.LocalPosition);
        rig.Run(0.5);
        // Still the press from before the entry: putting the key back must not fire the button.
        Assert.Equal(1, rig.Count("press"));
    }

    /// <summary>
    /// The release plays the locking clip backwards, and the button stays locked until that has
    /// finished. It is checked 0.04 s before the clip's length and again 0.06 s after it, so
    /// rearming too early or too late would both fail.
    /// </summary>
    [Fact]
    public void Release_through_a_receiver_waits_the_whole_reversed_locking_clip_before_the_button_rearms()
    {
        using var rig = new SpringButtonRig(b => b.locking = true);
        var releaser = rig.World.CreateEntity("Releaser").Add<PBSpringButtonLockRelease>();
        releaser.springButton = rig.Button;
        rig.Run(0.2);
        rig.Button.Trig();
        rig.Run(1);
        Assert.Equal(BodyKind.Kinematic, rig.KeyBody.Kind);

        // The held key's joints rest, since the solver cannot join a kinematic body to the world.
        Assert.False(rig.Key.Entity.Get<SpringJoint>()!.Enabled);
        Assert.False(rig.Key.Entity.Get<SliderJoint>()!.Enabled);

        releaser.OnPushButton();
        rig.Run(SpringButtonRig.LockLength - 0.04);
        Assert.False(rig.Button.ready);
        Assert.Equal(BodyKind.Kinematic, rig.KeyBody.Kind);
        Assert.True(rig.State("SpringButtonPersistentLock").Speed < 0);

        rig.Run(0.1);
        Assert.True(rig.Button.ready);
        Assert.Equal(BodyKind.Dynamic, rig.KeyBody.Kind);
        Assert.Equal(0f, rig.World.Find("/Button/Lamp")!.LocalPosition.Y, 3);
        // Both joints must work again once the body is dynamic, otherwise the key would have no
        // spring to bring it back to rest.
        Assert.True(rig.Key.Entity.Get<SpringJoint>()!.Enabled && rig.Key.Entity.Get<SliderJoint>()!.Enabled);
        rig.Run(1);
        Assert.Equal(SpringButtonRig.Rest.Y, rig.Key.Entity.LocalPosition.Y, 1);
    }

    /// <summary>
    /// A ghosted button has its colliders turned into triggers. After the release they stay so
    /// while the player stands in the area, even 0.5 s past the end of the clip, since solid
    /// colliders would then appear around the player. The button is not ready during that time
    /// either.
    /// </summary>
    [Fact]
    public void Releasing_a_ghosted_button_turns_its_colliders_solid_only_once_the_player_has_left_its_area()
    {
        using var rig = new SpringButtonRig(b => (b.locking, b.willBecomeGhost, b.waitBeforeHide) = (true, true, 0.1f), sensitiveArea: true);
        var limit = rig.World.Find("/Button/Trig")!.Get<BoxShape>()!;
        var area = rig.World.Find("/Button/Sensitive")!.Get<BoxShape>()!;
        rig.Run(0.2);
        rig.Button.Trig();
        rig.Run(0.2);
        Assert.True(limit.trigger);
        Assert.Equal(4, rig.Button.ghostableTriggers.Count);
        // The sensitive area is a trigger by nature and must be left out, or the release would
        // make it solid too.
        Assert.DoesNotContain(area, rig.Button.ghostableTriggers);

        // The player is put into the area's field by hand, so no movement or contact is needed to
        // stand for entering and leaving.
        rig.Area!.player = TestPlayer.Create(rig.World, System.Numerics.Vector3.Zero);
        rig.Button.Release();
        rig.Run(SpringButtonRig.LockLength + 0.5);
        Assert.True(limit.trigger);
        Assert.False(rig.Button.ready);

        rig.Area.player = null;
        rig.Run(0.04);
        Assert.False(limit.trigger);
        Assert.True(rig.Button.ready);
    }

    /// <summary>
    /// The clip runs forward from the first key's entry, about 0.1 + 0.5 + 0.3 = 0.9 s, and the
    /// first key leaving changes nothing because the second is still inside. When that one leaves,
    /// the speed turns to -1 and the clip goes back from its current time, not from its end at 2 s.
    /// </summary>
    [Fact]
    public void Decor_in_an_animation_area_runs_back_from_where_it_stood_only_when_the_last_key_leaves()
    {
        using var rig = new SpringButtonRig();
        var decor = rig.World.CreateEntity("Decor").Add<PropertyClipPlayer>();
        decor.AddClip(new PropertyClip("slide", [new PropertyBinding("", PropertyTarget.PositionX, HermiteCurve.Linear(0, 0, 2, 2))], null, ClipWrap.Once, 2));
        (decor.DefaultClip, decor.PlayDefaultOnStart) = ("slide", false);
        var areaObject = rig.World.CreateEntity("AnimationArea");
        // Kept inactive until the shape and the targets are set, so the area does not start half
        // configured.
        areaObject.SetActive(false);
        areaObject.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        var box = areaObject.Add<BoxShape>();
        (box.size, box.trigger) = (new System.Numerics.Vector2(2f, 2f), true);
        areaObject.Add<SpringButtonAnimationArea>().targets = [decor];
        areaObject.SetActive(true);
        var first = VisitingKey(rig, "First");
        var second = VisitingKey(rig, "Second");
        var slide = decor["slide"]!;

        first.Position = areaObject.Position;
        rig.Run(0.1);
        second.Position = areaObject.Position;
        rig.Run(0.5);
        Assert.True(slide.Enabled);
        Assert.Equal(1, slide.Speed);

        first.Position = new System.Numerics.Vector3(20f, 0f, 0f);
        rig.Run(0.3);
        Assert.Equal(1, slide.Speed);

        second.Position = new System.Numerics.Vector3(20f, 0f, 0f);
        rig.Run(0.1);
        var turnedAt = slide.Time;
        Assert.Equal(-1, slide.Speed);
        // The last 0.1 s may already contain some backward running, which lowers the reading from
        // about 0.9 to no less than 0.8.
        Assert.InRange(turnedAt, 0.8, 0.95);
        rig.Run(0.4);
        Assert.Equal(turnedAt - 0.4, slide.Time, 2);
    }

    // A key on a kinematic body under the rig's button, moved by hand.
    private static Entity VisitingKey(SpringButtonRig rig, string name)
    {
        // Starts at x = -20, well away from the area at x = 10, so a test decides when the key
        // enters. It is switched on after body, shape and key component are all in place.
        var key = rig.World.CreateEntity(name, rig.Button.Entity);
        key.SetActive(false);
        key.Position = new System.Numerics.Vector3(-20f, 0f, 0f);
        var body = key.Add<PhysicsBody>();
        (body.Kind, body.UseGravity) = (BodyKind.Kinematic, false);
        key.Add<BoxShape>().size = new System.Numerics.Vector2(0.5f, 0.5f);
        key.Add<SpringButtonKey>();
        key.SetActive(true);
        return key;
    }
}
