using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.Game.Tests.Audio;

/// <summary>The clips of a scene's clip store, collected before the store exists (a store builds its table when it wakes).</summary>
internal sealed class ClipTable
{
    public List<int> Ids { get; } = [];

    public List<SoundClip> Clips { get; } = [];

    public void ApplyTo(SceneSounds store)
    {
        store.clipIDs = [.. Ids];
        store.clips = [.. Clips];
    }

    /// <summary>A clip store holding the table, woken on a new root object of that name.</summary>
    public SceneSounds CreateStore(World world, string name = "101Home")
    {
        var root = world.CreateEntity(name);
        root.SetActive(false);
        var store = root.Add<SceneSounds>();
        ApplyTo(store);
        root.SetActive(true);
        return store;
    }
}

/// <summary>Silent clips and groups for sound tests: each clip is named after the group it belongs to.</summary>
internal static class SoundFixtures
{
    public static SoundClip Clip(string name, double seconds = 1) =>
        SoundClip.Create(name, new float[(int)(48_000 * seconds)], 1, 48_000);

    /// <summary>A reference to the clip id, as the sound data gives it.</summary>
    public static AudioClipLinkRef Ref(int id, bool persistent = false) => AudioClipLinkRef.Of("Sounds/Links/" + id, persistent);

    /// <summary>A clip stored in the table under the next free id, and a reference to it.</summary>
    public static AudioClipLinkRef Add(ClipTable table, string name, double seconds = 1)
    {
        var id = table.Ids.Count + 100;
        table.Ids.Add(id);
        table.Clips.Add(Clip(name, seconds));
        return Ref(id);
    }

    /// <summary>A group of one clip, stored in the table under the next free id.</summary>
    public static SoundGroupMany Group(ClipTable table, string name, double seconds = 1, float volume = 96f) =>
        new() { sound_ref = [Add(table, name, seconds)], config = new SoundGroupConfig { volume = volume } };

    /// <summary>The seven tower door groups, their clips in the table; the engine's loop at level 90.</summary>
    public static TowerDoorSounds TowerDoor(ClipTable table, double seconds = 1) => new()
    {
        engineStart = Group(table, "engineStart", seconds),
        engineRun = Group(table, "engineRun", seconds, volume: 90f),
        engineStop = Group(table, "engineStop", seconds),
        liftStart = Group(table, "liftStart", seconds),
        liftEnd = Group(table, "liftEnd", seconds),
        dropStart = Group(table, "dropStart", seconds),
        dropEnd = Group(table, "dropEnd", seconds),
    };
}
