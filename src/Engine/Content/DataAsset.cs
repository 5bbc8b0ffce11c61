namespace Brassholm.Engine;

/// <summary>The base of configuration and data assets stored as documents under the resources folder.</summary>
public abstract class DataAsset
{
    /// <summary>The resource path the asset was loaded from.</summary>
    public string ResourcePath { get; internal set; } = "";
}
