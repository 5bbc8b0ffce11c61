/*
 * Tests what the King throws at the player: the energy wave, the large attack's speed, the bubble
 * that holds the player, the crown dimension and the burst sound. Wave and Bubble assemble their
 * subjects in a KingArena, and KingRig supplies a king whose remaining lives set the speeds. Most
 * tests measure distance or state after a fixed number of 0.02 s frames; the others run until a
 * flag flips, with a frame limit. Clip plays and hook calls are counted through the arena's log.
 */
using System;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFinal;

public sealed class KingAttackPropTests
{
    /// <summary>
    /// Fifty frames are one second, so speed 11 covers 11 units. Braking starts from the 10
    /// recorded at waking: after ten frames the factor is about 0.8, which gives a speed near 8 and
    /// not 8.8.
    /// </summary>
    [Fact]
    public void A_wave_raised_after_creation_travels_at_the_new_speed_and_brakes_from_the_speed_it_woke_with()
    {
        using var a = new KingArena();
        var wave = Wave(a, stopX: 100);
        wave.moveSpeed = 11;
        a.World.RunFrame();
        var x0 = wave.Entity.Position.X;
        a.World.RunFrames(50);
        Assert.Equal(11f, wave.Entity.Position.X - x0, 3);

        wave.SlowDown();
        a.World.RunFrames(10);

        Assert.Equal(10f, wave.originalMoveSpeed);
        Assert.Equal(10f * wave.accumulatedLoss, wave.moveSpeed, 4);
        Assert.InRange(wave.accumulatedLoss, 0.79f, 0.81f);
    }

    /// <summary>
    /// A wave at speed 10 covers 0.2 per step, twice the width of the allowed window, so it could
    /// jump from short of the stop to beyond it. Recording the furthest x in every frame catches an
    /// overshoot that a later correction would hide.
    /// </summary>
    [Fact]
    public void A_wave_ends_within_a_tenth_of_its_stop_without_overshoot_and_runs_its_end_once()
    {
        using var a = new KingArena();
        var wave = Wave(a, stopX: 3.05f);
        var furthest = 0f;
        a.World.RunFrames(2);

        wave.DestroySelfAfterEnd();
        a.World.RunFramesUntil(() => { furthest = MathF.Max(furthest, wave.Entity.Position.X); return !wave.move; }, 100, "the stop");

        Assert.True(furthest <= 3.05f);
        Assert.InRange(3.05f - wave.Entity.Position.X, 0, 0.1f);
        a.World.RunFrame();
        Assert.Equal(1, a.Count(KingEnergyAttack.EndClip));
        // Thirty frames are 0.6 s, enough for the 0.5 s end clip to finish, after which the wave
        // must have destroyed itself.
        a.World.RunFrames(30);
        Assert.False(wave.IsAlive);
    }

    /// <summary>
    /// Three lives give normal speed and each life lost adds 0.1. The value is read straight after
    /// the hook, so the hook must compute it from the lives left at that moment.
    /// </summary>
    [Theory]
    [InlineData(3, 1f)]
    [InlineData(2, 1.1f)]
    [InlineData(1, 1.2f)]
    public void The_large_attacks_waves_play_faster_as_the_king_loses_lives(int lives, float speed)
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        king.livesLeft = lives;
        var e = a.Object("LargeAttack");
        var controller = e.Add<KingLargeEnergyAttackController>();
        controller.king = king;
        e.SetActive(true);

        controller.LargeEnergyAttackStart();

        Assert.Equal(speed, controller.currentSpeed, 5);
    }

    /// <summary>
    /// The bubble's steps are also 0.1 per life, but from a higher base than the large attack: 1.2
    /// at two lives and 1.3 at one.
    /// </summary>
    [Theory]
    [InlineData(2, 1.2f)]
    [InlineData(1, 1.3f)]
    public void The_bubbles_speed_factor_grows_as_the_king_loses_lives(int lives, float factor)
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        king.livesLeft = lives;
        var bubble = Bubble(a, king, mirrored: false);
        a.World.RunFrame();

        Assert.Equal(factor, bubble.multiplier, 5);
    }

    /// <summary>
    /// The plain bubble guards x -1 and the mirrored one x 1. The border at 0 belongs to both, so a
    /// player exactly there is not missed by either.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, true)]
    [InlineData(false, -1f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(true, 0f, true)]
    [InlineData(true, 1f, true)]
    [InlineData(true, -1f, false)]
    public void A_bubble_guards_the_side_its_scale_faces_with_the_kings_own_x_on_both(bool mirrored, float playerX, bool guarded)
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        var bubble = Bubble(a, king, mirrored);

        Assert.Equal(guarded, bubble.OnGuardedSide(playerX));
    }

    /// <summary>
    /// The player at -3 is on the guarded side and the bubble's home is at -1, so the catch happens
    /// away from home and the carry has real distance to cover. The x comparison is exact, which
    /// requires the bubble to land on its home and not merely come close.
    /// </summary>
    [Fact]
    public void A_caught_player_is_carried_to_the_home_x_and_the_slash_follows()
    {
        using var a = new KingArena();
        var king = KingRig.Build(a);
        king.Entity.Position = new Vector3(0, 0, 0);
        var player = a.Player(new Vector3(-3, 0, 0));
        var bubble = Bubble(a, king, mirrored: false);
        a.World.RunFramesUntil(() => bubble.collidersOn, 300, "the catch");

        a.World.RunFramesUntil(() => bubble.atKing, 300, "the way home");

        Assert.Equal(bubble.origin!.Position.X, bubble.Entity.Position.X);
        Assert.Equal(King.State.BubbleSwordAttack, king.currentState);
        Assert.NotNull(player);
    }

    [Fact]
    public void A_reset_puts_the_crown_dimension_home_and_leaves_its_collider_and_kill_zone_on()
    {
        using var a = new KingArena();
        var recorder = a.Recorder("Conveyor");
        var e = a.Object("CrownDimension", new Vector3(4, 4, 0));
        var col = e.Add<BoxShape>();
        col.trigger = true;
        // Both colliders start disabled, so finding them enabled after the 0.3 s teleport clip
        // shows that the entrance turned them on.
        col.Enabled = false;
        var kill = a.Object("Kill", default, e);
        kill.Add<BoxShape>().trigger = true;
        kill.Get<BoxShape>()!.Enabled = false;
        var dimension = e.Add<KingCrownDimension>();
        dimension.killZone = kill.Get<BoxShape>();
        dimension.sprite = a.Sprites(kill, (KingCrownDimension.TeleportInClip, 0.3));
        e.SetActive(true);
        kill.SetActive(true);
        a.Manager(new Vector3(50, 0, 0), dimension, recorder);

        // The recorder's single KingEscalateLeft1 shows that the dimension starts the conveyor
        // through the manager.
        dimension.StartFight();
        a.RunUntil(a.Now + 0.4);
        Assert.True(col.Enabled && dimension.killZone!.Enabled);
        Assert.Equal(1, a.Count("KingEscalateLeft1"));
        e.Position = new Vector3(9, 9, 0);

        dimension.ResetFight();

        Assert.Equal(new Vector3(4, 4, 0), e.Position);
        Assert.True(col.Enabled && dimension.killZone.Enabled);
    }

    /// <summary>
    /// The reset must not cut the sound or leave it playing: a fader appears on the entity at once,
    /// and the source has stopped 0.6 s later.
    /// </summary>
    [Fact]
    public void A_reset_during_the_burst_fades_the_burst_sound_out()
    {
        using var a = new KingArena();
        var root = a.Object("Arena");
        var store = root.Add<Brassholm.Audio.SceneSounds>();
        (store.clips, store.clipIDs) = ([a.World.Resources.Load<SoundClip>("Sounds/Clips/thump")], [957]);
        var e = a.Object("Burst", default, root);
        var kz = e.Add<KingLargeEnergyAttackKZ>();
        root.SetActive(true);
        e.SetActive(true);
        a.World.RunFrame();

        kz.TurnOnKillZone();
        Assert.True(kz.currentSoundSource!.IsPlaying);
        kz.ResetFight();

        Assert.NotNull(e.Get<Brassholm.Audio.SoundFader>());
        a.RunUntil(a.Now + 0.6);
        Assert.False(kz.currentSoundSource.IsPlaying);
    }

    /// <summary>
    /// The stop entity is a plain marker placed along x. It is assigned before the wave wakes, and
    /// the short start clip lets the loop begin after 0.1 s.
    /// </summary>
    private static KingEnergyAttack Wave(KingArena a, float stopX)
    {
        var stop = a.World.CreateEntity("Stop");
        stop.Position = new Vector3(stopX, 0, 0);
        var e = a.Object("Wave");
        var wave = e.Add<KingEnergyAttack>();
        wave.sprite = a.Sprites(e, (KingEnergyAttack.StartClip, 0.1), (KingEnergyAttack.LoopClip, 1), (KingEnergyAttack.EndClip, 0.5));
        wave.stopTarget = stop;
        e.SetActive(true);
        return wave;
    }

    /// <summary>
    /// Home is taken from the king's position at this moment, one unit to the left even for a
    /// mirrored bubble, so the king must be placed first. Mirroring is only the sign of the x
    /// scale.
    /// </summary>
    private static KingAntiEscapeBubble Bubble(KingArena a, King king, bool mirrored)
    {
        var home = a.World.CreateEntity("BubbleHome");
        home.Position = king.Entity.Position + new Vector3(-1, 0, 0);
        var e = a.Object("Bubble", home.Position);
        e.LocalScale = new Vector3(mirrored ? -1 : 1, 1, 1);
        var body = e.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;
        var inside = e.Add<CircleShape>();
        (inside.radius, inside.trigger) = (0.8f, true);
        var bubble = e.Add<KingAntiEscapeBubble>();
        bubble.containmentCollider = inside;
        bubble.allSprites = [a.Sprites(e, (KingAntiEscapeBubble.StartClip, 0.2), (KingAntiEscapeBubble.LoopClip, 1), (KingAntiEscapeBubble.BurstClip, 0.2))];
        // Origin and king are assigned after the wake, so nothing that depends on them can be read
        // until the bubble has run a frame.
        e.SetActive(true);
        (bubble.origin, bubble.king) = (home, king);
        return bubble;
    }
}
