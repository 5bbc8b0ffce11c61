using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>The sounds of the tower lift and door engine.</summary>
public sealed class TowerDoorSounds : SoundSet
{
    /// <summary>The engine starting.</summary>
    public SoundGroupMany? engineStart = new();

    /// <summary>The engine's loop.</summary>
    public SoundGroupMany? engineRun = new();

    /// <summary>The engine stopping.</summary>
    public SoundGroupMany? engineStop = new();

    /// <summary>The lift setting off.</summary>
    public SoundGroupMany? liftStart = new();

    /// <summary>The lift arriving.</summary>
    public SoundGroupMany? liftEnd = new();

    /// <summary>The drop setting off.</summary>
    public SoundGroupMany? dropStart = new();

    /// <summary>The drop arriving.</summary>
    public SoundGroupMany? dropEnd = new();
}
