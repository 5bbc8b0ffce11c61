using System;
using System.Threading;
using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>
/// A per-sample compressor on an object with audio: levels above the threshold (0 to 96 scale) grow by one ratio-th
/// only. There is no envelope: each sample is mapped on its own, keeping its sign.
/// </summary>
public sealed class DynamicRangeFilter : Behavior, IAudioFilter
{
    /// <summary>Level above which samples are compressed; 50 is a gain of about 0.0049.</summary>
    public float threshold = 50f;

    /// <summary>Compression ratio; 1 or less than 1 leaves every sample as it is.</summary>
    public int ratio = 4;

    /// <summary>Rewrites one buffer on the audio thread; the channel count is not used.</summary>
    public void ProcessBuffer(Span<float> samples, int channels)
    {
        var limit = Volatile.Read(ref threshold);
        var by = Volatile.Read(ref ratio);

        // A ratio of 0 or less would send loud samples to infinity, so such a filter passes everything.
        if (by <= 1 || !float.IsFinite(limit))
        {
            return;
        }

        var inverse = 1f / by;
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            var level = SoundTool.LinearToDecibel(MathF.Abs(x));
            if (level <= limit)
            {
                continue;
            }

            var y = SoundTool.DecibelToLinear(limit + ((level - limit) * inverse));
            samples[i] = x >= 0f ? y : -y;
        }
    }
}
