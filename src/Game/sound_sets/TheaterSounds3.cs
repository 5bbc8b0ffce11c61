using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the third theatre stage.</summary>
[OneSounds("TheaterFX", "TheaterBackground")]
public sealed partial class TheaterSounds3 : SoundSet, ISoundGroup
{
}
