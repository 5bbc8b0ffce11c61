using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the magnet ball.</summary>
[ManySounds("impact")]
public sealed partial class MagnetBallSounds : SoundSet, ISoundGroup
{
}
