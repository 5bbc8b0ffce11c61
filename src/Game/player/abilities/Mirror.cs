using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// Turns the staff beam: while the tip of a staff beam that touched it exists, it casts a beam of its own of the same
/// charge from the point of impact along the left axis of <see cref="staffOriginPoint"/>, with a charging tip where
/// that beam ends, so what the reflection hits is charged as by the staff (and a further mirror passes it on).
/// </summary>
public class Mirror : SceneBehaviour
{
    // A beam that ends this far from its origin reached its full length without meeting anything.
    private static float MissedReach => StaffBeam.range - 0.001f;

    /// <summary>Moved to the impact point; its local left axis is the outgoing direction.</summary>
    public Entity? staffOriginPoint;

    /// <summary>The tip of the incoming beam.</summary>
    [NotSerialized]
    public StaffChargeHand? incomingStaffHand;

    /// <summary>A beam is being reflected.</summary>
    [NotSerialized]
    public bool hasStaff;

    /// <summary>The mirror's own beam.</summary>
    [NotSerialized]
    public StaffBeam? currentStaffBeam;

    /// <summary>The mirror's own charging tip.</summary>
    [NotSerialized]
    public StaffChargeHand? staffChargeHand;

    /// <summary>The charge taken from the incoming tip.</summary>
    [NotSerialized]
    public Charge currentStaffCharge;

    /// <summary>Where the incoming tip touched.</summary>
    [NotSerialized]
    public Vector3 currentImpactPosition;

    /// <summary>
    /// Stops reflecting and removes the reflection: left in place, its pulsing tip would go on charging what it
    /// touches while nobody fires.
    /// </summary>
    public override void OnSceneExit()
    {
        hasStaff = false;
        RemoveReflection();
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<StaffChargeHand>() is not { } hand || ReferenceEquals(hand, staffChargeHand))
        {
            return;
        }

        incomingStaffHand = hand;
        hasStaff = true;
        currentStaffCharge = hand.charge;
        currentImpactPosition = hand.Entity.Position;
    }

    protected override void OnStep()
    {
        if (!hasStaff)
        {
            return;
        }

        if (!incomingStaffHand.Exists())
        {
            hasStaff = false;
            RemoveReflection();
            return;
        }

        if (!staffOriginPoint.Exists())
        {
            return;
        }

        var originPoint = staffOriginPoint!;
        originPoint.Position = currentImpactPosition;
        var origin = originPoint.Position;
        var direction = originPoint.TransformDirection(-Vector3.UnitX);
        if (currentStaffBeam.Exists())
        {
            currentStaffBeam!.Raycast(out _, currentStaffCharge, Entity.LocalScale, origin, direction);
        }
        else
        {
            currentStaffBeam = StaffBeam.CreateBeam(Entity, out _, currentStaffCharge, Entity.LocalScale, origin, direction);
        }

        // No room for the beam, or nothing within its reach: the tip stays where it was. The beam's end is where
        // its nearest ray hit; the centre ray alone can miss a flat face that the side rays met at the same distance.
        var beam = currentStaffBeam!;
        if (beam.raycastFail || Vector3.DistanceSquared(origin, beam.target) >= MissedReach * MissedReach)
        {
            return;
        }

        if (!staffChargeHand.Exists())
        {
            var tip = World.CreateEntity("StaffChargeHand", Entity);
            tip.SetActive(false);
            tip.Layer = Player.StaffChargeHandLayer;
            tip.LocalPosition = Vector3.Zero;
            tip.LocalScale = new Vector3(0.5f, 0.5f, 1);
            tip.Add<BoxShape>();
            staffChargeHand = tip.Add<StaffChargeHand>();
            staffChargeHand.charge = currentStaffCharge;
            tip.SetActive(true);
        }

        // The incoming tip's later touches may bring a new charge; the beam shows it, so the tip carries it too.
        staffChargeHand!.charge = currentStaffCharge;
        staffChargeHand.Entity.Position = beam.target;
    }

    private void RemoveReflection()
    {
        if (currentStaffBeam.Exists())
        {
            currentStaffBeam!.Entity.Destroy();
        }

        if (staffChargeHand.Exists())
        {
            staffChargeHand!.Entity.Destroy();
        }

        currentStaffBeam = null;
        staffChargeHand = null;
    }
}
