using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// One of the glove's punch hands: a trigger box on a child of the player that carries a charge and, while it is
/// delivering, charges the magnetic bodies it touches. The punch routines are a further part of this class.
/// </summary>
public partial class ChargeHand : Behavior
{
    /// <summary>A punch of this hand is under way; the charge cannot be changed meanwhile.</summary>
    [NotSerialized]
    public bool punching;

    /// <summary>Backing store of <see cref="charge"/>.</summary>
    public Charge _charge = Charge.Neutral;

    /// <summary>The hand's collider is open and charges what it touches.</summary>
    [NotSerialized]
    public bool delivering;

    /// <summary>The corners of the hand's box in its own local space.</summary>
    [NotSerialized]
    public Vector2[] verts = MathOfPlanes.StandardSquare;

    /// <summary>The hand's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The hand's charge; a write is ignored while the hand is punching.</summary>
    [NotSerialized]
    public Charge charge
    {
        get => _charge;
        set
        {
            if (!punching)
            {
                _charge = value;
            }
        }
    }

    /// <summary>Whether the hand's collider is open.</summary>
    public bool Delivering() => delivering;

    protected override void OnWake()
    {
        localTransform = Entity;
        verts = MathOfPlanes.GetVertsFromBox(this);
        OnHandWake();
    }

    /// <summary>The wake-up steps of the other parts of the hand.</summary>
    partial void OnHandWake();
}
