/*
 * Runs level props such as a respawning wheel, a walking sprite, pushers, a balloon, joints and
 * surfaces in a small simulated world. Each test places its entities, advances frames or a span of
 * game time, then checks velocities, positions, flags or log lines. The expected velocities are
 * worked out from force, mass and a 0.02 s physics step, so they depend on the world's timing.
 * Objects that must trigger something are often created outside a volume and then moved in, which
 * produces the entry the prop waits for.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Players;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class LevelPropTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no world is shared between
    /// tests, and Dispose releases it afterwards.
    /// </summary>
    private readonly MechanismWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_wheel_appears_under_its_scene_is_held_then_kinematic_rolls_when_released_and_goes_at_scene_enter()
    {
        var holder = w.World.CreateEntity("Level");
        var spawnpoint = w.World.CreateEntity("WheelStart");
        spawnpoint.Position = new Vector3(2, 3, 0);
        var source = w.World.CreateEntity("Wheel");
        // The source is only a pattern and stays switched off; the wheel under test is the
        // separate one the respawner exposes after Spawn.
        source.SetActive(false);
        source.Add<PhysicsBody>();
        source.Add<CircleShape>().radius = 0.5f;
        var respawner = w.Object<WheelRespawner>("Respawner", r =>
        {
            r.spawnpoint = spawnpoint;
            r.wheelSource = source;
            r.scene = holder;
        });

        respawner.Spawn();
        var wheel = respawner.wheel!;
        var body = wheel.Get<PhysicsBody>()!;
        Assert.Same(holder, wheel.Parent);
        Assert.Equal(new Vector3(2, 3, 0), wheel.Position);
        // This huge drag holds the wheel while its body is still dynamic. The checks at 0.08 s and
        // 0.1 s then bracket the moment it turns kinematic, and ReleaseWheel must undo the hold by
        // setting drag back to 0.
        Assert.Equal(1000f, body.Drag);
        var start = w.Now;
        w.World.RunFramesUntil(start + 0.08);
        Assert.Equal(BodyKind.Dynamic, body.Kind);
        w.World.RunFramesUntil(start + 0.1);
        Assert.Equal(BodyKind.Kinematic, body.Kind);

        respawner.ReleaseWheel();
        var held = wheel.Position.Y;
        w.World.RunFramesUntil(w.Now + 0.5);
        Assert.Equal(0f, body.Drag);
        Assert.True(wheel.Position.Y < held - 0.5f, "the released wheel falls");

        respawner.OnSceneEnter();
        // The wheel is checked after a frame, which leaves room for destruction at the end of the
        // frame.
        w.World.RunFrame();
        Assert.False(wheel.IsAlive);
    }

    [Fact]
    public void The_walker_with_three_cycles_fires_its_listeners_once_steps_three_times_and_hides_on_the_fourth_step()
    {
        var target = w.World.CreateEntity("Gate");
        var gate = target.Add<PushCounter>();
        var walker = w.Object<ExSpriteAnimationWalker>(
            "Walker",
            s =>
            {
                s.animationName = "walk";
                s.cycles = 3;
                s.delta = new Vector2(0.5f, 0.25f);
                s.startTarget = target;
            },
            before: e =>
            {
                e.Position = new Vector3(1, 1, 0);
                var player = e.Add<SpritePlayer>();
                // Two frames of 0.1 s make a 0.2 s clip, and only the second carries the WalkRight
                // event, so each play gives one step. Using nameof keeps the event tied to the
                // method if it is renamed.
                player.AddClip(new SpriteClip(
                    "walk",
                    null,
                    [new SpriteClipFrame(0, 0.1), new SpriteClipFrame(0, 0.1, [new AnimationEvent(nameof(ExSpriteAnimationWalker.WalkRight))])],
                    SpriteWrap.Once));
                player.DefaultClip = "walk";
                e.Add<SpriteDrawable>();
            });
        var sprite = walker.Entity.Get<SpriteDrawable>()!;
        Assert.False(sprite.Enabled);
        walker.OnPushButton();
        Assert.True(sprite.Enabled);

        // Four plays of the clip take about 0.8 s, so 2 s leaves ample time for three moves and
        // the fourth step that hides the sprite.
        w.World.RunFramesUntil(w.Now + 2);

        Assert.Equal(1, gate.pushes);
        Assert.Equal(0, walker.cycles);
        // Three steps of (0.5, 0.25) from (1, 1) give (2.5, 1.75); the fourth step must not move
        // it.
        Assert.Equal(new Vector3(2.5f, 1.75f, 0), walker.Entity.Position);
        Assert.False(sprite.Enabled);

        // Entering the scene restores both the starting position and the cycle count that the walk
        // had used up.
        walker.OnSceneEnter();
        Assert.Equal(new Vector3(1, 1, 0), walker.Entity.Position);
        Assert.Equal(3, walker.cycles);
    }

    [Fact]
    public void A_pusher_starts_on_its_name_pushes_once_per_frame_and_its_stopper_stops_it()
    {
        // Each frame here spans two physics steps, which tells a push per frame from a push per
        // step: ten frames add 8 to the speed, where pushing on every step would add 16.
        using var slow = new MechanismWorld(40_000_000);
        var load = slow.Box("Load", 20, 0, gravity: false);
        var mover = slow.Volume<AddForceOnNameEnter>("Mover", 0, 0, side: 2, setup: m =>
        {
            m.nameToTriggerBy = "Cart";
            m.gameObjectToMove = load;
        });
        slow.Volume<AddForceOnNameEnter>("Stopper", 5, 0, side: 2, setup: m =>
        {
            m.isThisTheStopperScript = true;
            m.nameToStopBy = "Cart";
            m.ifStopperPutMoverScriptHere = mover;
        });
        var cart = slow.Box("Cart", -3, 0, kind: BodyKind.Kinematic);
        cart.Position = new Vector3(0, 0, 0);
        slow.World.RunFrame();
        Assert.True(mover.forceIt);
        // Read after the frame that started the mover, so any push already given in it is left out
        // of the sum.
        var before = load.Get<PhysicsBody>()!.Velocity.X;

        slow.World.RunFrames(10);
        // 40 N on 1 kg for one 0.02 s step per frame, though each frame holds two steps.
        Assert.Equal(before + (10 * 40 * 0.02f), load.Get<PhysicsBody>()!.Velocity.X, 3);

        // One move takes the cart out of the mover's volume and into the stopper's, which clears
        // forceIt on the mover it refers to.
        cart.Position = new Vector3(5, 0, 0);
        slow.World.RunFrame();
        Assert.False(mover.forceIt);
    }

    [Fact]
    public void A_pusher_with_an_empty_name_never_starts()
    {
        var load = w.Box("Load", 20, 0, gravity: false);
        var mover = w.Volume<AddForceOnNameEnter>("Mover", 0, 0, side: 2, setup: m => m.gameObjectToMove = load);
        // The mover's trigger name is left unset and this box has an empty name, so a bare
        // comparison of the two could match. The mover must refuse to start anyway.
        w.Box(string.Empty, 0, 0, kind: BodyKind.Kinematic);

        w.World.RunFrames(5);

        Assert.False(mover.forceIt);
        Assert.Equal(Vector2.Zero, load.Get<PhysicsBody>()!.Velocity);
    }

    /// <summary>
    /// The sign of the push follows the player's x offset from the accelerator: 0.5 gives +1 and
    /// -0.5 gives -1, while 0.2 lies inside the 0.25 dead band and gives none.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(-0.2f, 0)]
    [InlineData(0.5f, 1)]
    [InlineData(-0.5f, -1)]
    public void The_accelerator_pushes_away_from_the_player_and_not_within_a_quarter_unit_of_its_x(float playerX, int direction)
    {
        var wheel = w.Box("Wheel", 20, 0, gravity: false, mass: 5);
        w.Volume<RollingObjectAccelerator>("Accelerator", 0, 0, side: 4, setup: a =>
        {
            a.targetObject = wheel.Get<PhysicsBody>();
            a.force = new Vector3(2, 0, 0);
        });
        // The Player component is disabled, so it marks the box as the player without running its
        // own behaviour.
        w.Box("Player", playerX, 0, kind: BodyKind.Kinematic, setup: e => e.Add<Player>().Enabled = false);

        w.World.RunFrames(11);

        // Ten physics steps after the one that noticed the player, whatever the wheel's mass.
        Assert.Equal(direction * 2f * 0.02f * 10, wheel.Get<PhysicsBody>()!.Velocity.X, 4);
    }

    [Fact]
    public void The_balloon_lifts_by_700_newtons_in_every_physics_step()
    {
        var balloon = w.Box("Balloon", 0, 0, gravity: false, mass: 100, setup: e => e.Add<headbaloon>());

        w.World.RunFrames(5);

        // Here mass does count: 700 / 100 gives 7 units of acceleration, and five steps of 0.02 s
        // bring the speed to 0.7. Gravity is off, so only the lift shows.
        Assert.Equal(5 * 700f / 100f * 0.02f, balloon.Get<PhysicsBody>()!.Velocity.Y, 4);
    }

    [Fact]
    public void A_broken_fixed_joint_comes_back_with_its_break_force_when_its_object_is_enabled()
    {
        // The joint is added before the replacer, which needs one present when it wakes to learn
        // the break force. A 10 kg box exceeds a limit of 50 under any gravity above 5, so its
        // weight alone breaks the joint.
        var box = w.Box("Hanging", 0, 0, mass: 10, setup: e =>
        {
            e.Add<FixedJoint>().BreakForce = 50;
            e.Add<FixedJointReplacer>();
        });
        w.World.RunFrames(3);
        Assert.Null(box.Get<FixedJoint>());

        box.SetActive(false);
        box.SetActive(true);

        var joint = Assert.IsType<FixedJoint>(box.Get<FixedJoint>());
        Assert.Equal(50f, joint.BreakForce);
        Assert.Equal(50f, box.Get<FixedJointReplacer>()!.breakForce);
    }

    [Fact]
    public void A_replacer_without_a_joint_at_wake_warns_and_never_adds_one()
    {
        var box = w.Box("Loose", 0, 0, setup: e => e.Add<FixedJointReplacer>());
        box.SetActive(false);
        box.SetActive(true);
        // Neither re-enabling nor a direct call may create a joint, and the whole sequence must
        // log just one warning.
        box.Get<FixedJointReplacer>()!.Reconnect();

        Assert.Null(box.Get<FixedJoint>());
        var warning = Assert.Single(w.Log.At(LogLevel.Warning));
        Assert.Contains("/Loose", warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyable_surface_tells_the_bodies_on_it_at_once_when_it_is_switched_off_or_goes(bool destroy)
    {
        var floor = PlayerFixture.Floor(w.World);
        floor.Add<DestroyableWalkableSurface>();
        var box = PlayerFixture.TrackedBox(w.World, new Vector3(0, 0.5f, 0));
        // Gives the box time to settle, so the floor is in its contact list before it is removed.
        w.World.RunFrames(10);
        Assert.Contains(floor, box.objectsInContactAt[ContactAwareBody.Beneath]);

        // No frame runs between either removal and the checks, so the surface must clear the box's
        // contact list within the call itself.
        if (destroy)
        {
            floor.DestroyImmediate();
        }
        else
        {
            floor.SetActive(false);
        }

        Assert.DoesNotContain(floor, box.objectsInContactAt[ContactAwareBody.Beneath]);
        Assert.False(box.IsGrounded());
    }

    [Fact]
    public void A_carpet_surface_entering_a_disable_zone_is_switched_off()
    {
        w.Volume<FlyingCarpetSurfaceDisableZone>("Zone", 0, 0, side: 2);
        var carpet = w.Box("Carpet", 5, 0, kind: BodyKind.Kinematic, setup: e => e.Add<FlyingCarpetSurface>());
        // A control: the plank enters the same zone without a FlyingCarpetSurface and must stay
        // active.
        var plain = w.Box("Plank", 5, 3, kind: BodyKind.Kinematic);
        carpet.Position = Vector3.Zero;
        plain.Position = new Vector3(0, 0.5f, 0);

        w.World.RunFrame();

        Assert.False(carpet.ActiveSelf);
        Assert.True(plain.ActiveSelf);
        Assert.Equal(0.5f, carpet.Get<FlyingCarpetSurface>()!.friction);
    }

    /// <summary>
    /// Stands on the walker's start target and counts the pushes it receives, so a listener fired
    /// more than once would show.
    /// </summary>
    private sealed class PushCounter : Behavior, IPBListener
    {
        public int pushes;

        public void OnPushButton() => pushes++;
    }
}
