using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the magnet fly.</summary>
[ManySounds("buzzing")]
public sealed partial class MagnetFlySounds : SoundSet, ISoundGroup
{
}
