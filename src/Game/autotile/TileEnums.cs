using System;

namespace Brassholm.Autotiling;

/// <summary>How a tile piece lays out its tiles.</summary>
public enum TileMode
{
    /// <summary>A strip along x.</summary>
    Horizontal = 0,

    /// <summary>A strip along y.</summary>
    Vertical = 1,

    /// <summary>A single tile.</summary>
    Centric = 2,

    /// <summary>A single tile showing the static set's all-inside corner.</summary>
    None = 3,
}

/// <summary>Where a piece's pivot sits on its mesh.</summary>
public enum OffsetMode
{
    Center = 0,
    Left = 1,
    Right = 2,
    Top = 3,
    Bottom = 4,
}

/// <summary>How a tile strip fills a length that is not a whole number of tiles.</summary>
public enum SqueezeMode
{
    /// <summary>One unit per tile, the last tile cut.</summary>
    Clip = 0,

    /// <summary>The tiles are stretched to fill the length exactly.</summary>
    Scale = 1,
}

/// <summary>The corners a tile piece may draw.</summary>
[Flags]
public enum AutotileBaseCorner
{
    None = 0,
    Left = 1,
    Right = 2,
    Bottom = 4,
    Top = 8,
}

/// <summary>Whether tile texture coordinates are inset by half a texel of the set's texture.</summary>
public enum UVMarginMode
{
    NoMargin = 0,
    HalfPixel = 1,
}

/// <summary>Axis of a tile's mirroring.</summary>
public enum TileFlipDirection
{
    Horizontal = 0,
    Vertical = 1,
    Both = 2,
}

/// <summary>Turn of a tile.</summary>
public enum TileRotation
{
    CW = 0,
    CCW = 1,
    _180 = 2,
}

/// <summary>Axis along which a tile is cut when only part of it is drawn.</summary>
public enum TileDirection
{
    Horizontal = 0,
    Vertical = 1,
}
