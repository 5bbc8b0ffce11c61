using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// Folds the magnetic pressure added to a body during one physics step into one intensity between a minimum and a
/// maximum around an idle level. Glows, zaps, charge sounds and the suit rumble read it.
/// </summary>
public class MagneticBuffer : Behavior
{
    /// <summary>Strength for the strongest attraction (collected −1 or lower).</summary>
    public float minStrength;

    /// <summary>Strength with nothing collected.</summary>
    public float idleStrength = 0.5f;

    /// <summary>Strength for the strongest repulsion or field push (collected +1 or higher).</summary>
    public float maxStrength = 1f;

    /// <summary>Divisor applied to every added amount.</summary>
    public int dynamicAmplitudeCap = 1;

    /// <summary>The value <see cref="Strength"/> returns, recomputed each physics step.</summary>
    [NotSerialized]
    public float dynamicStrength;

    /// <summary>Sum of the amounts added since the buffer's last physics step.</summary>
    [NotSerialized]
    public float dynamicStrengthCollector;

    /// <summary>Factor applied to the whole result.</summary>
    public float malfunctionFactor = 1f;

    /// <summary>Adds <paramref name="s"/> / <see cref="dynamicAmplitudeCap"/> to what this step collected.</summary>
    public void AddDynamicStrength(float s) => dynamicStrengthCollector += s / dynamicAmplitudeCap;

    /// <summary>Stores the malfunction factor.</summary>
    public void SetMalfunctionFactor(float f) => malfunctionFactor = f;

    /// <summary>The intensity computed at the buffer's last physics step (0 before its first).</summary>
    public float Strength => dynamicStrength;

    /// <summary>Maps −1, 0 and +1 (after clamping) linearly to the minimum, idle and maximum strength, times the malfunction factor.</summary>
    public float StretchWithinLimits(float s)
    {
        var c = s < -1f ? -1f : s > 1f ? 1f : s;
        if (c > 0f)
        {
            return malfunctionFactor * (idleStrength + (c * (maxStrength - idleStrength)));
        }

        // A NaN contribution clamps to nothing rather than poisoning every reader.
        if (float.IsNaN(c))
        {
            c = 0f;
        }

        return malfunctionFactor * (idleStrength + (c * (idleStrength - minStrength)));
    }

    protected override void OnFixedStep()
    {
        dynamicStrength = StretchWithinLimits(dynamicStrengthCollector);
        dynamicStrengthCollector = 0f;
    }
}
