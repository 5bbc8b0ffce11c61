using Brassholm.Engine;

namespace Brassholm;

/// <summary>A pool entry whose reuse its owner controls: the pool hands its source out again only once it is spent.</summary>
public sealed class ManagedAudioSource
{
    internal ManagedAudioSource(SoundSource source) => audioSource = source;

    /// <summary>The wrapped source.</summary>
    public SoundSource audioSource { get; }

    /// <summary>Set by the owner when done with the source; the pool may then reuse it.</summary>
    public bool spent;

    /// <summary>The source is gone (destroyed with its object); the pool refills the slot.</summary>
    public bool destroyed => !audioSource.Exists();
}
