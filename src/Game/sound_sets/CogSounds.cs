using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the cogs: one click group per cog size.</summary>
[ManySounds("small", "medium", "large")]
public sealed partial class CogSounds : SoundSet, ISoundGroup
{
}
