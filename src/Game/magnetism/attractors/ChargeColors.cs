using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>The colour configuration's colour of each charge; the built-in colours while the configuration is absent.</summary>
public static class ChargeColors
{
    private static readonly ColorConfig Fallback = new();

    /// <summary>The positive, negative or neutral colour.</summary>
    public static ColorRgba Of(Charge charge)
    {
        var config = ColorConfig.config ?? Fallback;
        var c = charge switch
        {
            Charge.Positive => config.positiveColor,
            Charge.Negative => config.negativeColor,
            _ => config.neutralColor,
        };
        return ToColor(c);
    }

    /// <summary>A colour vector as a drawing colour.</summary>
    public static ColorRgba ToColor(Vector4 c) => new(c.X, c.Y, c.Z, c.W);
}
