namespace Brassholm;

/// <summary>The glow of a rectangular body; its texture and size are fitted to the box by the authoring tools.</summary>
public class SquareGlow : Glow
{
    /// <summary>The share of the glow's short side that the box itself covers.</summary>
    public static readonly float relativeCoreSize = 0.0625f;

    /// <summary>Texture size in pixels along the box's short side.</summary>
    public int resolution = 64;
}

/// <summary>The glow of a body with a point field.</summary>
public class CircularGlow : Glow
{
}
