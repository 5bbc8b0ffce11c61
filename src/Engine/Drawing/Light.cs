namespace Brassholm.Engine;

/// <summary>The kind of a light.</summary>
public enum LightKind
{
    /// <summary>Parallel rays along the entity's forward axis.</summary>
    Directional = 0,

    /// <summary>Rays from the entity's position, fading over a range.</summary>
    Point = 1,
}

/// <summary>A light kept as state for the game to read and write; drawing is unlit.</summary>
public sealed class Light : Component
{
    /// <summary>Directional or point.</summary>
    public LightKind Kind { get; set; }

    /// <summary>The light's colour.</summary>
    public ColorRgba Color { get; set; } = ColorRgba.White;

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>The layers the light lights, one bit per layer (bit n = layer n); −1, every layer, by default.</summary>
    public int LitLayers { get; set; } = -1;

    /// <summary>True if the light lights objects of the layer (0..31); false for any other number.</summary>
    public bool Lights(int layer) => (uint)layer < 32 && (LitLayers & (1 << layer)) != 0;
}
