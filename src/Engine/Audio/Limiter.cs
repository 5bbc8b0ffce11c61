using System;

namespace Brassholm.Engine;

/// <summary>
/// The master limiter: samples within [−1, 1] pass bit-identical while the gain is 1; a louder frame drops the gain to
/// 1/peak at once, after which it recovers toward 1 with a 50 ms time constant. Output is always within [−1, 1].
/// </summary>
internal sealed class Limiter
{
    /// <summary>The recovery time constant in seconds.</summary>
    public const double RecoverySeconds = 0.05;

    private readonly float recovery;
    private float gain = 1f;

    public Limiter(int sampleRate)
    {
        recovery = (float)(1.0 - Math.Exp(-1.0 / (RecoverySeconds * sampleRate)));
    }

    /// <summary>The gain applied to the last frame.</summary>
    public float Gain => gain;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo)
    {
        var g = gain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var left = stereo[i];
            var right = stereo[i + 1];

            // A non-finite sample from a faulty filter or clip must not poison the gain.
            if (!float.IsFinite(left))
            {
                left = 0f;
            }

            if (!float.IsFinite(right))
            {
                right = 0f;
            }

            if (g < 1f)
            {
                g += (1f - g) * recovery;
                if (g > 0.99999994f)
                {
                    g = 1f;
                }
            }

            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            if (peak * g > 1f)
            {
                g = 1f / peak;
            }

            if (g < 1f)
            {
                left = Math.Clamp(left * g, -1f, 1f);
                right = Math.Clamp(right * g, -1f, 1f);
            }

            stereo[i] = left;
            stereo[i + 1] = right;
        }

        gain = g;
    }

    public void Reset() => gain = 1f;
}
