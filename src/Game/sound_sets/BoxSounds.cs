using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the charged boxes, by size class.</summary>
[ChargeSounds(
    "receiveSmall",
    "receiveMedium",
    "receiveLarge",
    "receiveLong",
    "maintainSmall",
    "maintainMedium",
    "maintainLarge",
    "maintainLong",
    "looseSmall",
    "looseMedium",
    "looseLarge",
    "looseLong")]
[ManySounds(
    "radio",
    "impactPlayerSmall",
    "impactPlayerMedium",
    "impactPlayerLarge",
    "impactPlayerLong",
    "impactGroundSmall",
    "impactGroundMedium",
    "impactGroundLarge",
    "impactGroundLong")]
public sealed partial class BoxSounds : SoundSet, ISoundGroup
{
}
