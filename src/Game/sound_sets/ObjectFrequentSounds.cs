using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The shared set of frequent object sounds.</summary>
[OneSounds("death", "fieldSmall", "fieldLarge", "trapLaserZap", "electricArc", "lava", "fireKill")]
public sealed partial class ObjectFrequentSounds : SoundSet, ISoundGroup
{
}
