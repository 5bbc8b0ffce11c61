using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The shared set of frequent object sounds.</summary>
public sealed class ObjectFrequentSounds : SoundSet
{
    /// <summary>The death screen's sound.</summary>
    public SoundGroupOne? death = new();

    /// <summary>A small field's hum.</summary>
    public SoundGroupOne? fieldSmall = new();

    /// <summary>A large field's hum.</summary>
    public SoundGroupOne? fieldLarge = new();

    /// <summary>An electric kill.</summary>
    public SoundGroupOne? trapLaserZap = new();

    /// <summary>The loop of an electric kill zone.</summary>
    public SoundGroupOne? electricArc = new();

    /// <summary>The loop of a fiery kill zone.</summary>
    public SoundGroupOne? lava = new();

    /// <summary>A fiery kill.</summary>
    public SoundGroupOne? fireKill = new();
}
