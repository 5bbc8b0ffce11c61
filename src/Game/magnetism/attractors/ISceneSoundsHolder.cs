using Brassholm.Audio;

namespace Brassholm.Magnetism;

/// <summary>An object that plays its sounds from a clip store it is given rather than the one of its own scene's root.</summary>
public interface ISceneSoundsHolder
{
    /// <summary>From now on sounds resolve their clips in <paramref name="sceneSounds"/>.</summary>
    void SetSceneSounds(SceneSounds sceneSounds);
}
