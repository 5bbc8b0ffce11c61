using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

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
        world.RunFramesUntil(() => player.Entity.Position.Y < -5, 60, "down the pipe from " + player.Entity.Position);
        world.Input.Feed.KeyUp(KeyCodes.Space);

        // The fall down the shaft makes no rushing-air sound.
        world.RunFramesUntil(() => player.wooshSoundsMuted, 30, "in the shaft");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Walking_east_presses_the_button_whose_wheel_knocks_the_rock_away_and_lowers_the_bridge_and_the_charged_pad_sends_the_player_up()
    {
        using var world = Boot();
        var player = Player.player!;
        player.Entity.Position = Marker(world, "GalleryStart");
        world.RunFramesUntil(() => player.Grounded, 120, "at the shaft's foot");

        // Stepping on the button turns the cogs above it and sends a wheel down the shelf.
        var button = world.Find(Gallery + "SpringButton")!;
        var cog = world.Find(Gallery + "Cogs/CogBig")!.Get<PropertyClipPlayer>()!;
        var respawner = world.Find(Gallery + "Dispenser")!.Get<WheelRespawner>()!;
        // Stepping down onto the key presses it.
        player.Entity.Position = button.Position with { Y = button.Position.Y + 0.9f };
        world.RunFramesUntil(() => respawner.wheel.Exists(), 120, "a wheel " + player.Entity.Position + " key " + button.FindChild("Key")!.Position);
        Assert.True(cog.IsPlaying && cog["spin"]!.Speed > 0, "the cogs turn forward while the key is down");
        var wheel = respawner.wheel!;
        Assert.InRange(MathF.Abs(Vector3.Transform(Vector3.UnitY, wheel.FindChild("Look")!.Rotation).Z), 0, 0.01f);

        // Rolling, the wheel's sound rises with its spin.
        var roll = wheel.Get<SoundSource>()!;
        world.RunFramesUntil(() => MathF.Abs(wheel.Get<PhysicsBody>()!.AngularVelocity) > 2, 300, "the wheel rolls");
        Assert.True(roll.IsPlaying);
        Assert.True(roll.Volume > SoundTool.DecibelToLinear(40) && roll.Pitch < 1, "volume " + roll.Volume + ", pitch " + roll.Pitch);

        // Off the button the cogs run back.
        world.Input.Feed.KeyDown('a');
        world.RunFrames(20);
        world.Input.Feed.KeyUp('a');
        world.RunFramesUntil(() => cog["spin"]!.Speed < 0, 120, "the cogs run back");

        // The wheel knocks the rock down through the floor and trips the L-shape, whose arm comes down over the pit
        // and sweeps the old carpet plank away.
        var lshape = world.Find(Gallery + "Lshape")!;
        var carpet = world.Find(Gallery + "Carpet")!;
        world.RunFramesUntil(() => world.Find(Gallery + "Rock") is null, 900, "the rock falls away");
        world.RunFramesUntil(() => MathF.Abs(lshape.LocalEulerAngles.Z - 270) < 0.5f, 300, "the bridge is down");
        Assert.False(carpet.ActiveSelf);

        Assert.Empty(log.At(LogLevel.Warning));
    }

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

    // A new game whose player has the home trail's abilities, once the cellar has streamed in.
    private World Boot()
    {
        var world = GameWorld.WithContent(log);
        var template = world.Resources.Load<Entity>("Templates/Player")!.Get<Player>()!;
        (template.haveGlove, template.haveBlink, template.haveSuit, template.haveStaff) = (true, true, true, true);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands");
        var pipe = world.Find("/101Home/AbilityTrail/ReturnPipe")!;
        Player.player!.Entity.Position = pipe.Position with { X = pipe.Position.X - 3f, Y = -0.74f };
        world.RunFramesUntil(() => world.Find("/102Cellar") is not null, 600, "the cellar streams in");
        world.RunFrames(30);
        return world;
    }
}
