using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of weather.</summary>
[OneSounds("thunder", "lightning", "thunderPitchVary", "thunderLowPassed", "thunderLowPassedPitchVary")]
public sealed partial class NatureSounds : SoundSet, ISoundGroup
{
}
