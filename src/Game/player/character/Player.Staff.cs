using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// The staff: while the player stands on the ground and holds a charge control it pulls out the staff and fires a
/// beam forward, up or down; the staff charge hand at the beam's end charges what it touches.
/// </summary>
public partial class Player
{
    /// <summary>Collision layer of the staff charge hands that code creates.</summary>
    public const int StaffChargeHandLayer = 8;

    /// <summary>The directions of the beam.</summary>
    public enum ShootDirection
    {
        /// <summary>No direction yet.</summary>
        None = 0,

        /// <summary>The way the player faces.</summary>
        Forward = 1,

        /// <summary>Down.</summary>
        Down = 2,

        /// <summary>Up.</summary>
        Up = 3,
    }

    /// <summary>Direction of the beam, refreshed every physics step while shooting.</summary>
    [NotSerialized]
    public ShootDirection shootingDirection;

    /// <summary>Charge of the beam.</summary>
    [NotSerialized]
    public Charge shootCharge = Charge.Positive;

    /// <summary>
    /// A charge control was pressed while the player could not fire (climbing, hanging, climbing over a ledge, launching)
    /// and is still held: the beam fires once the player stands, without a new press.
    /// </summary>
    [NotSerialized]
    public bool shotHeldBack;

    /// <summary>The charge of the control pressed last while <see cref="shotHeldBack"/>.</summary>
    [NotSerialized]
    public Charge shotHeldBackCharge = Charge.Positive;

    /// <summary>The shooting routine is running.</summary>
    [NotSerialized]
    public bool shootOperation;

    /// <summary>The beam while it exists.</summary>
    [NotSerialized]
    public StaffBeam? staffBeam;

    /// <summary>The staff charge hand while it exists.</summary>
    [NotSerialized]
    public StaffChargeHand? staffChargeHand;

    /// <summary>The player animation that pulls the staff out in the current direction.</summary>
    public Animation currentShootPullOutAnimation => shootingDirection switch
    {
        ShootDirection.Down => Animations.shoot_down_pullout,
        ShootDirection.Forward => Animations.shoot_forward_pullout,
        _ => Animations.shoot_up_pullout,
    };

    /// <summary>The player animation of the beam in the current direction.</summary>
    public Animation currentShootActiveAnimation => shootingDirection switch
    {
        ShootDirection.Down => Animations.shoot_down,
        ShootDirection.Forward => Animations.shoot_forward,
        _ => Animations.shoot_up,
    };

    /// <summary>The player animation that puts the staff back in the current direction.</summary>
    public Animation currentShootPutBackAnimation => shootingDirection switch
    {
        ShootDirection.Down => Animations.shoot_down_putback,
        ShootDirection.Forward => Animations.shoot_forward_putback,
        _ => Animations.shoot_up_putback,
    };

    /// <summary>Starts a shot, only on the ground, outside a jump's launch and when no shot is wanted yet.</summary>
    public void beginShoot(Charge charge)
    {
        if (!Grounded || launching || shooting)
        {
            return;
        }

        shootingPhase = ShootPhase.Pullout;
        shooting = true;
        shootingCancelsRun = true;
        SetShootCharge(charge);
    }

    /// <summary>Changes the beam's charge in place: the hand, the charge sounds and the rumble follow.</summary>
    public void SetShootCharge(Charge charge)
    {
        chargeSoundEmitter?.ActivateGroup(staffChargeSoundIndex);
        var old = shootCharge;
        shootCharge = charge;
        staffChargeHand?.charge = charge;
        chargeSoundEmitter?.ManualChargeChange(old, charge);
        rumbleSpecialFunctions?.BeginShootRumble(charge);
    }

    /// <summary>Ends the shot and removes the beam and its hand.</summary>
    public void endShoot()
    {
        if (shooting)
        {
            chargeSoundEmitter?.ManualChargeChange(shootCharge, Charge.Neutral);
            chargeSoundEmitter?.DeactivateGroup(staffChargeSoundIndex);
            rumbleSpecialFunctions?.EndShootRumble();
        }

        shooting = false;
        if (staffBeam is { IsAlive: true } beam)
        {
            beam.Entity.Destroy();
        }

        if (staffChargeHand is { IsAlive: true } hand)
        {
            hand.Entity.Destroy();
        }

        staffBeam = null;
        staffChargeHand = null;
    }

    /// <summary>Stands still to shoot: keeps the shooting routine running and plays the staff animation of the phase.</summary>
    public void standAndShoot()
    {
        if (!shootOperation)
        {
            StartRoutine(shoot(), nameof(shoot));
        }

        updateShootingDirection();
        var clip = shootingPhase switch
        {
            ShootPhase.Active => currentShootActiveAnimation,
            ShootPhase.Pullout => currentShootPullOutAnimation,
            _ => currentShootPutBackAnimation,
        };

        // Asked first: the exclusive play builds its follow-up on entry, and this runs every physics step.
        if (canPlayExclusiveAnimation(clip))
        {
            playExclusiveAnimation(clip);
        }
    }

    /// <summary>Refreshes the beam's direction from the held controls: up before down before forward.</summary>
    public void updateShootingDirection() =>
        shootingDirection = buttons is { moveUp: true } ? ShootDirection.Up
            : buttons is { moveDown: true } ? ShootDirection.Down
            : ShootDirection.Forward;

    /// <summary>The shooting routine: pull-out, a beam cast every frame while active, put-back, end.</summary>
    public IEnumerator<Wait> shoot()
    {
        if (!shooting || shootOperation)
        {
            yield break;
        }

        shootOperation = true;
        shootingPhase = ShootPhase.Pullout;
        yield return Wait.NextFrame;

        while (Grounded)
        {
            if (!shooting)
            {
                shootingPhase = ShootPhase.Putback;
                yield return Wait.Seconds(ClipLength(currentShootPutBackAnimation));

                // A new shot began during the put-back: pull the staff out again.
                if (!shooting)
                {
                    break;
                }

                shootOperation = true;
                shootingPhase = ShootPhase.Pullout;
                yield return Wait.NextFrame;
                continue;
            }

            shootingPhase = ShootPhase.Active;
            while (Grounded && shooting)
            {
                staffRay();
                yield return Wait.NextFrame;
            }

            if (!Grounded)
            {
                break;
            }
        }

        if (shooting)
        {
            endShoot();
        }

        shootingPhase = ShootPhase.None;
        shootOperation = false;
    }

    /// <summary>Casts the beam once and places the staff charge hand at its end.</summary>
    public void staffRay()
    {
        var (localOrigin, direction) = BeamOriginAndDirection();
        var origin = Entity.TransformPoint(localOrigin);
        var scale = Entity.LocalScale;
        if (staffBeam is { IsAlive: true } beam)
        {
            beam.Raycast(out _, shootCharge, scale, origin, direction);
        }
        else
        {
            beam = staffBeam = StaffBeam.CreateBeam(Entity, out _, shootCharge, scale, origin, direction);
        }

        if (beam.raycastFail)
        {
            return;
        }

        if (staffChargeHand is not { IsAlive: true } hand)
        {
            var handObject = World.CreateEntity("StaffChargeHand", Entity);
            handObject.SetActive(false);
            handObject.Layer = StaffChargeHandLayer;
            handObject.LocalPosition = Vector3.Zero;
            handObject.LocalScale = new Vector3(0.5f, 0.5f, 1);
            handObject.Add<BoxShape>();
            hand = staffChargeHand = handObject.Add<StaffChargeHand>();
            hand.charge = shootCharge;
            handObject.SetActive(true);
        }

        // The hand goes where the beam ends; a missed centre ray ends the beam at its reach or the side rays' hit.
        hand.Entity.Position = beam.target;
    }

    partial void chargeButtonUp(Charge charge)
    {
        if (buttons is not { } b)
        {
            return;
        }

        var otherHeld = (charge == Charge.Negative && b.positive) || (charge == Charge.Positive && b.negative);
        var other = b.negative ? Charge.Negative : Charge.Positive;
        if (forcedCharge == 0 && b.suitToggledOn && activeSuit && otherHeld)
        {
            SetVoluntaryCharge(other);
        }

        if (forcedCharge == 0 && !wallClimbing && !ledgeHangingAny && shooting && otherHeld)
        {
            SetShootCharge(other);
        }

        if (!b.positive && !b.negative)
        {
            shotHeldBack = false;
            endShoot();
        }
    }

    /// <summary>Fires the beam held back by <see cref="shotHeldBack"/> once the player stands and may fire.</summary>
    public void fireHeldBackShot()
    {
        if (!shotHeldBack || buttons is not { } b)
        {
            return;
        }

        if (!b.positive && !b.negative)
        {
            shotHeldBack = false;
            return;
        }

        if (wallClimbing || ledgeHangingAny || launching || shooting || !Grounded || b.suitToggledOn || localbody is not { Kind: BodyKind.Dynamic })
        {
            return;
        }

        // The control pressed last, unless it was let go while the other stays held.
        var held = shotHeldBackCharge == Charge.Negative ? b.negative : b.positive;
        shotHeldBack = false;
        beginShoot(held ? shotHeldBackCharge : shotHeldBackCharge == Charge.Negative ? Charge.Positive : Charge.Negative);
    }

    private (Vector3 Origin, Vector3 Direction) BeamOriginAndDirection() => shootingDirection switch
    {
        ShootDirection.Down => (new Vector3(0.05f, -0.6f, 0), -Vector3.UnitY),
        ShootDirection.Up => (new Vector3(0.05f, 0.7f, 0), Vector3.UnitY),

        // A beam without a direction yet goes forward rather than casting a zero ray.
        _ => (new Vector3(0.15f, -0.08f, 0), new Vector3(Entity.LocalScale.X < 0 ? -1 : 1, 0, 0)),
    };

    private double ClipLength(Animation e) => animations is { IsAlive: true } player && player.Has(e.name) ? player.LengthOf(e.name) : 0;
}
