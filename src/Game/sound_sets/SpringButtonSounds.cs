namespace Brassholm;

/// <summary>The sounds of the spring button.</summary>
public sealed class SpringButtonSounds : SoundSet
{
}
