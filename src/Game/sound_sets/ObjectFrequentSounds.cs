namespace Brassholm;

/// <summary>The sounds of frequent object sounds.</summary>
public sealed class ObjectFrequentSounds : SoundSet
{
    /// <summary>The death screen's sound.</summary>
    public SoundGroupOne? death = new();
}
