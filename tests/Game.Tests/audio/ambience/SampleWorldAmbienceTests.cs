/*
 * Starts a new game in the sample world and follows two ambience controllers, one holding the home
 * hum and one the chime. The single test is a sequence: it waits for both sounds, lets the chime
 * end, then moves the player into the fade area and on to the start checkpoint, so each step
 * builds on the state the last one left. The log is read at the end, which makes a warning or
 * error from an earlier step fail the test too.
 */
using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SampleWorldAmbienceTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SampleWorldAmbienceTests() => world = GameWorld.WithContent(log);

    public void Dispose() => world.Dispose();

    private static AmbienceController Channel(AmbienceControllerIndex index) => AmbienceController.controllers[(int)index];

    /// <summary>
    /// Sets z to 0 and keeps the player's height. A player must exist already, so call it after the
    /// wait for the new game.
    /// </summary>
    private void Teleport(float x)
    {
        var player = Player.player!.Entity;
        player.Position = new Vector3(x, player.Position.Y, 0);
    }

    [Fact]
    public void The_home_scene_plays_its_hum_chimes_at_the_start_and_fades_the_hum_across_its_volume_area()
    {
        world.Scenes.Load("100 Menu Cutscene");
        GameWorld.StartNewGame(world);
        world.RunFramesUntil(() => Player.player is not null && Channel(AmbienceControllerIndex.A1).currentName == "HomeHum", 600);
        var hum = Channel(AmbienceControllerIndex.A1);
        var chime = Channel(AmbienceControllerIndex.A2);
        Assert.Equal(8, AmbienceController.controllers.Count);
        Assert.Equal(("HomeChime", AmbiencePriority.Primary), (chime.currentName, chime.currentPriority));
        Assert.Equal("Home hum", hum.trackName);

        world.RunFrames(180);
        var loop = hum.secondaryAudioSource!;
        Assert.Equal(SoundTool.DecibelToLinear(84), loop.Volume, 5);
        Assert.Equal((string.Empty, AmbiencePriority.Secondary), (chime.currentName, chime.currentPriority));

        // The area runs from level 60 at its left edge to the hum's 84 at its right edge; the player drifts a little
        // while it stands there, so the level is read against where it stands.
        var fade = world.Find("/101Home/Ambience/HumFade")!;
        var width = fade.Get<BoxShape>()!.size.X * fade.LossyScale.X;
        Teleport(fade.Position.X);
        world.RunFrames(60);
        // Share of the area's width that lies left of the player. With a centre of 100 and a width
        // of 10, a player at 101 gives (101 - 95) / 10 = 0.6, and so a level of 60 + 24 * 0.6 =
        // 74.4.
        var along = Math.Clamp((Player.player!.Entity.Position.X - (fade.Position.X - (width / 2))) / width, 0f, 1f);
        // Rules out both ends, where a constant level could pass as a fade.
        Assert.InRange(along, 0.1f, 0.9f);
        Assert.Equal(AmbienceControllerVolumeMode.None, hum.secondaryVolumeMode);
        Assert.Equal(60f + (24f * along), hum.secondaryVolumeTarget, 0.5f);
        Assert.Equal(SoundTool.DecibelToLinear(hum.secondaryVolumeTarget), loop.Volume, 4);

        Teleport(world.Find("/101Home/Checkpoints/Start")!.Position.X);
        world.RunFrames(60);
        Assert.Equal(84f, hum.secondaryVolumeTarget, 2);
        Assert.Same(loop, hum.secondaryAudioSource);
        Assert.True(loop.IsPlaying);
        Assert.Equal(SoundTool.DecibelToLinear(84), loop.Volume, 4);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
