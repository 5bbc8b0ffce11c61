using Brassholm.Audio;
using Brassholm.SoundSets;

namespace Brassholm.BossesFirst;

/// <summary>
/// Finds a boss's sound groups by their field names in its set, once when the boss wakes. A group the set does not
/// declare is nothing, and the sound it would make is skipped by the play and fade calls.
/// </summary>
internal static class BossSoundGroups
{
    /// <summary>The group of that name and kind in <paramref name="set"/>, or nothing.</summary>
    public static T? Find<T>(SoundSet? set, string name)
        where T : class, ResourceSoundGroup => set?.GetGroupByName(name) as T;
}
