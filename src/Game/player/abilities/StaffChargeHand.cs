using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Players;

/// <summary>
/// The charge volume at the end of the staff beam: attractors it touches take its charge. Its collider pulses on and
/// off every 0.1 s, so a body that stays inside is charged again at every re-entry.
/// </summary>
public sealed class StaffChargeHand : Behavior, IChargeHand
{
    /// <summary>Seconds the collider stays on, and then off, in each pulse.</summary>
    public const double PulseHalf = 0.1;

    /// <summary>Backing store of <see cref="charge"/>.</summary>
    public Charge _charge = Charge.Neutral;

    /// <summary>The corners of the hand's box in its own local space.</summary>
    [NotSerialized]
    public Vector2[] verts = MathOfPlanes.StandardSquare;

    /// <summary>The hand's own transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    private Collider? handCollider;

    /// <summary>The beam's charge.</summary>
    [NotSerialized]
    public Charge charge
    {
        get => _charge;
        set => _charge = value;
    }

    bool IChargeHand.IsStaffTip => true;

    Vector2[] IChargeHand.Corners => verts;

    Entity IChargeHand.Frame => localTransform ?? Entity;

    /// <summary>Switches the collider on for 0.1 s and off for 0.1 s, for as long as the hand exists.</summary>
    public IEnumerator<Wait> Pulse()
    {
        while (true)
        {
            SetOpen(true);
            yield return Wait.Seconds(PulseHalf);
            SetOpen(false);
            yield return Wait.Seconds(PulseHalf);
        }
    }

    protected override void OnWake()
    {
        handCollider = Entity.Get<Collider>();
        if (handCollider is not null)
        {
            handCollider.trigger = true;
        }

        if (Entity.Get<PhysicsBody>() is null)
        {
            var body = Entity.Add<PhysicsBody>();
            body.Kind = BodyKind.Kinematic;
            body.UseGravity = false;
        }

        verts = MathOfPlanes.GetVertsFromBox(this);
        localTransform = Entity;
    }

    protected override void OnStart()
    {
        StopAllRoutines();
        StartRoutine(Pulse(), nameof(Pulse));
    }

    bool IChargeHand.Delivering() => true;

    private void SetOpen(bool open)
    {
        if (handCollider is { IsAlive: true } collider)
        {
            collider.Enabled = open;
        }
    }
}
