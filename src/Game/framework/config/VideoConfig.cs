using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The intro video's material.</summary>
public sealed class VideoConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/VideoConfig";

    /// <summary>Name of the intro material.</summary>
    public string intro = string.Empty;

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static VideoConfig? config => ConfigAssets.Load<VideoConfig>(AssetPath);
}
