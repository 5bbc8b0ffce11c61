using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the tower barrier.</summary>
[OneSounds("open")]
public sealed partial class TowerBarrierSounds : SoundSet, ISoundGroup
{
}
