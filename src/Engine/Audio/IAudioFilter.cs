using System;

namespace Brassholm.Engine;

/// <summary>
/// A per-buffer audio filter on a source's or the listener's object. <see cref="ProcessBuffer"/> runs on the audio
/// thread, once per buffer, over interleaved floats that it rewrites in place. It must not allocate or touch other
/// objects, and it reads its settings as one atomic value (a single field of 64 bits at most, or one reference to an
/// immutable settings object) so that a change from the world thread is seen whole, from the next buffer at the latest.
/// </summary>
public interface IAudioFilter
{
    /// <summary>Rewrites one buffer of interleaved samples with the given channel count (1 or 2).</summary>
    void ProcessBuffer(Span<float> samples, int channels);
}
