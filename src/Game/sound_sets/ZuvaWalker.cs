using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of Zuva walking.</summary>
[ManySounds("footsteps")]
public sealed partial class ZuvaWalker : SoundSet, ISoundGroup
{
}
