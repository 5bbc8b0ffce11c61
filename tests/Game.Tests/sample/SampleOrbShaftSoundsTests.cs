/*
 * Walks the player into the orb shaft's sound retainer and checks that this loads the OrbSounds
 * scene and changes nothing else. The shaft is loaded beside the home scene, the player is placed
 * at its entrance and a held key takes him into the retainer. Level list, active states and camera
 * rail are recorded before the sound scene arrives and compared once it has been loaded for a
 * while.
 */
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleOrbShaftSoundsTests
{
    /// <summary>
    /// Serves both as the scene's name and as its root object's, so paths are built from it.
    /// </summary>
    private const string Shaft = "912OrbShaft";

    [Fact]
    public void Walking_in_from_the_shaft_entrance_loads_the_orb_sound_scene_once_without_touching_streaming_or_the_camera()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.contactAwareBody!.IsGrounded(), 600, "the player stands at home");
        world.Scenes.Load(Shaft, SceneLoadMode.Additive);
        world.RunFramesUntil(() => world.Find("/" + Shaft) is not null, 10, "the shaft loads");
        var retainer = world.Find("/" + Shaft + "/PlayerKit2/OrbSoundsRetainer")!.Get<SoundGroupRetainer>()!;

        var player = Player.player!;
        player.Entity.Position = world.Find("/" + Shaft + "/Checkpoints/Entrance")!.Position;
        world.RunFramesUntil(() => player.Grounded, 120, "the player lands at the entrance");
        // Proves that the walk, not the placing at the entrance, sets the retainer off.
        Assert.False(retainer.retaining);

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => retainer.retaining, 300, "the player walks into the retainer");
        world.Input.Feed.KeyUp('d');
        Assert.InRange(player.Entity.Position.X, 2007, GameWorld.Marker(world, Shaft + "/PlayerKit2", "InOrbSoundsRetainer").X + 1);

        var rail = CameraController.controller!.currentRail;
        // A copy, so that a level added to or removed from the static list later shows up in the
        // comparison.
        var scenes = new List<Scene>(Scene.allScenes);
        var on = new List<bool>();
        foreach (var scene in scenes)
        {
            on.Add(scene.Entity.ActiveSelf);
        }

        world.RunFramesUntil(() => world.Scenes.GetByName("OrbSounds") is not null, 30, "the orb sound scene loads");
        // Gives late side effects and a second load time to show.
        world.RunFrames(30);

        var store = world.Find("/OrbSounds")!.Get<SceneSounds>()!;
        var shaftStore = world.Find("/" + Shaft)!.Get<SceneSounds>()!;
        Assert.NotEmpty(store.clipIDs);
        Assert.Equal(shaftStore.clipIDs, store.clipIDs);
        Assert.Same(store.clips[0], store.GetClip(store.clipIDs[0]));

        // The set's scene is no streamed level: the levels, their states and the camera's rail stay as they were.
        Assert.Equal(scenes, Scene.allScenes);
        for (var i = 0; i < scenes.Count; i++)
        {
            Assert.Equal(on[i], scenes[i].Entity.ActiveSelf);
        }

        Assert.Same(rail, CameraController.controller!.currentRail);
        // The scene's root carries the sound store and has no child objects.
        Assert.Empty(world.Find("/OrbSounds")!.Children);

        Assert.Single(world.Scenes.Loaded, scene => scene.Name == "OrbSounds");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
