/*
 * Turns the staff beam that hits the figure back out as a beam of its own. HitByStaff starts a
 * deflection or refreshes its impact point and charge, and while beamUpdate is set OnStep calls
 * FakeStaffRay each frame to cast the returned beam from that point at a changing angle.
 * StopDeflecting clears the flag, removes the beam and its hit-point object, and lets the angle
 * return after a delay. Hits count only while canRecieve is true, which holds through a
 * deflection, ends with it, and comes back with Reset.
 */
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

public partial class KingFakeSecSys
{
    /// <summary>The figure lets its floor go.</summary>
    public const string ReleaseFloorClip = "FakeKingReleaseFloor";

    /// <summary>A staff hand entered its detector: the one deflection per reset.</summary>
    public void HitByStaff(bool fromBack, Vector3 staffImpactPosition, Charge charge)
    {
        if (!canRecieve)
        {
            return;
        }

        // Cancels a ResetBeamAngle still waiting from before a Reset, which would otherwise clear
        // beamUpdate in the middle of the new deflection.
        StopAllRoutines();
        DeflectStaffAttack(staffImpactPosition, charge);
    }

    /// <summary>Starts or updates the deflection.</summary>
    public void DeflectStaffAttack(Vector3 position, Charge charge)
    {
        currentImpactPosition = position;
        if (impactBlast.Exists())
        {
            // Shifts the blast sideways by facing: a hit at x 10 puts it at 9.8 with a scale of 0
            // or more, at 10.2 with a negative one.
            var s = Entity.LocalScale.X >= 0 ? 0.2f : -0.2f;
            impactBlast!.Entity.Position = new Vector3(position.X - s, position.Y + 0.1f, position.Z - 0.15f);
        }

        currentStaffCharge = charge;
        // Repeated hits in a running deflection stop here, with point and charge already updated,
        // so clip, blast and sound do not restart.
        if (beamUpdate)
        {
            return;
        }

        Play(King.DeflectStartClip);
        beamUpdate = true;
        if (impactBlast.Exists() && impactBlast!.DefaultClip is { } blast)
        {
            impactBlast.Play(blast);
        }

        if (fakeKingSounds.Exists())
        {
            fakeKingSounds!.BlockStaffSound();
        }
    }

    /// <summary>The beam has gone: the figure is spent, and a player already past it releases the floor.</summary>
    public void StopDeflecting()
    {
        if (sprite.Exists() && sprite!.IsPlayingClip(King.DeflectEndClip))
        {
            return;
        }

        canRecieve = false;
        if (fakeKingSounds.Exists())
        {
            fakeKingSounds!.StopBlockStaffSound();
        }

        if (impactBlast.Exists())
        {
            impactBlast!.Stop();
            impactBlast.ShowFrame(King.ImpactDeflectEndClip, 0);
        }

        Play(King.DeflectEndClip);
        // Play may just have started the overlay's twin of the end clip; this blanks it again.
        if (elecSprite.Exists())
        {
            elecSprite!.Stop();
            elecSprite.Play(King.BlankClip + King.ElecSuffix);
        }

        // Must be cleared along with the beam, or the next OnStep would cast a new one.
        beamUpdate = false;
        ResetDeflector();
        ResetBeam();
        StartRoutine(ResetBeamAngle(), nameof(ResetBeamAngle));
        if (Player.player is { } player && player.Entity.Position.X > FloorReleaseX)
        {
            ReleaseFloor();
        }
    }

    /// <summary>Sets where the staff beam hits.</summary>
    public void UpdateStaffPosition(Vector3 position) => currentImpactPosition = position;

    /// <summary>Moves the detector forward.</summary>
    public void MoveDeflectorForward() => SetDetectorX(maxReflectorDistance);

    /// <summary>Puts the detector back at rest.</summary>
    public void ResetDeflector() => SetDetectorX(minReflectorDistance);

    /// <summary>After 0.9 s the deflected beam's angle is back at its start.</summary>
    public IEnumerator<Wait> ResetBeamAngle()
    {
        yield return Wait.Seconds(0.9);
        beamUpdate = false;
        currentDeflectAngle = King.StartDeflectAngle;
        SetOriginAngle(King.StartDeflectAngle);
    }

    /// <summary>Removes the deflected beam and its hit-point object.</summary>
    public void ResetBeam()
    {
        // The beam's parent goes with it where there is one; otherwise just the beam's own entity
        // is destroyed.
        if (currentStaffBeam.Exists())
        {
            (currentStaffBeam!.parent.Exists() ? currentStaffBeam.parent! : currentStaffBeam.Entity).Destroy();
        }

        if (currentStaffMurderPoint.Exists())
        {
            currentStaffMurderPoint!.Destroy();
        }

        currentStaffBeam = null;
        currentStaffMurderPoint = null;
    }

    private void FakeStaffRay()
    {
        if (!staffOriginPoint.Exists())
        {
            return;
        }

        var origin = staffOriginPoint!;
        // Applied before the angle advances, so the first cast uses the start angle. The turn
        // stops once the angle is above -0.3; a step of 0.5 from -0.4 ends at 0.1 and stays there.
        SetOriginAngle(currentDeflectAngle);
        if (currentDeflectAngle <= -0.3f)
        {
            currentDeflectAngle += King.DeflectTurnSpeed * (float)World.Clock.DeltaTime;
        }

        var euler = origin.LocalEulerAngles;
        // Half a turn about y sends the local -x cast to the other side when the figure is
        // mirrored.
        euler.Y = Entity.LocalScale.X >= 0 ? 0 : 180;
        origin.LocalEulerAngles = euler;
        origin.Position = currentImpactPosition;
        var at = origin.Position;
        var direction = origin.TransformDirection(-Vector3.UnitX);
        if (currentStaffBeam.Exists())
        {
            currentStaffBeam!.Raycast(out _, currentStaffCharge, Entity.LocalScale, at, direction, King.DeflectedBeamMask);
        }
        else
        {
            var parent = Entity.Parent ?? Entity;
            currentStaffBeam = StaffBeam.CreateBeam(parent, out _, currentStaffCharge, parent.LocalScale, at, direction);
        }

        // A failed cast leaves an existing hit-point object where it last stood.
        if (currentStaffBeam!.raycastFail)
        {
            return;
        }

        currentStaffMurderPoint = StaffDeflection.PlaceMurderPoint(Entity, currentStaffMurderPoint, staffMurderBeamPrefab, origin, currentStaffBeam.target);
    }

    private void SetOriginAngle(float degrees) => StaffDeflection.SetOriginAngle(staffOriginPoint, degrees);

    private void SetDetectorX(float x)
    {
        if (forwardDetector.Exists())
        {
            // Only x changes, so the detector keeps its height and depth.
            var p = forwardDetector!.LocalPosition;
            forwardDetector.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }
}
