/*
 * Resolves the furnace's sound groups into one read-only value, so that playing a sound needs no
 * further search of the set. Fernus builds it in its wake, right after taking and retaining its
 * sound set, and keeps it in a field. Until then that field is a default value whose groups are
 * all null.
 */
using Brassholm.Audio;
using Brassholm.SoundSets;

namespace Brassholm.BossesFirst;

/// <summary>The furnace's sound groups, found by name once; a group its set lacks is nothing and stays silent.</summary>
internal readonly record struct FernusGroups(
    SoundGroupOneFadeAble? fire,
    SoundGroupOneFadeAble? beam,
    SoundGroupOneFadeAble? quake,
    SoundGroupOneFadeAble? closefurnance,
    SoundGroupOneFadeAble? openfurnance,
    SoundGroupOneFadeAble? openrightdoor,
    SoundGroupOneFadeAble? roar,
    SoundGroupOneFadeAble? chew,
    SoundGroupOneFadeAble? end,
    SoundGroupOneFadeAble? headbang,
    SoundGroupOneFadeAble? ovenFlame,
    SoundGroupOneFadeAble? hot,
    SoundGroupOneFadeAble? movement,
    SoundGroupManyFadeAble? mouthExplode)
{
    /// <summary>
    /// Each nameof doubles as the lookup key, so renaming a member also changes the name searched
    /// for in the set. The arguments are positional and thirteen share one type, so a swapped pair
    /// would still compile but give two members each other's sound; keep them in the record's
    /// parameter order. Fernus passes a null set when there is no sound config, and it goes to Find
    /// as it is.
    /// </summary>
    public static FernusGroups Of(FernusSounds? set) => new(
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(fire)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(beam)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(quake)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(closefurnance)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(openfurnance)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(openrightdoor)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(roar)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(chew)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(end)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(headbang)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(ovenFlame)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(hot)),
        BossSoundGroups.Find<SoundGroupOneFadeAble>(set, nameof(movement)),
        BossSoundGroups.Find<SoundGroupManyFadeAble>(set, nameof(mouthExplode)));
}
