/*
 * Sends boxes and a player through tunnels, one-way passages and teleporters in a small simulated
 * world, then checks position, velocity, facing and charge. A typical test builds an exit, then an
 * entry whose policies refer to it, then a box flying right at speed 5 without gravity.
 * RunUntilSent steps frames until the box has jumped, after which the assertions read its
 * components. All helpers work on the one world held in w, which xUnit renews for each case by
 * constructing the class again and disposing it afterwards.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class TunnelTests : IDisposable
{
    private readonly MechanismWorld w = new();

    /// <summary>
    /// The colour config is registered under its asset path before a test body runs, so objects
    /// built there can already find it.
    /// </summary>
    public TunnelTests() => w.World.Resources.Add(ColorConfig.AssetPath, new ColorConfig());

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_box_moving_right_into_a_tunnel_whose_exit_is_turned_90_degrees_moves_up_after_one_step(float speedScale)
    {
        // The exit's angle turns the velocity and its speedScale multiplies it: (5, 0) at 90
        // degrees leaves as (0, 5) for scale 1 and as (0, 10) for scale 2.
        var exit = Exit(angle: 90, setup: t => t.speedScale = speedScale);
        Entry(("PhysicsBody", exit));
        var box = MovingBox();

        var body = RunUntilSent(box);
        w.World.RunFrame();

        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(5f * speedScale, body.Velocity.Y, 3);
    }

    /// <summary>
    /// MovingBox gives the magnet a positive charge, so the Ignore row expects Positive because the
    /// charge stays as it was.
    /// </summary>
    [Theory]
    [InlineData(ForceCharge.Neutral, Charge.Neutral)]
    [InlineData(ForceCharge.Negative, Charge.Negative)]
    [InlineData(ForceCharge.Ignore, Charge.Positive)]
    public void The_exit_recharges_a_magnetic_traveller_by_its_force_charge(ForceCharge forceCharge, Charge expected)
    {
        var exit = Exit(angle: 0, setup: t => t.forceCharge = forceCharge);
        Entry(("Attractor", exit));
        var box = MovingBox(magnet: true);

        // No extra frame follows here, unlike in the velocity tests: the new charge has to be in
        // place by the time the box has been moved.
        RunUntilSent(box);

        Assert.Equal(expected, box.Get<Attractor>()!.charge);
    }

    [Theory]
    [InlineData(FlipMode.Turn, 1f, true)]
    [InlineData(FlipMode.Turn, -1f, true)]
    [InlineData(FlipMode.TurnLeft, 1f, true)]
    [InlineData(FlipMode.TurnLeft, 0f, true)]
    [InlineData(FlipMode.TurnLeft, -1f, false)]
    [InlineData(FlipMode.TurnRight, -1f, true)]
    [InlineData(FlipMode.TurnRight, 0f, false)]
    [InlineData(FlipMode.Ignore, 1f, false)]
    public void Flip_modes_turn_by_the_sign_of_the_local_x_scale_and_zero_faces_right(FlipMode mode, float scaleX, bool turned)
    {
        var traveller = w.World.CreateEntity("Traveller");
        traveller.LocalScale = new Vector3(scaleX, 1, 1);

        TunnelPassage.Flip(traveller, mode);

        // The sign bit is compared instead of testing for less than zero, so that a zero scale can
        // count as turned. TurnLeft on 0 expects a negative sign, which -0 satisfies although -0 <
        // 0 is false; TurnRight on 0 expects the sign to stay positive.
        Assert.Equal(turned ? !float.IsNegative(scaleX) : float.IsNegative(scaleX), float.IsNegative(traveller.LocalScale.X));
    }

    [Fact]
    public void An_exit_turns_the_traveller_it_sends()
    {
        var exit = Exit(angle: 0, setup: t => t.flipMode = FlipMode.TurnLeft);
        Entry(("PhysicsBody", exit));
        var box = MovingBox();

        RunUntilSent(box);

        Assert.True(box.LocalScale.X < 0);
    }

    [Fact]
    public void A_policy_naming_no_component_type_or_one_the_object_lacks_leaves_it_where_it_goes()
    {
        var exit = Exit(angle: 90);
        // One policy names an unknown type, the other a real component that this box was built
        // without, so neither may match.
        Entry(("NoSuchThing", exit), ("Attractor", exit));
        var box = MovingBox();

        // At speed 5 a box covers 7.5 units in 1.5 seconds, from x = -2 to about 5.5, which clears
        // the limit of 4 asserted below. A height of 0 rules out the exit, which lies at y = 10.
        w.World.RunFramesUntil(1.5);

        Assert.True(box.Position.X > 4, "the box went on through the entry");
        Assert.Equal(0f, box.Position.Y, 3);
        // Exactly one warning is allowed: the unknown name is reported once, while a known type
        // that the object merely lacks stays silent.
        var warning = Assert.Single(w.Log.At(LogLevel.Warning));
        Assert.Contains("'NoSuchThing'", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_object_matching_several_policies_is_sent_once_by_the_last_match()
    {
        // This exit lies at x = -10 and sets another charge, so being sent here would show both in
        // the position and in the charge.
        var first = Exit(angle: 180, x: -10, setup: t => t.forceCharge = ForceCharge.Negative);
        var last = Exit(angle: 90, setup: t => t.forceCharge = ForceCharge.Neutral);
        // All four policies match the box, and the two exits alternate so that the result depends
        // on list order rather than on component type. The fourth entry wins, giving a neutral
        // charge and a velocity of (0, 5).
        Entry(("Attractor", first), ("PhysicsBody", last), ("Attractor", first), ("PhysicsBody", last));
        var box = MovingBox(magnet: true);

        var body = RunUntilSent(box);
        w.World.RunFrame();

        Assert.Equal(Charge.Neutral, box.Get<Attractor>()!.charge);
        Assert.Equal(5f, body.Velocity.Y, 3);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Fact]
    public void A_one_way_passage_moves_only_the_player_and_warps_the_camera_when_asked()
    {
        var camera = w.Object<CameraController>("Camera");
        var exitPoint = w.World.CreateEntity("Out");
        exitPoint.Position = new Vector3(20, 5, 0);
        exitPoint.LocalEulerAngles = new Vector3(0, 0, 90);
        w.Volume<MonoTunnel>("Passage", 0, 0, setup: t =>
        {
            t.exit = exitPoint;
            t.warpCamera = true;
            t.flipMode = MonoTunnelFlipMode.Turn;
        });
        // The box starts inside the passage at height -0.4 while the player crosses it at 0.4, so
        // both meet the same volume and only the Player component decides who is sent.
        var box = MovingBox(y: -0.4f);
        box.Position = new Vector3(0, -0.4f, 0);
        // Switched off, so that its own movement does not steer the body.
        var player = w.Box("Player", -2, 0.4f, gravity: false, setup: e => e.Add<Player>().Enabled = false);
        player.Get<PhysicsBody>()!.Velocity = new Vector2(5, 0);

        // The exit point is at x = 20, so the limit is raised to 15, well beyond the passage at
        // the origin.
        var body = RunUntilSent(player, x: 15);
        w.World.RunFrame();

        // The lower bound shows that the box kept moving, the upper one that it was not taken to x
        // = 20.
        Assert.True(box.Position.X > 0 && box.Position.X < 5, "the box went on through the passage");
        Assert.True(camera.waitingForRailWarp);
        Assert.True(player.LocalScale.X < 0);
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(5f, body.Velocity.Y, 3);
    }

    [Fact]
    public void Two_teleports_half_a_second_apart_leave_the_tunnel_off_one_second_after_the_first()
    {
        var tunnel = w.World.CreateEntity("Pad");
        tunnel.SetActive(false);
        var activator = w.Object<TunnelActivator>("Activator", a => a.tunnel = tunnel);
        var start = w.Now;

        activator.Teleport();
        w.World.RunFramesUntil(start + 0.5);
        activator.Teleport();
        // The second call at 0.5 s must not prolong the first: the tunnel is still on at 0.98 s
        // and off at 1.0 s, not at 1.5 s.
        w.World.RunFramesUntil(start + 0.98);
        Assert.True(tunnel.ActiveSelf);
        w.World.RunFramesUntil(start + 1.0);

        Assert.False(tunnel.ActiveSelf);
    }

    [Fact]
    public void The_teleporter_proxy_forwards_its_clip_events_to_the_tunnel_and_the_animation_area()
    {
        // The objects are built from the far end of the chain backwards, because each setup needs
        // a reference to the one before.
        var area = w.Volume<AnimationArea>("Area", 30, 0);
        var ender = w.Object<AnimationAreaEnder>("Ender", e => e.animationArea = area);
        var pad = w.World.CreateEntity("Pad");
        pad.SetActive(false);
        var activator = w.Object<TunnelActivator>("Activator", a => a.tunnel = pad);
        var proxy = w.Object<TeleporterProxy>("Proxy", p =>
        {
            p.tunnelActivator = activator;
            p.animationAreaEnder = ender;
        });

        proxy.Teleport();
        proxy.End();
        Assert.True(pad.ActiveSelf);
        Assert.True(area.ended);
        // End alone must not set endStopped; that is left to EndStop, called next.
        Assert.False(area.endStopped);
        proxy.EndStop();
        proxy.WaitAndGuarantee();

        Assert.True(area.endStopped);
        var warning = Assert.Single(w.Log.At(LogLevel.Warning));
        Assert.Contains("sceneLoadedGuarantee", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Exits sit at y = 10 and by default at x = 10, beyond the x = 5 at which RunUntilSent takes a
    /// traveller as sent.
    /// </summary>
    private Tunnel Exit(float angle, float x = 10, Action<Tunnel>? setup = null) =>
        w.Volume<Tunnel>("Exit", x, 10, setup: setup, angle: angle);

    /// <summary>
    /// The entry lies at the origin, in the path of MovingBox, and keeps the policies in the order
    /// given, which matters when several match.
    /// </summary>
    private Tunnel Entry(params (string Type, Tunnel Exit)[] policies) =>
        w.Volume<Tunnel>("Entry", 0, 0, setup: t =>
        {
            foreach (var (type, exit) in policies)
            {
                t.exitPolicies.Add(new ExitPolicy { triggingType = type, exit = exit });
            }
        });

    /// <summary>
    /// Without gravity the height stays constant, so any vertical speed comes from the exit. From x
    /// = -2 at speed 5 the centre reaches the origin after 0.4 s.
    /// </summary>
    private Entity MovingBox(bool magnet = false, float y = 0)
    {
        var box = w.Box("Box", -2, y, 0.5f, 0.5f, gravity: false, setup: e =>
        {
            if (magnet)
            {
                var attractor = e.Add<Attractor>();
                attractor.charge = Charge.Positive;
                attractor.ignoreSceneState = true;
            }
        });
        box.Get<PhysicsBody>()!.Velocity = new Vector2(5, 0);
        return box;
    }

    // Runs until the traveller has been moved out beyond x; its velocity is still the old one until the next step.
    private PhysicsBody RunUntilSent(Entity traveller, float x = 5)
    {
        // The cap of 100 frames turns a traveller that never gets there into a failed assertion
        // instead of an endless loop.
        for (var i = 0; i < 100 && traveller.Position.X < x; i++)
        {
            w.World.RunFrame();
        }

        Assert.True(traveller.Position.X >= x, "the traveller was sent on");
        return traveller.Get<PhysicsBody>()!;
    }
}
