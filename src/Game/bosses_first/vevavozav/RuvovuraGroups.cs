/*
 * Gathers the boss's and its eggs' sound groups into two read-only records, so that playing code
 * reads a typed field instead of searching by string. Each Of factory hands the name of every
 * record parameter to BossSoundGroups.Find, which makes the parameter names the lookup keys:
 * renaming one also changes the name searched for in the sound set.
 */
using Brassholm.Audio;
using Brassholm.SoundSets;

namespace Brassholm.BossesFirst;

/// <summary>The winged boss's sound groups, found by name once; a group its set lacks is nothing and stays silent.</summary>
internal readonly record struct RuvovuraGroups(
    SoundGroupOneFadeAble? beamSound,
    SoundGroupOneFadeAble? lightningSound,
    SoundGroupOneFadeAble? hitGroundSound,
    SoundGroupOneFadeAble? eggLaySound,
    SoundGroupOneFadeAble? flyDownSound,
    SoundGroupOneFadeAble? heartHitSound,
    SoundGroupOneFadeAble? heartChargeSound,
    SoundGroupOneFadeAble? peckCageSound,
    SoundGroupOneFadeAble? clawSound,
    SoundGroupOneFadeAble? painAfterLightningSound,
    SoundGroupOneFadeAble? startScreamSound,
    SoundGroupOneFadeAble? startClankSound,
    SoundGroupOneFadeAble? beamTravelSound,
    SoundGroupOneFadeAble? barriersOpen,
    SoundGroupOneFadeAble? finalHitGround,
    SoundGroupMany? wingBeat)
{
    /// <summary>
    /// The arguments are matched by position, and the first fifteen share one type, so two swapped
    /// lines would still compile and play the wrong sound. Keep this order equal to the parameter
    /// list.
    /// </summary>
    public static RuvovuraGroups Of(RuvovuraSounds? set) => new(
        One(set, nameof(beamSound)),
        One(set, nameof(lightningSound)),
        One(set, nameof(hitGroundSound)),
        One(set, nameof(eggLaySound)),
        One(set, nameof(flyDownSound)),
        One(set, nameof(heartHitSound)),
        One(set, nameof(heartChargeSound)),
        One(set, nameof(peckCageSound)),
        One(set, nameof(clawSound)),
        One(set, nameof(painAfterLightningSound)),
        One(set, nameof(startScreamSound)),
        One(set, nameof(startClankSound)),
        One(set, nameof(beamTravelSound)),
        One(set, nameof(barriersOpen)),
        One(set, nameof(finalHitGround)),
        BossSoundGroups.Find<SoundGroupMany>(set, nameof(wingBeat)));

    /// <summary>
    /// Fixes the group type for the fadeable entries; wingBeat is a SoundGroupMany and so calls
    /// Find directly.
    /// </summary>
    private static SoundGroupOneFadeAble? One(RuvovuraSounds? set, string name) => BossSoundGroups.Find<SoundGroupOneFadeAble>(set, name);
}

/// <summary>The eggs' sound groups, found by name once.</summary>
internal readonly record struct RuvovuraEggGroups(
    SoundGroupOne? open,
    SoundGroupOne? trigger,
    SoundGroupOne? explode,
    SoundGroupOneFadeAble? eggMoveCycle)
{
    /// <summary>
    /// Positional too: the first three share a type, while eggMoveCycle needs the fadeable one.
    /// </summary>
    public static RuvovuraEggGroups Of(RuvovuraEggSounds? set) => new(
        BossSoundGroups.Find<SoundGroupOne>(set, nameof(open)),
        BossSoundGroups.Find<SoundGroupOne>(set, nameof(trigger)),
        BossSoundGroups.Find<SoundGroupOne>(set, nameof(explode)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(eggMoveCycle)));
}
