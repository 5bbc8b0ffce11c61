using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// The charge volume at the end of the staff beam: attractors it touches take its charge. Its pulse and body set-up
/// are a further part of this class.
/// </summary>
public partial class StaffChargeHand : Behavior
{
    /// <summary>Backing store of <see cref="charge"/>.</summary>
    public Charge _charge = Charge.Neutral;

    /// <summary>The corners of the hand's box in its own local space.</summary>
    [NotSerialized]
    public Vector2[] verts = MathOfPlanes.StandardSquare;

    /// <summary>The hand's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    /// <summary>The beam's charge.</summary>
    [NotSerialized]
    public Charge charge
    {
        get => _charge;
        set => _charge = value;
    }

    protected override void OnWake()
    {
        localTransform = Entity;
        verts = MathOfPlanes.GetVertsFromBox(this);
        OnHandWake();
    }

    /// <summary>The wake-up steps of the other parts of the hand.</summary>
    partial void OnHandWake();
}
