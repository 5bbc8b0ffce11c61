/*
 * Kills the player in different ways and checks what Die changes at once, when the object
 * disappears and whether a new player follows. The constructor puts a player on a floor and runs a
 * few frames, so a test starts from a living player. Tests of the respawn also call Checkpoint,
 * which loads a small scene with a checkpoint whose target is a player template. Player.player,
 * SavedGame.Current and GameConfig.config are static state that these tests read or set. Timing is
 * counted in frames, from the lengths of the death clip and the respawn wait.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;
using A = Brassholm.Players.Player.Animations;

namespace Brassholm.Game.Tests.Players;

public sealed class PlayerDeathTests : IDisposable
{
    // Frames of 0.02 s: the fixture's death clips last 0.2 s, the respawn waits 1.5 s.
    private const int ClipFrames = 10;
    private const int RespawnFrames = 75;

    private readonly LogCapture log = new();
    private readonly World world;
    private readonly PlayerSoundsFixture sounds;
    private readonly Player player;

    public PlayerDeathTests()
    {
        world = PlayerFixture.World(log);
        sounds = new PlayerSoundsFixture(world);
        PlayerFixture.Floor(world);
        player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        world.RunFrames(3);
    }

    public void Dispose()
    {
        // The death screen test sets this static field; clearing it here keeps its template, which
        // belongs to a disposed world, out of later tests.
        GameConfig.config = null;
        sounds.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Cause, base name of the death clip and the drag expected on the body. A null clip means that
    /// the player vanishes without one; only the kill zone brakes the body, with a drag of 1000.
    /// </summary>
    public static TheoryData<CauseOfDeath, string?, float> Causes => new()
    {
        { CauseOfDeath.KillZone, "death_killzone", 1000 },
        { CauseOfDeath.OrbBeam, "death_killzone", 0 },
        { CauseOfDeath.Hit, "death_hit", 0 },
        { CauseOfDeath.Faint, "death_hit", 0 },
        { CauseOfDeath.Reset, "death_hit", 0 },
        { CauseOfDeath.Eaten, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Causes))]
    public void The_cause_picks_the_clip_and_the_drag_and_the_object_goes_when_the_clip_ends(CauseOfDeath cause, string? clip, float drag)
    {
        Assert.True(player.Die(cause));

        Assert.True(player.dying);
        Assert.False(player.canBlink);
        Assert.Equal(drag, player.localbody!.Drag);
        world.RunFrame();
        if (clip is null)
        {
            // With no clip to wait for, the player is gone after a single frame. Its fields can
            // still be read, and the current animation must not have been switched to the Nowhere
            // space.
            Assert.False(player.IsAlive);
            Assert.NotEqual(Player.AnimationSpace.Nowhere, player.currentAnimation.space);
            return;
        }

        // The suffix follows the player's abilities: this player has none, while the checkpoint
        // test, which grants the staff, expects a name ending in _staff.
        Assert.Equal(clip + "_none", player.currentAnimation.name);
        Assert.True(player.animations!.IsPlayingClip(clip + "_none"));
        // One frame has run already, so this makes nine and the clip of ten still plays. Two more
        // make eleven, and the player must be gone.
        world.RunFrames(ClipFrames - 2);
        Assert.True(player.IsAlive);
        Assert.Equal(drag, player.localbody.Drag);
        world.RunFrames(2);
        Assert.False(player.IsAlive);
    }

    [Fact]
    public void A_dead_player_comes_back_at_its_checkpoint_with_the_saved_abilities()
    {
        var checkpoint = Checkpoint();
        // Creates the current save that the next lines need; the checkpoint is then touched by a
        // direct call instead of walking into it.
        SavedGame.Load(static _ => { });
        checkpoint.CheckCheckpoint(player);
        // The glove is set only in the save and the staff only on the living player. The new
        // player has the glove and not the staff, which shows that its abilities come from the
        // save.
        SavedGame.Current!.glove = true;
        player.haveStaff = true;
        // The fixture's sprite has no clips for the staff.
        TestWorld.Of(world).Expect("no sprite clip named death_killzone_staff");

        player.Die(CauseOfDeath.KillZone);
        world.RunFramesUntil(() => !player.IsAlive, ClipFrames + 1, "the clip ends");
        // After 73 frames there must still be no player; the next call allows three more, so the
        // respawn has to fall around frame 75, which is 1.5 s.
        Assert.False(world.RunUntil(() => Player.player is not null, RespawnFrames - 2));
        world.RunFramesUntil(() => Player.player is not null, 3, "the new player");

        var respawned = Player.player!;
        Assert.Equal(checkpoint.Entity.Position.X, respawned.Entity.Position.X);
        Assert.Equal((true, false), (respawned.haveGlove, respawned.haveStaff));
        Assert.False(respawned.dying);
    }

    [Fact]
    public void A_player_that_touched_no_checkpoint_is_not_respawned()
    {
        // The checkpoint exists but nothing touches it, so what is missing is the touch and not
        // the place to respawn.
        Checkpoint();

        player.Die(CauseOfDeath.Hit);
        // 105 frames, 20 more than the clip and the respawn wait take together, so a late respawn
        // would show up too.
        world.RunFrames(ClipFrames + RespawnFrames + 20);

        Assert.False(player.IsAlive);
        Assert.Null(Player.player);
    }

    [Fact]
    public void Unforced_deaths_are_refused_while_blinking_or_ignoring_kill_zones_but_a_reset_still_kills()
    {
        player.blinking = true;
        Assert.False(player.Die(CauseOfDeath.KillZone));
        player.blinking = false;
        player.ignoreKillZones = true;
        Assert.False(player.Die(CauseOfDeath.Hit));
        Assert.False(player.dying);
        Assert.True(player.canBlink);

        player.blinking = true;
        // False is not a refusal here: the next assertion finds the player dying, although
        // blinking and ignoreKillZones are both still set. Read the dying field to learn the
        // outcome.
        Assert.False(player.ResetLastCheckpoint());

        Assert.True(player.dying);
        Assert.Same(A.death_hit, player.currentAnimation);
    }

    [Fact]
    public void A_second_death_while_dying_plays_no_second_clip_but_asks_for_the_death_screen_again()
    {
        var camera = world.CreateEntity("Camera").Add<CameraController>();
        // The template needs a CameraScreen, because the camera collects the screens it shows in
        // deathScreens, where the count and position are checked.
        GameConfig.config = new GameConfig { deathScreen = world.Resources.CreateTemplate("DeathScreen", static b => b.Add<MeshDrawable>().Add<CameraScreen>()) };

        player.Die(CauseOfDeath.KillZone);
        world.RunFrames(ClipFrames / 2);
        // Returns true although the player is already dying, so callers cannot take true to mean
        // that a new death has begun.
        Assert.True(player.Die(CauseOfDeath.Hit));

        Assert.Same(A.death_killzone, player.currentAnimation);
        Assert.Equal(2, camera.deathScreens.Count);
        Assert.Equal(new Vector3(0, 0, 1.01f), camera.deathScreens[1].Entity.LocalPosition);
        Assert.Same(camera.Entity, camera.deathScreens[1].Entity.Parent);
        // Five frames ran before the second death and six run now, eleven in all. Had the second
        // death restarted the ten-frame clip, the player would still be alive.
        world.RunFrames((ClipFrames / 2) + 1);
        Assert.False(player.IsAlive);
    }

    [Fact]
    public void A_death_hides_the_touch_controls_sends_the_haptic_and_frees_the_body_with_its_collider_reset_and_grab_hand_off()
    {
        var touch = world.CreateEntity("Touch").Add<TouchMobileController>();
        touch.EnableTouchOverlay(true);
        touch.SetMobileButtonOverlay(true);
        var hub = world.CreateEntity("Haptics").Add<HapticsBrassholm>();
        hub.SetHapticsBrassholm(true, true);
        var haptic = 0;
        hub.DeathEvent.AddListener(ms => haptic = ms);
        var carrier = world.CreateEntity("Carrier");
        player.Entity.SetParent(carrier);
        // Parent, body kind, collider and grab hand are put into unusual states first, so the
        // assertions show that Die undoes them and do not merely find defaults.
        player.localbody!.Kind = BodyKind.Kinematic;
        player.grabHand = world.CreateEntity("GrabHand", player.Entity).Add<GrabHand>();
        // Read before the custom collider replaces it, since this is the size the death must
        // restore.
        var size = player.box!.size;
        player._customCollider(new Vector2(0.3f, 0.2f), new Vector2(0.5f, 0.4f));

        player.Die(CauseOfDeath.Hit);

        Assert.Equal((false, false), (touch.touchOverlayEnabled, touch.buttonOverlayShown));
        Assert.Equal(500, haptic);
        Assert.Null(player.Entity.Parent);
        Assert.Equal(BodyKind.Dynamic, player.localbody.Kind);
        Assert.Equal((Vector2.Zero, size), (player.box.center, player.box.size));
        Assert.False(player.grabHand.Entity.ActiveSelf);
        Assert.Equal(player.gravityForce, player.gravity.Y);
    }

    [Fact]
    public void A_death_during_a_pickup_still_plays_out_and_destroys_the_player()
    {
        // The flag set during a pickup must not hold up the death: after eleven frames the clip
        // has ended and the player is gone.
        player.interruptsDisallowed = true;

        player.Die(CauseOfDeath.Hit);
        world.RunFrames(ClipFrames + 1);

        Assert.False(player.IsAlive);
    }

    private Checkpoint Checkpoint()
    {
        // The checkpoint starts on the default layer; the scene moves it to the trigger layer and says so.
        TestWorld.Of(world).Expect("to layer 'Etheral'");
        var template = world.Resources.CreateTemplate("Player", static b => b
            .Add<PhysicsBody>(body => body.UseGravity = false)
            .Add<BoxShape>()
            .Add<Player>()).Get<Player>()!;
        Checkpoint? checkpoint = null;
        // The builder fills the captured variable while the scene is made. The child comes before
        // the Scene component, because the checkpoints array takes the variable's value at that
        // moment and would otherwise hold null.
        world.Scenes.Register("Level", scene =>
        {
            scene.Root.Child("Start", b => b.At(4, 0.5f).Add<BoxShape>(box => box.trigger = true).Add<Checkpoint>(c => checkpoint = c));
            scene.Root.Add<Scene>(s => s.checkpoints = [checkpoint!]);
        });
        // Loaded additively, so the floor and the player from the constructor stay. The target can
        // be set only afterwards, when the checkpoint exists.
        world.Scenes.Load("Level", SceneLoadMode.Additive);
        world.RunFrame();
        checkpoint!.target = template.Entity;
        return checkpoint;
    }
}
