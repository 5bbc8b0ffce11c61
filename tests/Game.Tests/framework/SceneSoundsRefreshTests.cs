/*
 * Checks what refreshing a scene does to its sound stores and ambience clips. SoundScene builds a
 * root that lists sound sets and holds ambience components, and AuthoringWorld decides whether the
 * world counts as the authoring tool. While authoring, the refresh fills the stores from the
 * listed sets; in play it keeps what is stored and warns. The tests call it directly, mostly twice
 * to show that repeating it changes nothing, or let a plain start trigger it.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Audio;
using Brassholm.Magnetism;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

/// <summary>The sound part of the scene refresh, over the shipped sound data: in the authoring tool and in play.</summary>
public sealed class SceneSoundsRefreshTests
{
    [Fact]
    public void In_the_authoring_tool_the_refresh_fills_the_stores_and_resolves_every_ambience_clip_the_same_each_time()
    {
        var log = new LogCapture();
        using var world = AuthoringWorld(log, authoring: true);
        var bank = world.CreateEntity(PersistentSoundBank.ObjectName).Add<PersistentSoundBank>();
        // "NoSuchSounds" names no known set: it must add no clip and, as the last assertion shows,
        // cause no warning.
        var scene = SoundScene(world, "ObjectFrequentSounds", "DebugSounds", "NoSuchSounds", "CompactorSounds");
        var dropper = world.CreateEntity("Dropper", scene.Entity);
        // The inactive spawner must still receive its own store, so the refresh has to reach
        // inactive children as well.
        dropper.SetActive(false);
        var spawner = dropper.Add<Spawner>();
        (spawner.independents, spawner.independentsSoundGroup) = (true, new SoundGroupField { name = "DebugSounds" });

        scene.UpdateSceneSounds();
        // A second pass would reveal duplicate ids or a second SceneSounds component on the root.
        scene.UpdateSceneSounds();

        var store = scene.Entity.Get<SceneSounds>()!;
        Assert.Equal([302, 301, 1, 303], store.clipIDs);
        Assert.Equal(["zap", "electric_hum", "menu_choose", "thump"], store.clips.Select(Short));
        Assert.Equal("zap", Short(store.GetClip(302)));
        // Clip 2003 goes to the persistent bank and is absent from the scene's own list above.
        Assert.Contains(2003, bank.clipIDs);
        Assert.Equal("death", Short(bank.GetClip(2003)));

        Assert.Equal("home_chime", Short(Find<AmbienceTrigger>(scene).clip));
        var area = Find<AmbienceVolumeChanger>(scene);
        Assert.Equal(("home_hum", false), (Short(area.clip), area.isMusic));
        Assert.Equal("home_hum", Short(Find<SceneAmbience>(scene).clip));
        // The stopping trigger names the same ambience as Chime, yet gets no clip.
        Assert.Null(Find<AmbienceTrigger>(scene, "Stop").clip);
        // The spawner's store holds only the clip of its own group, DebugSounds, and none of the
        // scene's other sets.
        Assert.Equal([1], spawner.sceneSounds!.clipIDs);
        Assert.Single(scene.Entity.Components.OfType<SceneSounds>());
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void In_play_the_refresh_keeps_the_stored_clips_of_the_scene_store_with_one_warning()
    {
        var log = new LogCapture();
        using var world = AuthoringWorld(log, authoring: false);
        var scene = SoundScene(world, "DebugSounds");
        var kept = SoundFixtures.Clip("kept");
        var store = scene.Entity.Add<SceneSounds>();
        (store.clips, store.clipIDs) = ([kept], [7]);

        scene.UpdateSceneSounds();
        scene.UpdateSceneSounds();

        Assert.Equal([7], store.clipIDs);
        Assert.Same(kept, store.clips[0]);
        // Exactly one warning although the refresh ran twice; it names the scene root and the
        // number of clips kept.
        var warning = Assert.Single(log.At(LogLevel.Warning));
        Assert.Contains("/Sounds", warning.Message, StringComparison.Ordinal);
        Assert.Contains("1 stored clips are kept", warning.Message, StringComparison.Ordinal);

        // The ambience clips still resolve, each read of a database link marked as a misuse in play.
        Assert.Equal("home_chime", Short(Find<AmbienceTrigger>(scene).clip));
        // Allows errors of this one kind only; it would also pass if none were logged.
        Assert.All(log.At(LogLevel.Error), e => Assert.StartsWith("Something trying to retrieve sound by old method! ", e.Message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scene_refresh_fills_the_clip_store_while_authoring_and_a_plain_start_leaves_it_alone(bool authoring)
    {
        var log = new LogCapture();
        using var world = AuthoringWorld(log, authoring);
        var scene = SoundScene(world, "DebugSounds");
        world.RunFrame();

        // One frame is enough for the start to create the store while authoring; in play the scene
        // gets no SceneSounds component at all.
        Assert.Equal(authoring, scene.Entity.Get<SceneSounds>() is not null);
        if (authoring)
        {
            scene.Refresh();
            Assert.Equal([1], scene.Entity.Get<SceneSounds>()!.clipIDs);
        }

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private static World AuthoringWorld(LogCapture log, bool authoring) =>
        TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, Authoring = authoring });

    // A scene root listing the sets, with a starting and a stopping trigger, a volume area and a channel ambience.
    private static Scene SoundScene(World world, params string[] sets)
    {
        var root = world.CreateEntity("Sounds");
        var scene = root.Add<Scene>();
        scene.soundGroupsToLoadAsync = [.. sets.Select(s => new SoundGroupField { name = s })];
        var chime = world.CreateEntity("Chime", root).Add<AmbienceTrigger>();
        (chime.ambienceName, chime.volumeSource) = ("HomeChime", AmbienceTriggerVolumeType.DatabaseDefault);
        var stop = world.CreateEntity("Stop", root).Add<AmbienceTrigger>();
        stop.ambienceName = "HomeChime";
        var fade = world.CreateEntity("Fade", root);
        // Switched off before the component is added, so the volume area stays inactive; the
        // refresh must still resolve its clip.
        fade.SetActive(false);
        var area = fade.Add<AmbienceVolumeChanger>();
        (area.endSideVolumeType, area.endVolumeName, area.startVolume) = (AmbienceVolumeChangerVolumeType.FetchVolumeFromDatabase, "HomeHum", 0f);
        var hum = world.CreateEntity("Hum", root).Add<SceneAmbience>();
        foreach (var trigger in new[] { chime.Entity, stop.Entity, fade })
        {
            trigger.Layer = Scene.EtheralLayer;
        }

        (hum.mode, hum.ambienceName, hum.volume) = (SceneAmbienceMode.AmbienceControllers, "HomeHum", 84f);
        return scene;
    }

    /// <summary>
    /// Searches inactive children too, because Fade is switched off. Without a name the first match
    /// wins: for AmbienceTrigger that is Chime, created before Stop. It throws if nothing matches.
    /// </summary>
    private static T Find<T>(Scene scene, string? name = null)
        where T : Component
    {
        var all = new System.Collections.Generic.List<T>();
        scene.Entity.GetAllInChildren(all, includeInactive: true);
        return all.First(c => name is null || c.Entity.Name == name);
    }

    /// <summary>
    /// Strips folder and extension from the clip's name, so the assertions do not depend on where a
    /// clip is stored; a missing clip stays null.
    /// </summary>
    private static string? Short(SoundClip? clip) => clip is null ? null : System.IO.Path.GetFileNameWithoutExtension(clip.Name);
}
