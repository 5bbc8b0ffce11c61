using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class SampleWorldCameraTests
{
    [Fact]
    public void In_the_shipped_home_the_camera_follows_the_player_inside_the_rail_limits_and_shows_the_death_screen()
    {
        var capture = new LogCapture();
        using var world = GameWorld.WithContent(capture);
        world.Scenes.Load("101Home");

        // The start-up scene's bank holds the persistent death sound.
        var bank = world.CreateEntity(PersistentSoundBank.ObjectName);
        bank.KeepAcrossLoads = true;
        var sounds = bank.Add<PersistentSoundBank>();
        (sounds.clips, sounds.clipIDs) = ([world.Resources.Load<SoundClip>("Sounds/Clips/death")], [2003]);
        world.RunFramesUntil(() => Player.player is not null && CameraController.controller is { currentRail: not null }, 20);
        var player = Player.player!;
        var rig = CameraController.controller!;
        player.MakeWeightless();
        world.RunFrames(5);
        Assert.Equal(CameraWorld.FieldOfView, rig.cam!.FieldOfView);

        // Limits 19.5 × 11 seen at depth 12 through a 16:9 view of 39.6° leave x in ±2.07 and y in ±1.18 about their
        // centre; the camera area's top at 2 cuts the height.
        var rail = rig.currentRail!;
        var area = rail.cameraArea!.WorldBounds();
        Assert.Equal(-2.32f, area.Min.X, 0.01f);
        Assert.Equal(1.82f, area.Max.X, 0.01f);
        Assert.Equal(-0.18f, area.Min.Y, 0.01f);
        Assert.Equal(2f, area.Max.Y, 0.01f);

        // Beyond the area's top right corner the camera stops at the corner; inside it, it centres on the player.
        player.Entity.Position = GameWorld.Marker(world, "101Home", "CameraCorner");
        world.RunFrames(120);
        Assert.Equal(new Vector3(1.82f, 2f, -12), Rounded(rig.Entity.Position));
        var inside = GameWorld.Marker(world, "101Home", "CameraInside");
        player.Entity.Position = inside;
        world.RunFrames(120);
        Assert.Equal(inside with { Z = -12 }, Rounded(rig.Entity.Position));

        CameraController.Death();
        var screen = Assert.Single(rig.deathScreens);
        var voice = screen.localAudio!;
        Assert.True(voice.IsPlaying);
        Assert.Equal(SoundPriority.PlayerPriority, voice.Priority);
        world.RunFrames(30);
        Assert.True(screen.zoomLevel < 90);

        CameraController.Spawn(0.5f);
        world.RunFramesUntil(() => !screen.IsAlive, 120);
        Assert.DoesNotContain(capture.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static Vector3 Rounded(Vector3 v) =>
        new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
}
