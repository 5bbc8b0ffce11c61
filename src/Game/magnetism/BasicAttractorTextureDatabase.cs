using System.Collections.Generic;

namespace Brassholm;

/// <summary>The materials of one box size, for chargeable and locked boxes of each charge.</summary>
public sealed class BasicAttractorTextureSet
{
    /// <summary>Hidden in the tools.</summary>
    public bool hidden;
}

/// <summary>Texture sets of the charged boxes, as parallel key and value lists.</summary>
public sealed class BasicAttractorTextureDatabase
{
    /// <summary>Size keys such as 2x1.</summary>
    public List<string> keys = [];

    /// <summary>The set of each key.</summary>
    public List<BasicAttractorTextureSet> values = [];

    /// <summary>Number of sets.</summary>
    public int Count => keys.Count;
}
