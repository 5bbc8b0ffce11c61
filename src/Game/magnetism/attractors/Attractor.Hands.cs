using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Magnetism;

/// <summary>Hand contacts: the glove's punch hands and the staff beam's tip give the attractor their charge.</summary>
public partial class Attractor
{
    /// <summary>
    /// What the attractor does when a collider enters its trigger volume (or a proxy's): a delivering glove hand or a
    /// staff hand whose corners overlap the body's charges it; one contact per collider per time step.
    /// </summary>
    public void OnHandContact(Collider collider)
    {
        if (!chargeable || collider is not { IsAlive: true })
        {
            return;
        }

        if (collider.Entity.Get<IChargeHand>() is not { } hand)
        {
            return;
        }

        var now = (float)World.Clock.GameTime;
        if (lastImpactTime == now && ReferenceEquals(lastImpactCollider, collider))
        {
            return;
        }

        OtherToLocal.Transformed4(hand.Frame, Entity, hand.Corners, o_vertices);
        if (MathOfPlanes.RectIntersectsRect(verts, o_vertices))
        {
            var handCharge = hand.charge;
            if (hand.IsStaffTip)
            {
                SetCharge(MathOfMagnets.ChargeWith(charge, handCharge));
                ConsoleUtility.OnPlayerPunchChargeBlock(handCharge == Charge.Positive);
            }
            else if (hand.Delivering())
            {
                ImpactJingle(hand.Entity.Position, handCharge);
                Port<IPlayerPort>.Of(World)?.OnPunchHit(handCharge);
                SetCharge(MathOfMagnets.ChargeWith(charge, handCharge));
                ConsoleUtility.OnPlayerPunchChargeBlock(handCharge == Charge.Positive);
            }
            else
            {
                World.Log.Info("Physics engine bug. OnTriggerEnter when collider is inactive", Entity);
            }
        }

        lastImpactTime = now;
        lastImpactCollider = collider;
    }

    /// <summary>Spawns the charge impact flash at the position, tinted in the charge's colour (clear for neutral).</summary>
    public void ImpactJingle(Vector3 position, Charge impactCharge)
    {
        var template = GameConfig.config?.chargeImpact;
        if (template is not { IsAlive: true })
        {
            World.Log.Warning("ImpactJingle: no charge impact flash template is set (GameConfig.chargeImpact)", Entity);
            return;
        }

        if (template.Get<ChargeImpact>() is null || template.Get<Drawable>() is null)
        {
            World.Log.Warning("ImpactJingle: the charge impact template '" + template.Name + "' needs a ChargeImpact and a drawable", Entity);
            return;
        }

        var flash = World.Instantiate(template, position, Quaternion.Identity);
        if (flash?.Get<Drawable>() is not { } drawable)
        {
            return;
        }

        var color = impactCharge == Charge.Neutral ? ColorRgba.Clear : ChargeColors.Of(impactCharge);
        drawable.Material.SetColor(Material.TintColorProperty, color);
    }

    protected override void OnTriggerEnter(TriggerReport report) => OnHandContact(report.Other);
}
