using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the walker's thrown-off parts.</summary>
[OneSounds("roll")]
[ManySounds("impact")]
public sealed partial class VoltWalkerTrashSounds : SoundSet, ISoundGroup
{
}
