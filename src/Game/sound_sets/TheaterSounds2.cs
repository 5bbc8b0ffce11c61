using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the second theatre stage.</summary>
[OneSounds("TheaterFX", "TheaterBackground")]
public sealed partial class TheaterSounds2 : SoundSet, ISoundGroup
{
}
