using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The public version text.</summary>
public sealed class VersionConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Editor/VersionConfig";

    /// <summary>The version shown to players.</summary>
    public string publicVersion = string.Empty;

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static VersionConfig? config => ConfigAssets.Load<VersionConfig>(AssetPath);
}
