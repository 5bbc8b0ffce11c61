namespace Brassholm.Players;

/// <summary>The four abilities found as pickups.</summary>
public enum PickupThings
{
    /// <summary>The glove punch.</summary>
    Glove = 0,

    /// <summary>The boots: the blink.</summary>
    Blink = 1,

    /// <summary>The hood: the cloak.</summary>
    Suit = 2,

    /// <summary>The staff beam.</summary>
    Staff = 3,
}

/// <summary>Which way a pedestal walks the player into its pickup.</summary>
public enum PedestalWalkDirection
{
    /// <summary>To the right.</summary>
    Right = 0,

    /// <summary>To the left.</summary>
    Left = 1,
}
