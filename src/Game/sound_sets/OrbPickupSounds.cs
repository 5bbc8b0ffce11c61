using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the scroll pickup.</summary>
[OneSounds("orbPickup")]
public sealed partial class OrbPickupSounds : SoundSet, ISoundGroup
{
}
