namespace Brassholm;

/// <summary>The tower lift and door engine: start, run and stop of the engine, and the lift's and drop's start and end.</summary>
public sealed class TowerDoorSounds
{
    /// <summary>The engine starting.</summary>
    public SoundGroupMany? engineStart;

    /// <summary>The engine's loop.</summary>
    public SoundGroupMany? engineRun;

    /// <summary>The engine stopping.</summary>
    public SoundGroupMany? engineStop;

    /// <summary>The lift setting off.</summary>
    public SoundGroupMany? liftStart;

    /// <summary>The lift arriving.</summary>
    public SoundGroupMany? liftEnd;

    /// <summary>The drop setting off.</summary>
    public SoundGroupMany? dropStart;

    /// <summary>The drop arriving.</summary>
    public SoundGroupMany? dropEnd;

    /// <summary>Retains every group, in field order.</summary>
    public void Retain()
    {
        engineStart?.Retain();
        engineRun?.Retain();
        engineStop?.Retain();
        liftStart?.Retain();
        liftEnd?.Retain();
        dropStart?.Retain();
        dropEnd?.Retain();
    }

    /// <summary>Releases every group, in field order.</summary>
    public void Release()
    {
        engineStart?.Release();
        engineRun?.Release();
        engineStop?.Release();
        liftStart?.Release();
        liftEnd?.Release();
        dropStart?.Release();
        dropEnd?.Release();
    }
}
