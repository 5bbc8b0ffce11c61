using Brassholm.Audio;
using Brassholm.SoundSets;

namespace Brassholm.Menus;

/// <summary>Plays a group of the menu sound set by name, on an idle source of a pool, at the menu priority.</summary>
internal static class MenuSoundPlayer
{
    /// <summary>Nothing without a pool, a set, or a one-clip group of that name in the set.</summary>
    public static void Play(MenuSounds? set, AudioSourcePool? pool, SceneSounds? sceneSounds, string group)
    {
        if (set is null || pool is null || !pool.IsAlive || set.GetGroupByName(group) is not SoundGroupOne sound)
        {
            return;
        }

        SoundConfig.play(pool.GetIdle(), sound, SoundPriority.Menu, sceneSounds);
    }
}
