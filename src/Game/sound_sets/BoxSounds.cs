namespace Brassholm;

/// <summary>The sounds of the boxes.</summary>
public sealed class BoxSounds : SoundSet
{
}
