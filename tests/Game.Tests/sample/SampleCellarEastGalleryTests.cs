using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Menus;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleCellarEastGalleryTests
{
    private const string Gallery = "/102Cellar/EastGallery/";

    private readonly LogCapture log = new();

    [Fact]
    public void A_jump_into_the_pipe_over_the_route_drops_the_player_down_the_quiet_shaft_and_the_gallery_drone_starts_on_walking_in()
    {
        using var world = Boot();
        var player = Player.player!;
        player.Entity.Position = Marker(world, "RouteReturn");
        world.RunFramesUntil(() => player.Grounded, 120, "on the route");

        var pipe = world.Find(Gallery + "Entrance/Pipe")!;
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.Entity.Position.X < pipe.Position.X + 0.8f, 120, "under the pipe");
        world.Input.Feed.KeyUp('a');
        world.RunFrames(20);
        Assert.InRange(player.Entity.Position.X, pipe.Position.X - 0.4f, pipe.Position.X + 0.4f);
        Assert.True(player.Entity.Position.Y > -1, "walking under the pipe takes nobody in");
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFramesUntil(() => player.Entity.Position.Y < -5, 60, "down the pipe");
        world.Input.Feed.KeyUp(KeyCodes.Space);

        // The fall down the shaft makes no rushing-air sound.
        world.RunFramesUntil(() => player.wooshSoundsMuted, 30, "in the shaft");
        world.RunFramesUntil(() => player.Grounded, 120, "at the shaft's foot");
        Assert.True(player.wooshSoundsMuted);
        Assert.True(world.Find("/102Cellar")!.Get<Scene>()!.turnedOn);

        var drone = Channel(AmbienceControllerIndex.A3);
        Assert.NotEqual("GalleryDrone", drone.currentName);
        WalkPast(world, player, 'd', world.Find(Gallery + "Ambience/DroneStart")!.Position.X + 1);
        world.RunFrames(30);
        Assert.False(player.wooshSoundsMuted);
        Assert.Equal("GalleryDrone", drone.currentName);
        Assert.True(drone.secondaryAudioSource!.IsPlaying && drone.secondaryAudioSource.Volume > 0);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_spring_button_turns_the_cogs_and_sends_a_wheel_that_knocks_the_rock_away_and_brings_the_bridge_down_over_the_pit()
    {
        using var world = Boot();
        var player = Player.player!;
        player.Entity.Position = Marker(world, "GalleryStart");
        world.RunFramesUntil(() => player.Grounded, 120, "at the shaft's foot");

        // A hop onto the button presses its key: the cogs above turn and the dispenser lets a wheel go on the shelf.
        var button = world.Find(Gallery + "SpringButton")!;
        var cog = world.Find(Gallery + "Cogs/CogBig")!.Get<PropertyClipPlayer>()!;
        var respawner = world.Find(Gallery + "Dispenser")!.Get<WheelRespawner>()!;
        WalkPast(world, player, 'd', button.Position.X - 1.2f);
        world.RunFrames(20);
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => At(player).X > button.Position.X - 0.65f, 60, "on the way to the button");
        world.Input.Feed.KeyUp('d');
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFramesUntil(() => respawner.wheel.Exists(), 120, "a wheel");
        Assert.True(cog.IsPlaying && cog["spin"]!.Speed > 0, "the cogs turn forward while the key is down");
        var wheel = respawner.wheel!;
        Assert.InRange(MathF.Abs(Vector3.Transform(Vector3.UnitY, wheel.FindChild("Look")!.Rotation).Z), 0, 0.01f);

        // Rolling, the wheel's sound rises with its spin.
        var roll = wheel.Get<SoundSource>()!;
        world.RunFramesUntil(() => MathF.Abs(wheel.Get<PhysicsBody>()!.AngularVelocity) > 2, 300, "the wheel rolls");
        Assert.True(roll.IsPlaying);
        Assert.True(roll.Volume > SoundTool.DecibelToLinear(40) && roll.Pitch < 1, "volume " + roll.Volume + ", pitch " + roll.Pitch);

        // Off the button the cogs run back.
        WalkPast(world, player, 'a', button.Position.X - 1);
        world.RunFramesUntil(() => cog["spin"]!.Speed < 0, 120, "the cogs run back");

        // The wheel knocks the rock down through the floor and trips the L-shape, whose arm comes down over the pit
        // and sweeps the old carpet plank away.
        var lshape = world.Find(Gallery + "Lshape")!;
        var carpet = world.Find(Gallery + "Carpet")!;
        var winch = lshape.FindChild("Winch")!.Get<SoundSource>()!;
        Assert.True(winch.IsPlaying, "the winch ratchets while the arm stands");
        world.RunFramesUntil(() => world.Find(Gallery + "Rock") is null, 900, "the rock falls away");
        world.RunFramesUntil(() => MathF.Abs(lshape.LocalEulerAngles.Z - 270) < 0.5f, 300, "the bridge is down");
        Assert.False(carpet.ActiveSelf);

        // Down, the bridge fades its winch out and stays down: its sensor has swung out of the next wheel's way.
        world.RunFramesUntil(() => !winch.IsPlaying, 120, "the winch falls silent");
        Assert.True(lshape.FindChild("Sensor")!.Position.X > 200, "the sensor is swung out of the gallery");

        // The L-shape's motor runs its engine loop through the compressor all along.
        var engine = lshape.FindChild("Motor")!.Get<AudioSourcePool>()!.exclusiveAudioSources[0];
        Assert.True(engine.IsPlaying && engine.Loop && Is(engine.Clip, "electric_hum"), "the engine loops");
        Assert.True(engine.Entity.Get<DynamicRangeFilter>() is { IsActiveAndEnabled: true } filter && Compressed(filter));

        // Over the button, where the rock stood and over the bridge, the way east is open.
        WalkPast(world, player, 'd', button.Position.X - 1.2f);
        world.Input.Feed.KeyDown(KeyCodes.Space);
        WalkPast(world, player, 'd', button.Position.X + 0.8f);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        var after = Marker(world, "AfterBridge").X;
        world.Input.Feed.KeyDown('d');
        for (var hop = 0; hop < 12 && player.Entity.Position.X <= after; hop++)
        {
            world.Input.Feed.KeyDown(KeyCodes.Space);
            world.RunFrames(10);
            world.Input.Feed.KeyUp(KeyCodes.Space);
            world.RunFrames(30);
        }

        world.Input.Feed.KeyUp('d');
        Assert.True(player.Entity.Position.X > after, "stopped at " + player.Entity.Position);
        Assert.False(player.dying);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_plate_opens_the_chamber_gate_for_good_the_chamber_stops_the_drone_and_the_charged_pad_sends_the_player_up_to_the_route()
    {
        using var world = Boot();
        var player = Player.player!;
        player.Entity.Position = Marker(world, "GalleryStart");
        world.RunFramesUntil(() => player.Grounded, 120, "at the shaft's foot");
        WalkPast(world, player, 'd', world.Find(Gallery + "Ambience/DroneStart")!.Position.X + 1);
        var drone = Channel(AmbienceControllerIndex.A3);
        world.RunFramesUntil(() => drone.currentName == "GalleryDrone", 60, "the drone");

        // East of the pit, the plate raises the gate and the game keeps it open.
        player.Entity.Position = Marker(world, "AfterBridge");
        world.RunFramesUntil(() => player.Grounded, 120, "past the bridge");
        var stop = world.Find(Gallery + "Ambience/DroneStop")!.Get<AmbienceTrigger>()!;
        var pad = world.Find(Gallery + "Pad")!;
        WalkPast(world, player, 'd', Marker(world, "Pad").X);
        Assert.NotEqual(Barrier.None, SavedGame.Current!.openBarriers & Barrier.Tower5);
        Assert.True(world.Find(Gallery + "ChamberGate/Gate")!.LocalPosition.Y > 5);

        // The chamber silences the drone, and while the player is inside its stop does not fire again.
        Assert.Equal(string.Empty, drone.currentName);
        Assert.True(stop.disabled);

        // The pad ticks as it charges and fires its tunnel at full charge.
        var pool = pad.Get<AudioSourcePool>()!;
        world.RunFramesUntil(() => pool.pool.Exists(s => s.IsPlaying && Is(s.Clip, "tick")), 40, "a tick");
        world.RunFramesUntil(() => player.Entity.Position.Y > -2, 120, "sent up");
        Assert.InRange(player.Entity.Position.X, Marker(world, "RouteReturn").X - 0.5f, Marker(world, "RouteReturn").X + 0.5f);
        Assert.True(world.Find("/102Cellar")!.Get<Scene>()!.turnedOn);
        world.RunFramesUntil(() => !stop.disabled, 30, "the chamber lets its stop go");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Stepping_off_the_pad_before_it_commits_winds_its_coil_sound_back_and_ends_with_the_return_sound()
    {
        using var world = Boot();
        var player = Player.player!;
        world.Find(Gallery + "ChamberGate")!.Get<TowerBarrier>()!.OpenBarrier();
        player.Entity.Position = Marker(world, "AfterBridge");
        world.RunFramesUntil(() => player.Grounded, 120, "past the bridge");
        WalkPast(world, player, 'd', Marker(world, "Pad").X);

        var pad = world.Find(Gallery + "Pad")!;
        var plateau = pad.Get<ReversableSound>()!.mAudioSource!.audioSource!;
        var pool = pad.Get<AudioSourcePool>()!;

        // Off again as soon as the coil winds up: the pad commits 1.2 s after the player steps on.
        world.RunFramesUntil(() => plateau.IsPlaying && pad.Get<TickLooper>()!.looping, 20, "the coil winds up");
        Assert.True(plateau.Pitch == 1 && Is(plateau.Clip, "electric_hum"), "the coil winds up");

        WalkPast(world, player, 'a', world.Find(Gallery + "PadArea")!.Position.X - 2);
        world.RunFramesUntil(() => plateau.Pitch == -1f, 30, "the coil winds back");
        world.RunFramesUntil(() => !plateau.IsPlaying, 120, "wound back");
        Assert.False(pad.Get<TickLooper>()!.looping);
        Assert.Contains(pool.pool, s => s.IsPlaying && Is(s.Clip, "zap"));
        Assert.True(player.Entity.Position.Y < -5, "the player stays in the gallery");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_gate_the_saved_game_holds_open_stands_open_as_soon_as_the_cellar_loads_on_continuing()
    {
        // Continue reads slot 1 back from the stores, so both worlds keep their saves in one folder of their own.
        var data = System.IO.Directory.CreateTempSubdirectory("brassholm-gallery-");
        using var cleanup = new TempFolder(data);
        using (var world = Boot(data.FullName))
        {
            var player = Player.player!;
            player.Entity.Position = Marker(world, "AfterBridge");
            world.RunFramesUntil(() => player.Grounded, 120, "past the bridge");
            WalkPast(world, player, 'd', world.Find(Gallery + "GatePlate")!.Position.X);
            Assert.NotEqual(Barrier.None, SavedGame.Current!.openBarriers & Barrier.Tower5);
        }

        var again = new LogCapture();
        using var next = TestWorld.Checked(new WorldOptions { Capture = again, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        GameStartup.Boot(next);
        GameWorld.ContinueGame(next);
        Entity? gate = null;
        next.RunFramesUntil(() => (gate = next.Find(Gallery + "ChamberGate/Gate")) is not null && next.Find("/102Cellar")!.Get<Scene>()!.turnedOn, 900, "the cellar loaded");
        Assert.True(gate!.LocalPosition.Y > 5, "open at " + gate.LocalPosition.Y);
        Assert.Empty(again.At(LogLevel.Warning));
    }

    // Walks (the key held) until the player has passed x, then stops.
    private static void WalkPast(World world, Player player, char key, float x)
    {
        world.Input.Feed.KeyDown(key);
        for (var i = 0; i < 900 && !(key == 'd' ? At(player).X > x : At(player).X < x); i++)
        {
            world.RunFrame();
        }

        Assert.True(key == 'd' ? At(player).X > x : At(player).X < x, "walking past " + x + ", stopped at " + At(player));
        world.Input.Feed.KeyUp(key);
    }

    // Where the last step left the player: the route's keys go by it, whatever pose the frame shows.
    private static Vector3 At(Player player) => player.Entity.Get<PhysicsBody>()!.StepPosition;

    private static bool Is(SoundClip? clip, string name) => clip is not null && clip.Name.EndsWith("/" + name + ".wav", StringComparison.Ordinal);

    // A loud sample comes out of the compressor quieter, keeping its sign.
    private static bool Compressed(DynamicRangeFilter filter)
    {
        Span<float> samples = [0.9f, -0.9f];
        filter.ProcessBuffer(samples, 2);
        return samples[0] is > 0 and < 0.9f && samples[1] == -samples[0];
    }

    private static AmbienceController Channel(AmbienceControllerIndex index) => AmbienceController.controllers[(int)index];

    private static Vector3 Marker(World world, string name) => world.Find(Gallery + "Markers/" + name)!.Position;

    // A new game whose player has the home trail's abilities, standing at the cellar's start.
    private World Boot(string? data = null) => SampleCellarStart.Boot(log, data: data);
}
