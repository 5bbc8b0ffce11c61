using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the map screen.</summary>
[OneSounds("left", "right", "up", "down", "leftTooFar", "rightTooFar", "upTooFar", "downTooFar")]
public sealed partial class MapSounds : SoundSet, ISoundGroup
{
}
