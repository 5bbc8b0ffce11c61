using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of weather.</summary>
public sealed class NatureSounds : SoundSet
{
    /// <summary>Thunder.</summary>
    public SoundGroupOne? thunder = new();

    /// <summary>Lightning.</summary>
    public SoundGroupOne? lightning = new();

    /// <summary>Thunder at varying pitch, played by the clouds.</summary>
    public SoundGroupOne? thunderPitchVary = new();

    /// <summary>Distant thunder.</summary>
    public SoundGroupOne? thunderLowPassed = new();

    /// <summary>Distant thunder at varying pitch.</summary>
    public SoundGroupOne? thunderLowPassedPitchVary = new();
}
