/*
 * Compares the sound fields written in each sample scene document with those the refresh computes
 * in a loaded world. Refresh loads the scene in authoring mode, runs the refresh on its scenes,
 * clip stores and sound banks, then passes every stored field to a SceneDocumentPatch, which
 * reports whether the text had to change. The theory then either fails on the list of changes or
 * writes the patched text back. PathOf and IndexOf must count in the same way as the patch does,
 * or a value would land on the wrong object.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests;

/// <summary>
/// The sound refresh of the authoring tools over the sample scenes: each document must already hold the clip stores,
/// clips and music flags the refresh would store. Run with <see cref="WriteVariable"/> set to 1
/// (scripts/refresh-scene-sounds.sh) it writes them into the documents instead, changing only those fields.
/// </summary>
public sealed class SceneSoundsContentTests
{
    /// <summary>The environment variable that makes the test write the documents.</summary>
    public const string WriteVariable = "BRASSHOLM_WRITE_SCENE_SOUNDS";

    /// <summary>
    /// Start of a loaded clip's name that is cut off to get the path Resources.Load takes.
    /// </summary>
    private const string ResourcePrefix = "content/resources/";

    public static TheoryData<string> Scenes() => ContentCheckTests.Scenes();

    /// <summary>
    /// One case per scene. The patch is always built in memory; the environment variable only
    /// decides whether its result is saved or asserted on.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_sample_scene_document_holds_what_the_sound_refresh_stores(string scene)
    {
        var file = Path.Combine(GameWorld.ShippedContent, "scenes", scene + ".json");
        var patch = new SceneDocumentPatch(File.ReadAllText(file));
        var changes = Refresh(scene, patch);

        // Writing returns before the assertion, so a refresh run does not fail on the differences
        // it has just stored.
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            if (changes.Count > 0)
            {
                // Written as UTF-8 without a byte order mark, and only after a change, so a
                // current document's file is not touched.
                File.WriteAllText(file, patch.Text, new UTF8Encoding(false));
            }

            return;
        }

        Assert.True(
            changes.Count == 0,
            $"content/scenes/{scene}.json lacks what the sound refresh stores ({string.Join(", ", changes)}); run scripts/refresh-scene-sounds.sh");
    }

    /// <summary>
    /// Covers the patch alone, without a world: an equal value, a replaced one, missing fields, a
    /// missing component, an unknown object and a default value.
    /// </summary>
    [Fact]
    public void The_patch_sets_changed_fields_in_place_and_adds_missing_ones_leaving_the_rest_of_the_text()
    {
        // Two children share the name A to exercise the index, and the wide gap after 90 shows
        // that spacing next to an edit is kept.
        const string Document = """
            {
              "name": "Doc",
              "components": [ { "type": "Scene" } ],
              "children": [
                { "name": "A", "components": [ { "type": "AmbienceTrigger", "fields": { "volume": 90,   "clip": { "asset": "Old" } } } ] },
                { "name": "A", "components": [ { "type": "AmbienceTrigger" } ] }
              ]
            }
            """;
        var patch = new SceneDocumentPatch(Document);

        Assert.False(patch.Set([("A", 0)], "AmbienceTrigger", 0, "clip", "{ \"asset\": \"Old\" }"));
        Assert.True(patch.Set([("A", 0)], "AmbienceTrigger", 0, "clip", "{ \"asset\": \"New\" }"));
        Assert.True(patch.Set([("A", 1)], "AmbienceTrigger", 0, "clip", "{ \"asset\": \"Other\" }"));
        // The empty path means the root object, whose components array gets a second item.
        Assert.True(patch.Set([], "SceneSounds", 0, "clipIDs", "[1, 2]"));
        Assert.False(patch.Set([("B", 0)], "AmbienceTrigger", 0, "clip", "null"));
        // The component is absent, but false is what it would read as anyway, so nothing is added.
        Assert.False(patch.Set([("A", 1)], "AmbienceVolumeChanger", 0, "isMusic", "false", defaultJson: "false"));

        // The expected text is the document with three replacements. The second one matches only
        // the second A, because the first A's type is followed by a comma.
        Assert.Equal(
            Document
                .Replace("\"asset\": \"Old\"", "\"asset\": \"New\"", StringComparison.Ordinal)
                .Replace("{ \"type\": \"AmbienceTrigger\" }", "{ \"type\": \"AmbienceTrigger\", \"fields\": { \"clip\": { \"asset\": \"Other\" } } }", StringComparison.Ordinal)
                .Replace("[ { \"type\": \"Scene\" } ]", "[ { \"type\": \"Scene\" },\n    { \"type\": \"SceneSounds\", \"fields\": { \"clipIDs\": [1, 2] } } ]", StringComparison.Ordinal),
            patch.Text);
    }

    // Loads the scene in an authoring world, runs the sound refresh and writes each stored result into the patch;
    // returns the fields that changed.
    private static List<string> Refresh(string scene, SceneDocumentPatch patch)
    {
        var changes = new List<string>();
        var log = new LogCapture();
        // The log and world belong to this call; the changes are returned as plain strings, and
        // the patch keeps the text after the world is disposed.
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, Authoring = true });
        world.Scenes.Load(scene);
        world.RunFrame();
        var root = world.Find("/" + scene);
        Assert.True(root is not null, $"content/scenes/{scene}.json did not load");

        var scenes = new List<Scene>();
        // Inactive objects are included, as their fields stand in the document too.
        root!.GetAllInChildren(scenes, includeInactive: true);
        foreach (var found in scenes)
        {
            found.UpdateSceneSounds();
        }

        // A sound set's own scene has a clip store on its root and no streamed scene.
        if (root.Get<Scene>() is null && root.Get<SceneSounds>() is { } setStore)
        {
            setStore.Refresh();
        }

        // The bank keeps itself across loads, which takes it out of the scene to a root of its own; like every kept
        // object it was a direct child of the scene's root in the document.
        var banks = new List<PersistentSoundBank>();
        world.FindAllOfType(banks, includeInactive: true);
        foreach (var bank in banks)
        {
            bank.Refresh();
        }

        foreach (var top in world.Roots)
        {
            // Of the other roots only kept ones can stem from the document, so the rest are passed
            // over.
            if (top != root && !top.KeepAcrossLoads)
            {
                continue;
            }

            var components = new List<Component>();
            top.GetAllInChildren(components, includeInactive: true);
            foreach (var component in components)
            {
                var path = PathOf(top, component.Entity);
                if (top != root)
                {
                    // PathOf leaves out the root it is given. For a kept object that root is
                    // itself a named child in the document, so its name goes in front.
                    path.Insert(0, (top.Name, 0));
                }

                foreach (var (field, json, defaultJson) in StoredFields(world, component))
                {
                    if (patch.Set(path, component.GetType().Name, IndexOf(component), field, json, defaultJson))
                    {
                        changes.Add(component + "." + field);
                    }
                }
            }
        }

        return changes;
    }

    /// <summary>
    /// Yields nothing for other component types. The default is what a missing field reads as, so
    /// the patch does not add a field just to state it.
    /// </summary>
    private static IEnumerable<(string Field, string Json, string? Default)> StoredFields(World world, Component component)
    {
        switch (component)
        {
            case SceneSounds store:
                yield return ("clips", Clips(world, store.clips), "[]");
                yield return ("clipIDs", Ids(store.clipIDs), "[]");
                break;
            case PersistentSoundBank bank:
                yield return ("clips", Clips(world, bank.clips), "[]");
                yield return ("clipIDs", Ids(bank.clipIDs), "[]");
                break;
            case AmbienceTrigger trigger:
                yield return ("clip", Clip(world, trigger.clip), "null");
                break;
            case AmbienceVolumeChanger area:
                yield return ("clip", Clip(world, area.clip), "null");
                yield return ("isMusic", area.isMusic ? "true" : "false", "false");
                break;
            case SceneAmbience ambience:
                yield return ("clip", Clip(world, ambience.clip), "null");
                break;
        }
    }

    /// <summary>
    /// Keeps order and empty slots, which become null. No clips give brackets around two spaces,
    /// which still equals the default [] once parsed.
    /// </summary>
    private static string Clips(World world, SoundClip?[] clips)
    {
        var items = new List<string>();
        foreach (var clip in clips)
        {
            items.Add(Clip(world, clip));
        }

        return "[ " + string.Join(", ", items) + " ]";
    }

    private static string Ids(int[] ids) => "[" + string.Join(", ", ids) + "]";

    // A loaded clip's name is its file's label; its resource path is that without the folder prefix and extension.
    private static string Clip(World world, SoundClip? clip)
    {
        if (clip is null)
        {
            return "null";
        }

        // For example content/resources/music/calm.ogg becomes music/calm; a name without the
        // prefix gives null and fails the assertion below.
        var path = clip.Name.StartsWith(ResourcePrefix, StringComparison.Ordinal) ? Path.ChangeExtension(clip.Name[ResourcePrefix.Length..], null) : null;
        // Loading the path must lead back to the very same clip object, which proves that the
        // stored path names this clip.
        Assert.True(path is not null && ReferenceEquals(world.Resources.Load<SoundClip>(path), clip), $"The clip {clip.Name} is no resource of the content");
        return "{ \"asset\": \"" + path + "\" }";
    }

    /// <summary>
    /// Walks up from the entity and puts each step in front, so the outermost comes first. The root
    /// itself gives an empty path.
    /// </summary>
    private static List<(string Name, int Index)> PathOf(Entity root, Entity entity)
    {
        var path = new List<(string Name, int Index)>();
        for (var e = entity; e != root && e.Parent is { } parent; e = parent)
        {
            var nth = 0;
            foreach (var sibling in parent.Children)
            {
                if (sibling == e)
                {
                    break;
                }

                // Only earlier siblings of the same name count: among A, B, A the last is A with
                // index 1, as the patch's child search expects.
                nth += sibling.Name == e.Name ? 1 : 0;
            }

            path.Insert(0, (e.Name, nth));
        }

        return path;
    }

    /// <summary>
    /// Counts earlier components of exactly the same type on the entity, matching the patch's
    /// search by type name.
    /// </summary>
    private static int IndexOf(Component component)
    {
        var nth = 0;
        foreach (var other in component.Entity.Components)
        {
            if (other == component)
            {
                break;
            }

            nth += other.GetType() == component.GetType() ? 1 : 0;
        }

        return nth;
    }
}
