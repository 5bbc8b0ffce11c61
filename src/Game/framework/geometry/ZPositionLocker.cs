using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Settings of the depth-locking authoring tool; no behaviour in play.</summary>
public sealed class ZPositionLocker : DataAsset
{
    /// <summary>Lock the depth of moved objects.</summary>
    public bool zLocking;

    /// <summary>Place new objects under the current scene's root.</summary>
    public bool placeNewUnderScene = true;

    /// <summary>Select objects right after creating them.</summary>
    public bool selectsNewObjects;
}
