using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Autotiling;

/// <summary>The tile-set configuration: the static tile sets and the animation tile sets.</summary>
public sealed class AutotileConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Autotile/Tilesets";

    /// <summary>Where the authoring tools keep the asset.</summary>
    public const string tilesetsPath = "Assets/Resources/Autotile/Tilesets.asset";

    /// <summary>The static tile sets, by tile-set key.</summary>
    public AutotileSetDatabase sets = new();

    /// <summary>The animation tile sets, by name.</summary>
    public AutotileAnimationSetDatabase animationSets = new();

    /// <summary>The asset, loaded on first use; nothing while the resource is absent, which the next read tries again.</summary>
    public static AutotileConfig? config
    {
        get => ConfigAssets.Load<AutotileConfig>(AssetPath);
        internal set => ConfigAssets.Set(value);
    }
}
