using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The three charge colours and the glow shader.</summary>
public sealed class ColorConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/ColorConfig";

    /// <summary>Colour of positive charges.</summary>
    public Vector4 positiveColor = new(1f, 0f, 0f, 1f);

    /// <summary>Colour of neutral bodies.</summary>
    public Vector4 neutralColor = new(1f, 1f, 1f, 1f);

    /// <summary>Colour of negative charges.</summary>
    public Vector4 negativeColor = new(0f, 0f, 1f, 1f);

    /// <summary>Name of the glow shader.</summary>
    public string glowShader = string.Empty;

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static ColorConfig? config => ConfigAssets.Load<ColorConfig>(AssetPath);

    /// <summary>Loads the asset now, so the first charge change in a game does not pay for it.</summary>
    public static void PreLoadColorConfig() => _ = config;
}
