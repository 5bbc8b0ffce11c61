using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the breakable wall.</summary>
[OneSounds("breakableWall")]
public sealed partial class BreakableWallSounds : SoundSet, ISoundGroup
{
}
