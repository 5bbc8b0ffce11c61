namespace Brassholm;

/// <summary>The audio test tool's one sound.</summary>
public sealed class DebugSounds
{
    /// <summary>The test sound.</summary>
    public SoundGroupOne? test;

    /// <summary>Retains every group, in field order.</summary>
    public void Retain() => test?.Retain();

    /// <summary>Releases every group, in field order.</summary>
    public void Release() => test?.Release();
}
