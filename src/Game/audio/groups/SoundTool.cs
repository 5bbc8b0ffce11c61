
using System;

namespace Brassholm.Audio;

/// <summary>
/// Conversions between the sound data's level scale (0 to 96: 96 is full gain, every 6 halve or double it, 0 is
/// silence) and the linear gain a source takes.
/// </summary>
public static class SoundTool
{
    // 6 / log10(2): 96 levels span a gain range of 65536 to 1.
    private const double ScaleStep = 19.931568;
    private const double FullScale = 65536;
    private const double Ln10 = 2.3025851;

    /// <summary>The gain of a level: 0 gives exactly 0, 96 gives 1, 90 gives 0.5. Nothing is clamped.</summary>
    public static float DecibelToLinear(float value)
    {
        if (value == 0f)
        {
            return 0f;
        }

        return (float)(Math.Pow(10, value / ScaleStep) / FullScale);
    }

    /// <summary>The level of a gain: 0 gives 0, 1 gives 96, gains below 1/65536 give negative levels.</summary>
    public static float LinearToDecibel(float value)
    {
        if (value == 0f)
        {
            return 0f;
        }

        return (float)(Math.Log(FullScale * value) * ScaleStep / Ln10);
    }

    /// <summary>The gain moved linearly between the gains of two levels; t is clamped to 0..1.</summary>
    public static float DecibelToLinearLerp(float t, float start, float end)
    {
        var c = Math.Clamp(t, 0f, 1f);
        return (DecibelToLinear(end) * c) + (DecibelToLinear(start) * (1f - c));
    }

    /// <summary>The gain of the level moved linearly between two levels; t is clamped to 0..1.</summary>
    public static float DecibelLerpToLinear(float t, float start, float end)
    {
        var c = Math.Clamp(t, 0f, 1f);
        return DecibelToLinear((end * c) + (start * (1f - c)));
    }
}
