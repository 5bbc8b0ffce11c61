using Brassholm.Engine;

namespace Brassholm;

/// <summary>The ambience and music channels.</summary>
public partial class AmbienceController : Behavior
{
    private static float _ambienceVolume = 1f;
    private static float _musicVolume = 1f;

    static AmbienceController() => StaticState.Register(() => (_ambienceVolume, _musicVolume) = (1f, 1f));

    /// <summary>The ambience volume factor the settings set.</summary>
    public static float ambienceVolume
    {
        get => _ambienceVolume;
        set => _ambienceVolume = value;
    }

    /// <summary>The music volume factor the settings set.</summary>
    public static float musicVolume
    {
        get => _musicVolume;
        set => _musicVolume = value;
    }

    /// <summary>Fades out every ambience and music channel (the player died).</summary>
    public static void FadeOutAll() => fadeOutAllChannels();

    /// <summary>The fade of the channels; part of the channels themselves.</summary>
    static partial void fadeOutAllChannels();
}
