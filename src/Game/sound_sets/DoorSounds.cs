using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the doors.</summary>
[OneSounds("open")]
public sealed partial class DoorSounds : SoundSet, ISoundGroup
{
}
