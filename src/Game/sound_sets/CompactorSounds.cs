using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the compactor.</summary>
[OneSounds("compactor")]
public sealed partial class CompactorSounds : SoundSet, ISoundGroup
{
}
