using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Autotiling;

/// <summary>The tile-set databases: for now the animation sets of animated tile pieces, by set name.</summary>
public sealed class AutotileConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Autotile/Tilesets";

    /// <summary>The animation sets, by set name.</summary>
    public Dictionary<string, AutotileAnimationSet> animationSets = [];

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static AutotileConfig? config => ConfigAssets.Load<AutotileConfig>(AssetPath);
}

/// <summary>One animation set: the material its pieces draw with and its frames.</summary>
public sealed class AutotileAnimationSet
{
    /// <summary>The material of every piece of the set.</summary>
    public Material? material;

    /// <summary>Frames per second.</summary>
    public float framesPerSecond = 10;

    /// <summary>Number of frames.</summary>
    public int frameCount = 1;
}
