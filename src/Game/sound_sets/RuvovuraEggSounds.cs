using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the winged boss's eggs.</summary>
[OneSounds("open", "trigger", "explode")]
[OneFadeAbleSounds("eggMoveCycle")]
public sealed partial class RuvovuraEggSounds : SoundSet, ISoundGroup
{
}
