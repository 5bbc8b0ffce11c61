namespace Brassholm.Magnetism;

/// <summary>How a tunnel exit turns the facing of a traveller coming out there.</summary>
public enum FlipMode
{
    /// <summary>Always turn.</summary>
    Turn = 0,

    /// <summary>Turn a traveller that faces left.</summary>
    TurnRight = 1,

    /// <summary>Turn a traveller that faces right.</summary>
    TurnLeft = 2,

    /// <summary>Never turn.</summary>
    Ignore = 3,
}

/// <summary>How a one-way passage turns the player's facing.</summary>
public enum MonoTunnelFlipMode
{
    /// <summary>Turn a player that faces right.</summary>
    TurnLeft = 0,

    /// <summary>Turn a player that faces left.</summary>
    TurnRight = 1,

    /// <summary>Always turn.</summary>
    Turn = 2,

    /// <summary>Never turn.</summary>
    None = 3,
}
