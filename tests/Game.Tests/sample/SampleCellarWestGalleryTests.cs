using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The gallery under the cellar's west half: its way in and out and its set pieces, played from its markers.</summary>
public sealed class SampleCellarWestGalleryTests
{
    private const string Gallery = "/102Cellar/WestGallery/";

    private readonly LogCapture log = new();

    [Fact]
    public void A_jump_into_the_pipe_beside_the_route_drops_the_player_through_a_hatch_that_shuts_onto_a_flower_box_that_breaks_loose_and_is_put_back_after_a_death()
    {
        using var world = Boot();
        var player = Player.player!;
        var pipe = Find(world, "Entrance/Pipe");
        var lid = Find(world, "Puzzles/Hatch/Lid");
        var planter = Find(world, "Puzzles/Planter/Box");
        var open = lid.Position.X;
        var hung = planter.Position;

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.Entity.Position.X > pipe.Position.X - 0.3f, 300, "under the pipe");
        world.Input.Feed.KeyUp('d');
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.Entity.Position.Y < -6, 60, "through the pipe");
        world.Input.Feed.KeyUp(KeyCodes.Space);

        // The drop from the chute breaks the flower box off its bracket: it falls with the player and sounds.
        world.RunFramesUntil(() => planter.Get<FixedJoint>() is null, 120, "the flower box breaks loose");
        Assert.EndsWith("tick.wav", planter.Get<AudioSourcePool>()!.pool[0].Clip?.Name, StringComparison.Ordinal);
        world.RunFramesUntil(() => player.Grounded && planter.Position.Y < -11.5f, 300, "down in the gallery");
        Assert.InRange(player.Entity.Position.X, 100.5f, 103);
        world.RunFrames(60);
        Assert.Equal(Find(world, "Puzzles/Hatch/Chute").Position.X, lid.Position.X, 2);
        Assert.NotEqual(open, lid.Position.X);
        Assert.True(world.Find("/102Cellar")!.Get<Scene>()!.turnedOn);
        Assert.Same(player, Player.player);
        Assert.False(player.dying);

        // A fall into the bridge's pit kills the player; the cellar's reset hangs the flower box back on its bracket.
        player.Entity.Position = Find(world, "Shell/Pit1/Fence").Position;
        world.RunFramesUntil(() => Player.player is { } next && next != player && next.Grounded, 900, "respawned");
        world.RunFramesUntil(() => planter.Get<FixedJoint>() is not null, 300, "the joint restored");
        Assert.Equal(200f, planter.Get<FixedJoint>()!.BreakForce);
        Assert.True(Vector3.Distance(hung, planter.Position) < 0.05f, "back at " + planter.Position);
        AssertQuiet();
    }

    [Fact]
    public void Jumps_into_the_coil_light_the_bars_one_by_one_per_collider_entering_and_the_fourth_raises_the_bridge_the_player_walks_over()
    {
        using var world = Boot();
        var player = Place(world, "BeforeBridge");
        var coil = Find(world, "Puzzles/ChargeBridge/Coil");
        var bridge = Find(world, "Puzzles/ChargeBridge/Bridge");
        var current = coil.Get<AlternatingCurrent>()!;
        var low = bridge.Position.Y;

        for (var jump = 0; jump < 4 && current.counter < 4; jump++)
        {
            // A short hop: the coil counts the player's body alone, not its hands as well.
            var before = current.counter;
            world.Input.Feed.KeyDown(KeyCodes.Space);
            world.RunFrames(4);
            world.Input.Feed.KeyUp(KeyCodes.Space);
            world.RunFramesUntil(() => player.Grounded, 120, "landed after jump " + jump);
            world.RunFrames(15);
            Assert.True(current.counter > before, "jump " + jump + " reached the coil");
            for (var bar = 1; bar <= 4; bar++)
            {
                Assert.Equal(bar <= current.counter, Find(world, "Puzzles/ChargeBridge/Bar" + bar).Get<SpriteDrawable>()!.Enabled);
            }
        }

        world.RunFramesUntil(() => bridge.Position.Y > -11.9f, 200, "the bridge risen");
        Assert.True(bridge.Position.Y > low + 2);

        // More entries change nothing: the bridge stays up.
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(10);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFramesUntil(() => player.Grounded, 120, "landed");
        Assert.Equal(5, current.counter);
        Assert.True(bridge.Position.Y > -11.9f);

        world.Input.Feed.KeyDown('d');
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(6);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        Reach(world, player, "BeforeMagnetBridge");
        world.Input.Feed.KeyUp('d');
        AssertQuiet();
    }

    [Fact]
    public void Pushing_the_wheel_to_the_curb_slides_the_magnet_two_units_a_turn_and_the_bridge_between_the_magnets_carries_the_player()
    {
        using var world = Boot();
        var player = Place(world, "BeforeMagnetBridge");
        var slider = Find(world, "Puzzles/MagnetBridge/Slider");
        var wheel = Find(world, "Puzzles/MagnetBridge/Wheel");
        var turns = slider.Get<AlternatingCurrent2>()!;
        var planks = Find(world, "Puzzles/MagnetBridge/Joint").Get<MagnetJointAutoBridge>()!.fakeBridgeColliders;
        var start = slider.Position.X;
        Assert.All(planks, plank => Assert.False(plank!.ActiveSelf));

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => wheel.Position.X > 119.8f, 600, "the wheel at the curb");
        world.RunFrames(30);
        world.Input.Feed.KeyUp('d');
        world.RunFrames(30);

        // Rolled right, the wheel turns clockwise: the magnet slides left two units per turn of its circumference.
        var rolled = -turns.revolutions;
        Assert.True(rolled >= 2, "turns " + rolled);
        Assert.InRange(start - slider.Position.X, 2 * (rolled - 1), 2 * (rolled + 1));
        Assert.All(planks, plank => Assert.True(plank!.ActiveSelf));

        world.Input.Feed.KeyDown('d');
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(6);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        Reach(world, player, "BeforeTrap");
        world.Input.Feed.KeyUp('d');
        AssertQuiet();
    }

    [Fact]
    public void The_charged_box_sparks_its_charge_to_the_beacon_falls_into_the_pit_where_the_bars_shut_over_it_and_the_button_brings_it_back()
    {
        using var world = Boot();
        var player = Place(world, "BeforeTrap");
        var box = Find(world, "Puzzles/BoxStation/GalleryBox");
        var home = box.Position;
        var trap = Find(world, "Puzzles/BarTrap/Trap");
        var rox = Find(world, "Puzzles/BarTrap/Rox").Get<BoxShape>()!;
        Assert.False(rox.Enabled);
        Assert.False(trap.Get<SpriteDrawable>()!.Enabled);

        // Charged, the box passes its charge on to the beacon, the sparks running between them.
        box.Get<IndependentAttractor>()!.SetCharge(Charge.Negative);
        var waves = Find(world, "Puzzles/BoxStation/GalleryBox/WaveParent").Get<ChargeWave>()!;
        world.RunFramesUntil(() => waves.waves.Count > 0, 60, "sparks");
        Assert.Same(waves, box.Get<BasicAttractor>()!.waveParent);
        Assert.Equal(Charge.Negative, Find(world, "Puzzles/BoxStation/Beacon").Get<Attractor>()!.charge);

        // Pushed over the edge, the box falls into the pit and the bars shut over it: the player walks over them.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => box.Position.Y < -13, 600, "the box falls into the pit");
        world.RunFramesUntil(() => rox.Enabled, 60, "the trap shuts");
        Assert.True(trap.Get<SpriteDrawable>()!.Enabled);
        Assert.True(trap.Get<SoundSource>()!.IsPlaying);
        Reach(world, player, "BeforeCollapse");
        world.Input.Feed.KeyUp('d');
        Assert.True(box.Position.Y < -13);

        // The button by the base puts the box back, then stays down until it is armed again.
        var button = Find(world, "Puzzles/BoxStation/Button").Get<BoxBaseButton>()!;
        world.RunFrames(30);
        Assert.False(button.resting);
        player.Entity.Position = button.Entity.Position with { Y = -11.3f };
        world.RunFramesUntil(() => Vector3.Distance(box.Position, home) < 0.6f, 60, "the box back on its base");
        Assert.True(button.resting);
        world.RunFramesUntil(() => !button.resting, 200, "the button armed again");
        AssertQuiet();
    }

    [Fact]
    public void The_clockwork_walker_steps_out_starts_the_float_magnet_and_the_boulder_it_sets_rolling_brings_the_slab_down_behind_the_player()
    {
        using var world = Boot();
        var walker = Find(world, "Puzzles/Clockwork/Walker");
        var floater = Find(world, "Puzzles/Clockwork/FloatMagnet");
        var cog = Find(world, "Puzzles/Clockwork/FloatMagnet/Cog");
        var slab = Find(world, "Puzzles/Collapse/Slab");
        var boulder = Find(world, "Puzzles/Collapse/Boulder");
        var sprite = walker.Get<SpriteDrawable>()!;
        var from = walker.Position.X;
        Assert.False(sprite.Enabled);

        // The player walking in winds the walker: it shows, its first step sends the float magnet right, and after
        // its four steps it hides again.
        var player = Place(world, "BeforeCollapse");
        world.RunFramesUntil(() => sprite.Enabled, 30, "the walker shows");
        world.RunFramesUntil(() => !sprite.Enabled, 300, "the walker hides after its steps");
        Assert.Equal(from + (4 * 0.7f), walker.Position.X, 2);
        world.RunFramesUntil(() => Vector3.Distance(floater.Position, Find(world, "Puzzles/Clockwork/RightEnd").Position) < FloatMagnetMover.ArriveDistance, 300, "the float magnet at its right end");
        Assert.NotEqual(0f, cog.LocalEulerAngles.Z);

        // Over the boulder, past the tripwire and over the slab: the boulder rolls after the player, and where it
        // reaches the far end the slab drops into the pit.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.Entity.Position.X > boulder.Position.X - 0.9f, 120, "before the boulder");
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(12);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        Reach(world, player, "BeforeLift");
        world.Input.Feed.KeyUp('d');
        world.RunFramesUntil(() => !boulder.Exists(), 300, "the boulder breaks at the catch");
        world.RunFramesUntil(() => slab.Position.Y < -13, 300, "the slab falls");
        Assert.False(player.dying);
        AssertQuiet();
    }

    [Fact]
    public void The_paternoster_lifts_the_player_to_the_ledge_its_cars_vanish_through_the_top_turn_and_the_pipe_there_leads_back_to_the_route()
    {
        using var world = Boot();
        var player = Place(world, "OnLift");
        var karts = Find(world, "Puzzles/Lift/Paternoster").Get<Elevator>()!.karts;
        var ledge = Find(world, "Shell/Ledge");

        // A car rising out of the floor lifts the player, who steps off right onto the ledge.
        world.RunFramesUntil(() => player.Entity.Position.Y > -10.5f, 900, "lifted by a car");
        world.RunFramesUntil(() => player.Entity.Position.Y > -8.05f, 300, "level with the ledge");
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.Entity.Position.Y > -8.5f && player.Entity.Position.X > ledge.Position.X - 1.5f && player.Grounded, 600, "on the ledge");

        // The car the player rode goes dark over the top turn and drops its contacts at once.
        var rode = Array.Find(karts, kart => kart.Entity.Position.X > 144.5f && kart.Entity.Position.Y > -9.5f)!;
        world.RunFramesUntil(() => !rode.Entity.ActiveSelf, 300, "the car vanishes in the top turn");
        world.RunFramesUntil(() => rode.Entity.ActiveSelf, 600, "the car is back");
        world.RunFrames(3);
        Assert.True(rode.Entity.Position.Y < -11, "back below the floor's top at " + rode.Entity.Position);

        var back = world.Find("/102Cellar/WestGallery/Markers/BackOnRoute")!;
        world.RunFramesUntil(() => player.Entity.Position.Y > -2, 300, "through the pipe home");
        world.Input.Feed.KeyUp('d');
        world.RunFrames(30);
        Assert.InRange(player.Entity.Position.X, back.Position.X - 1, world.Find("/102Cellar/Puzzles/FieldLift/HighWall")!.Position.X);
        Assert.True(player.Grounded);
        Assert.Same(player, Player.player);
        Assert.False(player.dying);
        AssertQuiet();
    }

    [Fact]
    public void A_rider_staying_on_a_car_loses_its_footing_the_moment_the_car_vanishes_in_the_top_turn()
    {
        using var world = Boot();
        var player = Place(world, "OnLift");
        var karts = Find(world, "Puzzles/Lift/Paternoster").Get<Elevator>()!.karts;
        world.RunFramesUntil(() => player.Entity.Position.Y > -8.6f, 900, "riding near the top");
        var car = Array.Find(karts, kart => kart.Entity.Position.X > 144.5f && kart.Entity.Position.Y > -9.5f)!;
        Assert.True(player.contactAwareBody!.IsGrounded());

        world.RunFramesUntil(() => !car.Entity.ActiveSelf, 120, "the car vanishes");
        Assert.False(player.contactAwareBody!.IsGrounded());
        world.RunFramesUntil(() => player.Entity.Position.Y < -10.5f, 120, "the rider drops to the floor");
        AssertQuiet();
    }

    // The cellar's clip store holds the flower box's and the ingots' sounds, so the shelf's ingots sound their landing.
    [Fact]
    public void The_ingots_dropped_on_the_shelf_sound_their_landing_from_the_cellars_clip_store()
    {
        using var world = Boot();
        var chute = world.Find("/102Cellar/SetPieces2/IngotChute")!.Get<SpawnerOnAwake>()!;
        world.RunFramesUntil(() => chute.targets.Count > 0, 600, "an ingot");
        var pool = chute.targets[0].Get<AudioSourcePool>()!;
        world.RunFramesUntil(() => pool.pool.Exists(s => s.Clip?.Name.EndsWith("tick.wav", StringComparison.Ordinal) == true), 300, "the landing sound");
        AssertQuiet();
    }

    private World Boot() => SampleCellarStart.Boot(log);

    private static Entity Find(World world, string path) => world.Find(Gallery + path) ?? throw new Xunit.Sdk.XunitException("no " + path);

    private static Player Place(World world, string marker)
    {
        var player = Player.player!;
        player.Entity.Position = Find(world, "Markers/" + marker).Position;
        world.RunFramesUntil(() => player.Grounded, 120, "standing at " + marker);
        world.RunFrames(40);
        return player;
    }

    // Walks on (the caller holds the key) until the player stands past the marker, alive.
    private static void Reach(World world, Player player, string marker)
    {
        var x = Find(world, "Markers/" + marker).Position.X;
        world.RunFramesUntil(() => player.Entity.Position.X > x && player.Grounded, 600, marker);
        Assert.False(player.dying);
    }

    private void AssertQuiet()
    {
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
