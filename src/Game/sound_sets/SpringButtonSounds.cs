using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the spring button.</summary>
[OneSounds("activateButton")]
public sealed partial class SpringButtonSounds : SoundSet, ISoundGroup
{
}
