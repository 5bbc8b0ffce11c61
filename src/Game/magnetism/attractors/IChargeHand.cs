using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A hand that charges the magnetic bodies it touches: the glove's punch hands and the tip of a staff beam. Bodies and
/// barriers tell it by this interface on the object that entered them.
/// </summary>
public interface IChargeHand
{
    /// <summary>The hand's object.</summary>
    Entity Entity { get; }

    /// <summary>The charge the hand gives.</summary>
    Charge charge { get; }

    /// <summary>The hand is the tip of a staff beam, not a punch of the glove.</summary>
    bool IsStaffTip { get; }

    /// <summary>The corners of the hand's box in <see cref="Frame"/>'s local space.</summary>
    Vector2[] Corners { get; }

    /// <summary>The transform the corners are given in.</summary>
    Entity Frame { get; }

    /// <summary>The hand's collider is open and charges what it touches.</summary>
    bool Delivering();
}
