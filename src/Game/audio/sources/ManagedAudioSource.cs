using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>A lease on one source of a pool: the holder marks it spent when done; the pool marks it destroyed once it took the source back.</summary>
public sealed class ManagedAudioSource
{
    internal ManagedAudioSource(SoundSource source) => audioSource = source;

    /// <summary>The leased source.</summary>
    public SoundSource audioSource { get; }

    /// <summary>Set by the holder when it no longer needs the source; it must not use the source afterwards.</summary>
    public bool spent;

    /// <summary>Set by the pool when it has taken the source back: the lease is over.</summary>
    public bool destroyed;
}
