using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of debris.</summary>
[ManySounds("debriExplode")]
public sealed partial class DebriSounds : SoundSet, ISoundGroup
{
}
