using Brassholm.Audio;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Creatures;

/// <summary>
/// The creatures' way to their sound groups: a group is taken by its field name from the set, so a set that does not
/// declare it yet leaves that sound out instead of failing. Optional sounds are skipped while the pool is busy.
/// </summary>
internal static class CreatureSounds
{
    /// <summary>The set's group of that field name and kind, or none.</summary>
    public static T? Group<T>(SoundSet? set, string name)
        where T : class, ResourceSoundGroup => set?.GetGroupByName(name) as T;

    /// <summary>Plays the next clip of the group on an idle source unless the pool is busy.</summary>
    public static void Play(AudioSourcePool? pool, SoundGroupMany? group, int priority, SceneSounds? store)
    {
        if (group is not null && pool is { IsAlive: true, Busy: false })
        {
            SoundConfig.play(pool.GetIdle(), group, priority, store);
        }
    }

    /// <summary>Plays the group on an idle source unless the pool is busy.</summary>
    public static void Play(AudioSourcePool? pool, SoundGroupOne? group, int priority, SceneSounds? store)
    {
        if (group is not null && pool is { IsAlive: true, Busy: false })
        {
            SoundConfig.play(pool.GetIdle(), group, priority, store);
        }
    }

    /// <summary>Plays the clip of the charge on an idle source unless the pool is busy.</summary>
    public static void Play(AudioSourcePool? pool, SoundGroupPolarized? group, Charge charge, int priority, SceneSounds? store)
    {
        if (group is not null && pool is { IsAlive: true, Busy: false })
        {
            SoundConfig.play(pool.GetIdle(), group, charge, priority, store);
        }
    }

    /// <summary>Plays a group of one or many clips, whichever the set declares, unless the pool is busy.</summary>
    public static void PlayAny(AudioSourcePool? pool, ResourceSoundGroup? group, int priority, SceneSounds? store)
    {
        switch (group)
        {
            case SoundGroupMany many:
                Play(pool, many, priority, store);
                break;
            case SoundGroupOne one:
                Play(pool, one, priority, store);
                break;
        }
    }
}
