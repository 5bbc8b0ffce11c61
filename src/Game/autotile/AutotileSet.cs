namespace Brassholm.Autotiling;

/// <summary>A static tile set.</summary>
public sealed class AutotileSet
{
}

/// <summary>The static tile sets, by tile-set key.</summary>
public sealed class AutotileSetDatabase
{
}
