namespace Brassholm.Framework;

/// <summary>An area that knows whether the player is inside it, as a mechanism below the player's folder asks it.</summary>
public interface IPlayerSensitive
{
    /// <summary>The area still exists.</summary>
    bool IsAlive { get; }

    /// <summary>A live player is inside.</summary>
    bool HoldsPlayer { get; }
}
