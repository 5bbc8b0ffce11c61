using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the charge flower.</summary>
[ChargeSounds("idle", "deliver")]
public sealed partial class FlowerSounds : SoundSet, ISoundGroup
{
}
