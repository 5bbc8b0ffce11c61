using System;
using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>
/// A level meter on a source's or the listener's object, added only while the game runs inside the authoring tool:
/// the highest peak and the root mean square of the last full batch of 14,400 samples, as levels. Buffers pass
/// through unchanged.
/// </summary>
public sealed class SoundMeterInfo : Behavior, IAudioFilter
{
    /// <summary>Samples in one batch.</summary>
    public const int BatchLength = 14_400;

    /// <summary>Level of the highest sample magnitude seen; it never falls.</summary>
    [NotSerialized]
    public float highestPeak;

    /// <summary>Level of the root mean square of the last full batch.</summary>
    [NotSerialized]
    public float rms;

    /// <summary>Fill position of the batch.</summary>
    [NotSerialized]
    public int lengthOfSamples;

    /// <summary>The batch being filled.</summary>
    [NotSerialized]
    public float[] sampleBatch = [];

    /// <summary>True once awake: buffers are measured from then on.</summary>
    [NotSerialized]
    public bool soundOnline;

    /// <summary>False until the first sample arrived; that sample is measured as 0.</summary>
    [NotSerialized]
    public bool hasIgnoredFirstSample;

    protected override void OnWake()
    {
        // Switching the source or listener off and on makes the audio system pick this filter up at once.
        if (Entity.Get<SoundSource>() is { Enabled: true } source)
        {
            source.Enabled = false;
            source.Enabled = true;
        }
        else if (Entity.Get<SoundListener>() is { } listener)
        {
            listener.Enabled = false;
            listener.Enabled = true;
        }

        sampleBatch = new float[BatchLength];
        highestPeak = 0f;
        soundOnline = true;
    }

    /// <summary>Measures one buffer on the audio thread; the channel count is not used.</summary>
    public void ProcessBuffer(Span<float> samples, int channels)
    {
        var batch = sampleBatch;
        if (!soundOnline || batch.Length != BatchLength)
        {
            return;
        }

        var position = lengthOfSamples;
        var peakGain = SoundTool.DecibelToLinear(highestPeak);
        for (var i = 0; i < samples.Length; i++)
        {
            if (position > BatchLength - 1)
            {
                var sum = 0.0;
                for (var k = 0; k < BatchLength; k++)
                {
                    sum += batch[k] * batch[k];
                }

                rms = SoundTool.LinearToDecibel((float)Math.Sqrt(sum / BatchLength));
                position = 0;
            }

            var sample = samples[i];
            if (!hasIgnoredFirstSample)
            {
                hasIgnoredFirstSample = true;
                sample = 0f;
            }

            batch[position++] = sample;
            var magnitude = Math.Abs(sample);
            if (magnitude > peakGain)
            {
                highestPeak = SoundTool.LinearToDecibel(magnitude);
                peakGain = magnitude;
            }
        }

        lengthOfSamples = position;
    }
}
