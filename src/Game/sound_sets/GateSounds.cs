using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the gates.</summary>
[OneSounds("CourtyardGate")]
public sealed partial class GateSounds : SoundSet, ISoundGroup
{
}
