using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the raven.</summary>
[OneSounds("raven01", "raven02", "raven03", "raven04")]
public sealed partial class RavenSounds : SoundSet, ISoundGroup
{
}
