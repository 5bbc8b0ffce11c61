using Brassholm.Framework;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the menus.</summary>
[OneSounds("hoverOn", "hoverOff", "clicked", "back", "flippedIn", "flippedOut")]
public sealed partial class MenuSounds : SoundSet, ISoundGroup
{
}
