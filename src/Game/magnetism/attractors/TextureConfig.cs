using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>The box texture database, keyed by a box's whole-unit width and height joined by "x" (such as 3x1).</summary>
public sealed class TextureConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Editor/TextureConfig";

    /// <summary>Texture sets of the charged boxes by size key; empty in a new asset.</summary>
    public BasicAttractorTextureDatabase database = new();

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static TextureConfig? config => ConfigAssets.Load<TextureConfig>(AssetPath);
}
