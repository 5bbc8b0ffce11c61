using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>From which side a <see cref="Climbable"/> wall may be climbed.</summary>
public enum ClimbableDirection
{
    /// <summary>From both sides.</summary>
    RightAndLeft = 0,

    /// <summary>Only by a body standing to the wall's right (touching it on its left).</summary>
    OnlyFromRight = 1,

    /// <summary>Only by a body standing to the wall's left (touching it on its right).</summary>
    OnlyFromLeft = 2,
}

/// <summary>Marks an object as a wall the player may climb.</summary>
public sealed class Climbable : Behavior
{
    /// <summary>The sides it may be climbed from.</summary>
    public ClimbableDirection direction;
}
