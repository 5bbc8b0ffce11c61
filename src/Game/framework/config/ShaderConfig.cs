using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Every shader the scenes use, referenced from one loadable place.</summary>
public sealed class ShaderConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/ShaderConfig";

    /// <summary>Shader names, without duplicates.</summary>
    public string[] shaders = [];

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static ShaderConfig? config => ConfigAssets.Load<ShaderConfig>(AssetPath);

    /// <summary>Loads the asset now if it is not loaded.</summary>
    public static void Load() => _ = config;

    /// <summary>Makes the list the union of itself and <paramref name="found"/>, without duplicates.</summary>
    public void Report(IEnumerable<string> found)
    {
        var union = new HashSet<string>(shaders, System.StringComparer.Ordinal);
        union.UnionWith(found);
        shaders = [.. union];
    }
}
