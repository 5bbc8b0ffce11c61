using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the King's security system.</summary>
[OneSounds("floorBreak")]
public sealed partial class KingSecuritySounds : SoundSet, ISoundGroup
{
}
