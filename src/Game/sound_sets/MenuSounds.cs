namespace Brassholm.SoundSets;

/// <summary>The sounds of the menus.</summary>
public sealed class MenuSounds : SoundSet
{
}
