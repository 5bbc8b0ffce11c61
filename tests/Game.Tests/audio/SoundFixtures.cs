using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Game.Tests;

/// <summary>The clips of a scene's clip store, collected before the store exists.</summary>
internal sealed class ClipTable
{
    public List<int> Ids { get; } = [];

    public List<SoundClip> Clips { get; } = [];

    public void ApplyTo(SceneSounds store)
    {
        store.ids = [.. Ids];
        store.clips = [.. Clips];
    }
}

/// <summary>Silent clips and groups for sound tests: each clip is named after the group it belongs to.</summary>
internal static class SoundFixtures
{
    public static SoundClip Clip(string name, double seconds = 1) =>
        SoundClip.Create(name, new float[(int)(48_000 * seconds)], 1, 48_000);

    /// <summary>A group of one clip, stored in the table under the next free id.</summary>
    public static SoundGroupMany Group(ClipTable table, string name, double seconds = 1, float volume = 96f)
    {
        var id = table.Ids.Count + 100;
        table.Ids.Add(id);
        table.Clips.Add(Clip(name, seconds));
        return new SoundGroupMany { clips = [new SoundClipReference { id = id }], config = new SoundGroupConfig { volume = volume } };
    }

    /// <summary>A group of one clip, added to the store.</summary>
    public static SoundGroupMany Group(SceneSounds store, string name, double seconds = 1, float volume = 96f)
    {
        var table = new ClipTable();
        table.Ids.AddRange(store.ids);
        foreach (var clip in store.clips)
        {
            table.Clips.Add(clip!);
        }

        var group = Group(table, name, seconds, volume);
        table.ApplyTo(store);
        return group;
    }

    /// <summary>The seven tower door groups, their clips in the table; the engine's loop at volume 90.</summary>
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
