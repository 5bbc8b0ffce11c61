/*
 * Tests the props that set charges, react to them or make sounds, each in a small world of 0.02 s
 * frames. xUnit builds a new instance for every test, so the world, clip table and sound store are
 * never shared between tests. The constructor registers the sound configuration and creates the
 * store; a test then builds its props, drives them by a direct call or by running frames, and
 * reads their public state. Flower and Prop build the props that need care over when they wake or
 * where they sit.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.SoundSets;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class MagnetPropTests : IDisposable
{
    private readonly MagnetWorld w = new();
    private readonly ClipTable table = new();
    private readonly SceneSounds store;

    public MagnetPropTests()
    {
        // The sound groups are built on the same table the store is then created from, and the
        // configuration is registered before any test makes a prop.
        w.World.Resources.Add(SoundConfig.AssetPath, new SoundConfig
        {
            flowerBoxPlatform = new FlowerBoxPlatformSounds { impact = SoundFixtures.Group(table, "impact"), break_loose = SoundFixtures.Group(table, "break_loose") },
            ingot = new IngotSounds { impactGround = SoundFixtures.Group(table, "impactGround") },
        });
        store = table.CreateStore(w.World, "Clips");
    }

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(3f)]
    [InlineData(0f)]
    public void A_charge_ball_forces_its_charge_on_the_player_for_its_duration_or_sets_it_plainly_and_is_gone(float duration)
    {
        var player = PlayerFixture.Player(w.World, new Vector3(0, 0, 0));
        var ball = w.World.CreateEntity("Ball").Add<MagnetBall>();
        ball.deliverCharge = Charge.Positive;
        ball.playerChargeDuration = duration;

        // The wall is a bare entity with nothing to charge, so the ball must survive this hit and
        // still deliver to the player.
        ball.Hit(w.World.CreateEntity("Wall"));
        Assert.False(ball.IsPendingDestruction);

        ball.Hit(player.Entity);

        Assert.Equal(Charge.Positive, player.Entity.Get<Attractor>()!.charge);
        // No frame runs after the hit, so the whole duration is still expected; with a duration of
        // 0 the charge is set but nothing is forced.
        Assert.Equal(duration, player.forcedCharge, 3);
        Assert.True(ball.IsPendingDestruction);
    }

    [Fact]
    public void A_flower_recharges_only_chargeable_boxes_of_another_charge()
    {
        var flower = Flower();
        var same = w.Box("Same", 3, 0, Charge.Negative, FieldShape.Square, volume: null);
        var other = w.Box("Other", 5, 0, Charge.Positive, FieldShape.Square, volume: null);
        var locked = w.Box("Locked", 7, 0, Charge.Positive, FieldShape.Square, volume: null, setup: a => a.chargeable = false);
        var changes = new List<string>();
        foreach (var a in new[] { same, other, locked })
        {
            // The recorder joins after the boxes are built, so the list holds only changes made
            // from here on.
            a.AddListener(new ChargeRecorder(a.Entity.Name, changes));
        }

        // The two boxes to be refused come first, while the flower is still idle; after an
        // accepted box the idle check could not tell a refusal from a delivery.
        flower.Target(same.Entity);
        flower.Target(locked.Entity);
        Assert.Equal(FlowerState.Idle, flower.state);

        flower.Target(other.Entity);

        Assert.Equal(["Other"], changes);
        Assert.Equal(Charge.Negative, other.charge);
        Assert.Equal(FlowerState.Delivering, flower.state);
        Assert.Null(flower.deliveryTarget);
    }

    [Fact]
    public void A_blinking_player_with_an_unchargeable_attractor_is_never_charged()
    {
        var flower = Flower(duration: 3f);
        var player = PlayerFixture.Player(w.World, new Vector3(0, 0, 0));
        player.blinking = true;

        // The flower's default charge is negative, so a player still positive afterwards shows
        // that nothing was delivered.
        flower.Target(player.Entity);

        Assert.Equal(Charge.Positive, player.Entity.Get<Attractor>()!.charge);
        Assert.Equal(0f, player.forcedCharge);
        Assert.Equal(FlowerState.Idle, flower.state);
    }

    [Fact]
    public void During_the_grace_period_the_player_is_charged_again_only_when_its_charge_differs()
    {
        var flower = Flower(duration: 3f);
        var player = PlayerFixture.Player(w.World, new Vector3(0, 0, 0));
        var attractor = player.Entity.Get<Attractor>()!;
        flower.Target(player.Entity);
        Assert.Equal(Charge.Negative, attractor.charge);
        Assert.Same(attractor, flower.deliveryTarget);
        // Moves the clock on by 0.2 s, so that a charge renewed by the next call would show as a
        // later end time.
        w.Run(10);
        var end = player.forcedChargeEndTime;

        flower.Target(player.Entity);
        Assert.Equal(end, player.forcedChargeEndTime);

        // Gives the player another charge than the flower's while the forced time still runs, the
        // one difference from the refused call above.
        attractor.SetCharge(Charge.Positive);
        flower.Target(player.Entity);
        Assert.True(player.forcedChargeEndTime > end);
        Assert.Equal(Charge.Negative, attractor.charge);
    }

    [Fact]
    public void A_player_staying_in_a_flower_has_the_forced_charge_renewed_about_once_a_second()
    {
        var flower = Flower(duration: 3f, trigger: true);
        PlayerFixture.Floor(w.World, top: -0.5f);
        var player = PlayerFixture.Player(w.World, new Vector3(0, 0, 0));
        var renewals = new List<double>();
        var last = player.forcedChargeEndTime;
        // 175 frames are 3.5 s. With gaps of 1.0 to 1.15 s, a first charge near the start is
        // followed by three more within about 3.45 s, while a fifth would need at least 4 s.
        for (var frame = 0; frame < 175; frame++)
        {
            w.Run(1);
            // A renewal is seen only as a changed end time. The starting value was read before the
            // first frame, so the first charge counts as well.
            if (player.forcedChargeEndTime != last)
            {
                last = player.forcedChargeEndTime;
                renewals.Add(w.World.Clock.GameTime);
            }
        }

        Assert.Equal(4, renewals.Count);
        var gaps = renewals.Zip(renewals.Skip(1), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 1.0, 1.15));
        Assert.Equal(FlowerState.Delivering, flower.state);
    }

    [Fact]
    public void The_end_of_a_delivery_brings_the_flower_back_to_idle()
    {
        var flower = Flower();
        var box = w.Box("Box", 3, 0, Charge.Positive, FieldShape.Square, volume: null);
        flower.Target(box.Entity);

        // No frame runs after the flower takes its target, so only this call can have ended the
        // delivery.
        flower.EndDeliver();

        Assert.Equal(FlowerState.Idle, flower.state);
    }

    [Fact]
    public void A_nullifier_sets_its_charge_on_what_enters_it()
    {
        var nullifier = w.World.CreateEntity("Nullifier");
        nullifier.Add<BoxShape>().trigger = true;
        nullifier.Add<Nullifier>();
        var box = w.Box("Box", 0, 0, Charge.Positive, FieldShape.Square, volume: null);

        // The box is built on top of the trigger, so it overlaps from the start and needs no
        // movement to enter.
        w.Run(2);

        Assert.Equal(Charge.Neutral, box.charge);
    }

    /// <summary>
    /// The ends stand at -5 and 5, so x = -6 and 6 lie past them and 0 between. The speed column is
    /// in units of 2: 1 means the starting 4 was halved to 2, and 2 means it stayed at 4.
    /// </summary>
    [Theory]
    [InlineData(Charge.Negative, -6f, 1f)]
    [InlineData(Charge.Positive, -6f, 2f)]
    [InlineData(Charge.Positive, 6f, 1f)]
    [InlineData(Charge.Negative, 6f, 2f)]
    [InlineData(Charge.Neutral, -6f, 2f)]
    [InlineData(Charge.Negative, 0f, 2f)]
    public void The_maze_limiter_halves_the_speed_of_a_negative_body_past_the_left_end_or_a_positive_one_past_the_right(Charge charge, float x, float speed)
    {
        var left = w.World.CreateEntity("Left");
        left.Position = new Vector3(-5, 0, 0);
        var right = w.World.CreateEntity("Right");
        right.Position = new Vector3(5, 0, 0);
        var box = w.Box("Box", x, 0, charge, FieldShape.Square, volume: null, setup: a =>
        {
            var limiter = a.Entity.Add<MazeXMovementLimiter>();
            limiter.leftTarget = left;
            limiter.rightTarget = right;
        });
        var body = box.Entity.Get<PhysicsBody>()!;
        // The limiter gets a frame to start before the velocity is set; the single frame after it
        // is the one measured.
        w.Run(1);
        body.Velocity = new Vector2(0, 4);

        w.Run(1);

        Assert.Equal(speed * 2f, body.Velocity.Y, 3);
    }

    [Fact]
    public void A_fake_bridge_collider_exists_only_strictly_between_the_magnet_edges()
    {
        var left = w.World.CreateEntity("LeftEdge");
        left.Position = new Vector3(-1, 0, 0);
        var right = w.World.CreateEntity("RightEdge");
        right.Position = new Vector3(2, 0, 0);
        // ToArray matters: a lazy Select would create new entities each time it was enumerated,
        // and the assertion would look at other pieces than the bridge holds.
        var pieces = new[] { -1f, 0f, 1.99f, 2f, 3f }.Select(x =>
        {
            var piece = w.World.CreateEntity("Piece");
            piece.Position = new Vector3(x, 0, 0);
            return piece;
        }).ToArray();
        var bridge = w.World.CreateEntity("Bridge").Add<MagnetJointAutoBridge>();
        bridge.targetMagnetLeftEdge = left;
        bridge.targetMagnetRightEdge = right;
        bridge.fakeBridgeColliders = pieces!;

        w.Run(1);

        // In the order of the x values: -1 and 2 lie exactly on the edges and are off, 1.99 is
        // just inside and on.
        Assert.Equal([false, true, true, false, false], pieces.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void An_independent_attractor_ignores_its_scene_and_keeps_its_charge()
    {
        var entity = w.World.CreateEntity("Independent");
        var attractor = entity.Add<IndependentAttractor>();
        attractor.SetCharge(Charge.Positive);

        // The scene hooks are called by hand, since this attractor belongs to no loaded scene.
        attractor.OnSceneInit();
        attractor.OnSceneExit();

        Assert.True(attractor.Enabled);
        Assert.Equal(Charge.Positive, attractor.charge);
    }

    [Fact]
    public void A_magnet_fly_drifts_by_small_random_pushes()
    {
        var fly = w.Box("Fly", 0, 0, Charge.Negative, FieldShape.Square, volume: null, setup: a => a.Entity.Add<MagnetFly>());
        var magnet = fly.Entity.Get<MagnetFly>()!;
        var forces = new HashSet<Vector3>();
        for (var i = 0; i < 150; i++)
        {
            w.Run(1);
            forces.Add(magnet.currentForce);
            Assert.InRange(magnet.currentForce.X, -0.4f, 0.4f);
            Assert.InRange(magnet.currentForce.Y, -0.1f, 0.1f);
        }

        // Counts the distinct forces seen in 150 frames. At least 2 shows the push changes; at
        // most 7 shows it is held for many frames, since a new draw each frame would give far
        // more.
        Assert.InRange(forces.Count, 2, 7);
        // The box has no proximity volume and feels no gravity, so its motion comes from the
        // pushes.
        Assert.NotEqual(Vector2.Zero, fly.Entity.Get<PhysicsBody>()!.Velocity);
    }

    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.7f, 1f)]
    [InlineData(2f, 2f)]
    public void A_flower_box_platform_sounds_impacts_by_the_box_thresholds(float speed, float scale)
    {
        var platform = Prop<FlowerBoxPlatform>();

        platform.Impact(speed);

        var playing = platform.audioSources!.pool.Where(s => s.IsPlaying).ToList();
        // Exact comparison is fine here, as the 0 comes unchanged from the test data; it marks the
        // speed too low to sound.
        if (scale == 0f)
        {
            Assert.Empty(playing);
            return;
        }

        // The scale multiplies the 96 before conversion, so 0.5 expects the volume for 48. Single
        // also fails if one impact starts two sources.
        Assert.Equal(SoundTool.DecibelToLinear(96f * scale), Assert.Single(playing).Volume, 4);
    }

    [Fact]
    public void A_flower_box_platform_sounds_its_joint_breaking_loose()
    {
        var platform = Prop<FlowerBoxPlatform>();
        platform.Entity.Add<PhysicsBody>().UseGravity = true;
        platform.Entity.Add<BoxShape>();
        var joint = platform.Entity.Add<FixedJoint>();
        // Low enough for the body's pull under gravity to break the joint within the three frames
        // below.
        joint.BreakForce = 0.5f;

        w.Run(3);

        var source = Assert.Single(platform.audioSources!.pool, s => s.IsPlaying);
        Assert.Equal("break_loose", source.Clip!.Name);
        Assert.Equal(SoundPriority.Default, source.Priority);
    }

    [Fact]
    public void An_ingot_sounds_every_impact_from_the_store_it_was_given()
    {
        var ingot = Prop<Ingot>();
        var given = new ClipTable();
        SoundFixtures.Add(given, "elsewhere");
        var other = given.CreateStore(w.World, "Other");
        ingot.SetSceneSounds(other);
        // Runs a frame after the store is handed over, so the check also shows that the ingot does
        // not go back to the store it sits under.
        w.Run(1);
        Assert.Same(other, ingot.sceneSounds);

        // This one is handed no store and must end up with the one whose entity is its parent.
        var fresh = Prop<Ingot>();
        Assert.Same(store, fresh.sceneSounds);
        fresh.Impact();
        Assert.Equal("impactGround", Assert.Single(fresh.audioSources!.pool, s => s.IsPlaying).Clip!.Name);
    }

    /// <summary>
    /// Creates the prop under the store's entity and runs one frame before returning it, because
    /// the tests read its audio sources and scene sounds straight away.
    /// </summary>
    private T Prop<T>()
        where T : Behavior, new()
    {
        var entity = w.World.CreateEntity(typeof(T).Name, store.Entity);
        var prop = entity.Add<T>();
        w.Run(1);
        return prop;
    }

    /// <summary>
    /// Builds the flower inactive and activates it last, so that it wakes with its duration and
    /// trigger already in place. Without a trigger it reacts only to direct Target calls; with one,
    /// a 2 × 2 area around the origin lets it meet the player by physics.
    /// </summary>
    private Flower Flower(float duration = 0f, bool trigger = false)
    {
        var entity = w.World.CreateEntity("Flower");
        entity.SetActive(false);
        if (trigger)
        {
            var box = entity.Add<BoxShape>();
            box.size = new Vector2(2, 2);
            box.trigger = true;
        }

        var flower = entity.Add<Flower>();
        flower.playerChargeDuration = duration;
        entity.SetActive(true);
        return flower;
    }
}
