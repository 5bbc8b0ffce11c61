using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the first theatre stage.</summary>
[OneSounds("TheaterFX", "TheaterBackground")]
public sealed partial class TheaterSounds1 : SoundSet, ISoundGroup
{
}
