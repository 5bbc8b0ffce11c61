using Brassholm.Engine;

namespace Brassholm.Game.Tests;

/// <summary>Silent clips and groups for sound tests: each clip is named after the group it belongs to.</summary>
internal static class SoundFixtures
{
    public static SoundClip Clip(string name, double seconds = 1) =>
        SoundClip.Create(name, new float[(int)(48_000 * seconds)], 1, 48_000);

    /// <summary>A group of one clip, stored in the scene's clip store under the next free id.</summary>
    public static SoundGroupMany Group(SceneSounds store, string name, double seconds = 1, float volume = 96f)
    {
        var id = store.ids.Length + 100;
        store.ids = [.. store.ids, id];
        store.clips = [.. store.clips, Clip(name, seconds)];
        return new SoundGroupMany { clips = [new SoundClipReference { id = id }], config = new SoundGroupConfig { volume = volume } };
    }

    /// <summary>The seven tower door groups, their clips in the given store.</summary>
    public static TowerDoorSounds TowerDoor(SceneSounds store, double seconds = 1) => new()
    {
        engineStart = Group(store, "engineStart", seconds),
        engineRun = Group(store, "engineRun", seconds, volume: 90f),
        engineStop = Group(store, "engineStop", seconds),
        liftStart = Group(store, "liftStart", seconds),
        liftEnd = Group(store, "liftEnd", seconds),
        dropStart = Group(store, "dropStart", seconds),
        dropEnd = Group(store, "dropEnd", seconds),
    };
}
