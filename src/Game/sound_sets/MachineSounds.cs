using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the machine.</summary>
[ManySounds("tick")]
[OneSounds("raisePlateau", "start", "_return", "end", "turnForward", "turnBackward")]
public sealed partial class MachineSounds : SoundSet, ISoundGroup
{
}
