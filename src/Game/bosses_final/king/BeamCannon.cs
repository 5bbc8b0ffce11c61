using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>
/// Casts a staff beam of a fixed charge from a point in a fixed direction every frame while it fires, with a charging
/// hand at the beam's tip, as the player's staff does. A stop removes beam and hand; the next firing makes new ones.
/// </summary>
public class BeamCannon : Behavior
{
    /// <summary>Where the beam starts.</summary>
    public Entity? staffOriginPoint;

    /// <summary>Fire from the moment the object wakes.</summary>
    public bool startsOn;

    /// <summary>The beam's charge; the hand takes it when it is made.</summary>
    public Charge charge;

    /// <summary>The beam's direction.</summary>
    public Vector3 direction;

    /// <summary>The cannon fires.</summary>
    [NotSerialized]
    public bool fireStaff;

    /// <summary>The beam it casts, made on the first cast after a start.</summary>
    [NotSerialized]
    public StaffBeam? currentStaffBeam;

    /// <summary>The charging hand at the beam's tip, made on the first cast that finds room.</summary>
    [NotSerialized]
    public StaffChargeHand? staffChargeHand;

    /// <summary>Starts firing.</summary>
    public void StartStaff() => fireStaff = true;

    /// <summary>Stops firing and removes the beam and its hand.</summary>
    public void StopStaff()
    {
        fireStaff = false;
        if (currentStaffBeam.Exists())
        {
            var holder = currentStaffBeam!.parent.Exists() ? currentStaffBeam.parent! : currentStaffBeam.Entity;
            holder.Destroy();
        }

        if (staffChargeHand.Exists())
        {
            staffChargeHand!.Entity.Destroy();
        }

        currentStaffBeam = null;
        staffChargeHand = null;
    }

    /// <summary>This frame's cast: the beam from the origin point, the hand at its end.</summary>
    public void FakeStaffRayUpdate()
    {
        var origin = staffOriginPoint.Exists() ? staffOriginPoint!.Position : Entity.Position;
        var scale = Entity.LocalScale;
        if (currentStaffBeam.Exists())
        {
            currentStaffBeam!.Raycast(out _, charge, scale, origin, direction);
        }
        else
        {
            currentStaffBeam = StaffBeam.CreateBeam(Entity, out _, charge, scale, origin, direction);
        }

        var beam = currentStaffBeam!;
        if (beam.raycastFail)
        {
            return;
        }

        if (!staffChargeHand.Exists())
        {
            var handObject = World.CreateEntity("StaffChargeHand", Entity);
            handObject.SetActive(false);
            handObject.Layer = Player.StaffChargeHandLayer;
            handObject.LocalPosition = Vector3.Zero;
            handObject.LocalScale = new Vector3(0.5f, 0.5f, 1);
            handObject.Add<BoxShape>();
            staffChargeHand = handObject.Add<StaffChargeHand>();
            staffChargeHand.charge = charge;
            handObject.SetActive(true);
        }

        staffChargeHand!.Entity.Position = beam.target;
    }

    protected override void OnWake()
    {
        if (startsOn)
        {
            fireStaff = true;
        }
    }

    protected override void OnStep()
    {
        if (fireStaff)
        {
            FakeStaffRayUpdate();
        }
    }
}
