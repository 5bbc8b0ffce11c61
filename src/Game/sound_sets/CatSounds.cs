using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the cat.</summary>
[OneSounds("catPurr")]
public sealed partial class CatSounds : SoundSet, ISoundGroup
{
}
