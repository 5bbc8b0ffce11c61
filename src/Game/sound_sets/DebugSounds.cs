using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the audio test tool.</summary>
[OneSounds("test")]
public sealed partial class DebugSounds : SoundSet, ISoundGroup
{
}
