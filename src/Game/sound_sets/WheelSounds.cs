using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the wheel.</summary>
[OneSounds("wheel")]
public sealed partial class WheelSounds : SoundSet, ISoundGroup
{
}
