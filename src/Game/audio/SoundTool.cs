namespace Brassholm;

/// <summary>Conversions between the game's volume scale and linear gain.</summary>
public static class SoundTool
{
    // 96 on the volume scale is full gain: 10^(96 / 19.931568) is 65536 to within a rounding step.
    private const double ScaleStep = 19.931568;
    private const double FullScale = 65536;

    /// <summary>The linear gain of a value on the 0 to 96 volume scale; 0 gives exactly 0 and 96 gives 1.</summary>
    public static float DecibelToLinear(float value)
    {
        if (value == 0f)
        {
            return 0f;
        }

        return (float)(System.Math.Pow(10, value / ScaleStep) / FullScale);
    }
}
