namespace Brassholm;

/// <summary>The sounds of the cogs.</summary>
public sealed class CogSounds : SoundSet
{
}
