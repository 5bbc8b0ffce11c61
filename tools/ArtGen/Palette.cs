/*
 * Packed colours as compile-time constants, which painters such as FoundryArt, FurnaceArt and
 * GloveArt import with using static and pass by bare name to a cell's drawing calls. PlayerFigure
 * keeps its own Ink instead, so a change here does not reach the player's outline.
 */
namespace Brassholm.ArtGen;

/// <summary>The colours the art shares, 0xAARRGGBB: hazards alone use the warning yellow and the hot orange.</summary>
internal static class Palette
{
    /// <summary>
    /// Alpha is the top byte, so shifting right by 24 gives 0 here and 255 for the other entries,
    /// the test PlayerFigure uses to find painted pixels.
    /// </summary>
    public const uint Clear = 0x00000000;
    public const uint Ink = 0xFF14110F;
    public const uint White = 0xFFFFFFFF;

    public const uint Ground = 0xFF6E6358;
    public const uint GroundDark = 0xFF51483F;
    public const uint GroundSpeck = 0xFF7D7266;
    public const uint GroundLit = 0xFFB9AC8E;
    public const uint GroundLitEdge = 0xFFE2D6B4;

    public const uint Wall = 0xFF5F5B57;
    public const uint WallDark = 0xFF3E3B38;
    public const uint WallLight = 0xFF736F6A;

    public const uint Decor = 0xFF2C3039;
    public const uint DecorLine = 0xFF363B46;

    public const uint WarnYellow = 0xFFF2C81E;
    public const uint WarnBlack = 0xFF1A1712;
    public const uint GlowCore = 0xFFFFE27A;
    public const uint GlowHot = 0xFFFF8A1C;

    /// <summary>
    /// GloveArt's positive flag picks this pair or the Negative one, the dark shade going on the
    /// fist's bottom row.
    /// </summary>
    public const uint Positive = 0xFFD8382E;
    public const uint PositiveDark = 0xFF8A1E18;
    public const uint Negative = 0xFF2F66D8;
    public const uint NegativeDark = 0xFF173A86;
    public const uint Neutral = 0xFF8C8C8C;
    public const uint NeutralDark = 0xFF555555;
    public const uint Metal = 0xFF3A3D42;
    public const uint MetalLight = 0xFF6A6F76;

    /// <summary>
    /// PlayerFigure's CrownGold repeats this value separately, so recolouring one leaves the other.
    /// </summary>
    public const uint Gold = 0xFFF0C040;
    public const uint GoldLight = 0xFFFFF0A0;
    public const uint GoldDark = 0xFFA87818;

    public const uint Wood = 0xFF8A5A32;
    public const uint WoodDark = 0xFF5C3A1E;
    public const uint WoodLight = 0xFFB07A48;

    public const uint Parchment = 0xFFEAD9A8;
    public const uint ParchmentDark = 0xFFB89E64;

    public const uint Green = 0xFF3FBF5A;
    public const uint GreenDark = 0xFF1F7A34;
    public const uint Cyan = 0xFF5AD8E0;
    public const uint Violet = 0xFFA860E0;
    public const uint VioletLight = 0xFFE0B8FF;
}
