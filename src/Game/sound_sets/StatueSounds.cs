using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the statue.</summary>
[OneSounds("StatueLight")]
public sealed partial class StatueSounds : SoundSet, ISoundGroup
{
}
