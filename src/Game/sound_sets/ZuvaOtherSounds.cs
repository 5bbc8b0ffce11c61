using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of Zuva's other sounds.</summary>
[OneSounds("zuvaBreak", "zuvaHelp", "zuvaBackgroundMachine")]
public sealed partial class ZuvaOtherSounds : SoundSet, ISoundGroup
{
}
