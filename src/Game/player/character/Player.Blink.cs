using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// The blink: a press moves the player at once up to 6 units ahead, onto a blink target within reach, or away from a
/// wall or ledge it hangs out from. The move takes one physics step with the collider turned into a trigger stretched
/// along the path; the kill zones and checkpoints it meets are settled once the player has landed, while a flash
/// hides the player.
/// </summary>
public partial class Player
{
    /// <summary>Furthest reach of a blink, and the radius searched for blink targets.</summary>
    public const float BlinkReach = 6;

    /// <summary>Largest height difference to a blink target.</summary>
    public const float BlinkTargetHeight = 2;

    /// <summary>How far short of an obstacle a blink stops.</summary>
    public const float BlinkWallMargin = 0.276f;

    /// <summary>Collision layer of blink targets.</summary>
    public const int BlinkTargetLayer = 11;

    /// <summary>Collision layers that stop a blink: 0 and 12.</summary>
    public const int BlinkObstacleMask = (1 << 0) | (1 << 12);

    /// <summary>Heights of the obstacle rays in the player's local space, top to bottom.</summary>
    public static readonly float[] blinkRayHeights = [0.8f, 0.534f, 0.267f, -0.267f, -0.534f, -0.8f];

    /// <summary>The flash; it plays "blink_out" where the player left and "blink_in" on the player.</summary>
    public Entity? blink;

    /// <summary>A blink may start no sooner than this many seconds after the last accepted press.</summary>
    public float blinkCooldownSeconds = 1;

    /// <summary>Kill zones touched during the move that kill the player, settled after it.</summary>
    [NotSerialized]
    public List<KillZone> quantumKillZones = [];

    /// <summary>Checkpoints touched during the move, settled after it.</summary>
    [NotSerialized]
    public List<Checkpoint> quantumCheckpoints = [];

    /// <summary>Game time of the last accepted blink press.</summary>
    [NotSerialized]
    public float lastBlinkTime;

    // A hit this close to a ray's start is the surface the ray starts on.
    private const float RayStartTolerance = 0.001f;

    // Reused by the target search and the obstacle rays.
    private readonly List<Collider> blinkCandidates = [];
    private readonly List<RayHit> blinkRayHits = [];

    private bool blinkFlashMissingTold;

    /// <summary>The cooldown since the last accepted press is over.</summary>
    public bool CanBlinkCooldown => GameNow - lastBlinkTime > blinkCooldownSeconds;

    /// <summary>Creatures and props may force a charge on the player: not during a blink move.</summary>
    public bool CanGetForceCharged => !blinking;

    /// <summary>A creature may eat the player: not during a blink move.</summary>
    public bool CanGetEaten => !blinking;

    /// <summary>A shock may push the player: not during a blink move.</summary>
    public bool CanGetPushed => !blinking;

    /// <summary>
    /// The move itself, towards <paramref name="destination"/>; <paramref name="direction"/> −1 turns the player
    /// around (a blink away from a wall). Its first step runs inside the start call, up to the physics step of the move.
    /// </summary>
    public IEnumerator<Wait> Blink(Vector3 destination, float direction)
    {
        var start = GameNow;
        SetGrabHandActive(false);
        sprite?.Enabled = false;
        var shape = box is { IsAlive: true } b ? b : null;
        var body = localbody is { IsAlive: true } rb ? rb : null;
        shape?.trigger = true;
        var velocity = body?.Velocity ?? Vector2.Zero;
        var drag = body?.Drag ?? 0;
        if (body is not null)
        {
            body.Drag = float.PositiveInfinity;
            body.Velocity = Vector2.Zero;
        }

        var flashLength = BlinkFlash(Entity.Position, direction);
        if (wallHangingOut)
        {
            playNextAnimation(Animations.air_down);
        }

        var centre = shape?.center ?? Vector2.Zero;
        var size = shape?.size ?? Vector2.One;
        var from = Entity.Position;
        Entity.Position = destination with { Z = from.Z };
        var scale = Entity.LocalScale;
        Entity.LocalScale = scale with { X = scale.X * direction };

        // The sweep box covers the path from where the player was to where it now stands.
        if (shape is not null)
        {
            var back = Entity.InverseTransformPoint(from);
            shape.center = new Vector2(back.X / 2, back.Y / 2);
            shape.size = new Vector2(MathF.Max(MathF.Abs(back.X), MinimumSweepWidth), size.Y / 2);
            _buildVertsFromBox();
        }

        blinking = true;
        PlayMoveSound(localSoundConfig?.blink);

        yield return Wait.EndOfPhysicsStep;

        // The contacts of the start ended when the collider turned into a trigger, though no end was reported for
        // them: the tracker forgets them, and the contacts at the destination begin afresh.
        LoseCollisions();
        contactAwareBody?.CleanGroundGraces();
        blinking = false;
        if (shape is { IsAlive: true })
        {
            shape.trigger = false;
        }

        if (body is { IsAlive: true })
        {
            body.Drag = drag;
            body.Velocity = velocity;
        }

        if (shape is { IsAlive: true })
        {
            shape.size = size;
            shape.center = centre;
            _buildVertsFromBox();
        }

        var remaining = start + flashLength - GameNow;
        if (remaining > 0)
        {
            yield return Wait.Seconds(remaining);
        }

        sprite?.Enabled = true;
        SetGrabHandActive(true);
        ResolveQuantumKillzones();
        ResolveQuantumCheckpoints();
    }

    /// <summary>The flash alone, for a blink away from a ledge, where the warp out of the hang moves the player.</summary>
    public IEnumerator<Wait> HideAndBlinkFlash(Vector3 destination, float direction)
    {
        sprite?.Enabled = false;
        var length = BlinkFlash(Entity.Position, direction);
        yield return Wait.Seconds(length);
        sprite?.Enabled = true;
    }

    /// <summary>
    /// Leaves one flash at the player's position, facing the blink direction, and puts one on the player; returns the
    /// length of the player's one, "blink_in" (0 without a flash). The position is not used.
    /// </summary>
    public float BlinkFlash(Vector3 position, float direction)
    {
        if (!blink.Exists())
        {
            if (!blinkFlashMissingTold)
            {
                blinkFlashMissingTold = true;
                World.Log.Warning(Entity.Name + " has no blink flash template: blinks show no flash", Entity);
            }

            return 0;
        }

        if (World.Instantiate(blink!, Entity.Position, Quaternion.Identity) is { } left)
        {
            left.LocalScale = left.LocalScale with { X = Entity.LocalScale.X * direction };
            left.GetInChildren<SpritePlayer>()?.Play("blink_out");
        }

        if (World.Instantiate(blink!, Entity) is not { } arriving)
        {
            return 0;
        }

        arriving.LocalPosition = Vector3.Zero;
        arriving.LocalScale = Vector3.One;
        if (arriving.GetInChildren<SpritePlayer>() is not { } clips)
        {
            return 0;
        }

        clips.Play("blink_in");
        return (float)clips.LengthOf("blink_in");
    }

    /// <summary>Each kill zone met on the way kills the player only if the player, now at the destination, overlaps it.</summary>
    public void ResolveQuantumKillzones()
    {
        for (var i = 0; i < quantumKillZones.Count; i++)
        {
            if (quantumKillZones[i].Exists())
            {
                quantumKillZones[i].OnPlayerEnter(this);
            }
        }

        quantumKillZones.Clear();
    }

    /// <summary>Of the checkpoints met on the way, the one nearest the player is entered.</summary>
    public void ResolveQuantumCheckpoints()
    {
        Checkpoint? nearest = null;
        var best = float.PositiveInfinity;
        var here = Entity.Position;
        for (var i = 0; i < quantumCheckpoints.Count; i++)
        {
            var candidate = quantumCheckpoints[i];
            if (!candidate.Exists())
            {
                continue;
            }

            var d = Vector3.DistanceSquared(candidate.Entity.Position, here);
            if (d < best)
            {
                best = d;
                nearest = candidate;
            }
        }

        quantumCheckpoints.Clear();
        nearest?.OnPlayerForceEnter(this);
    }

    /// <summary>Makes the contact tracker forget every contact; the blink does after its move.</summary>
    public void LoseCollisions() => contactAwareBody?.LoseAllCollisions();

    partial void blinkButton()
    {
        if (!canBlink || !haveBlink || shooting || !BlinkPoseAllowed() || !CanBlinkCooldown)
        {
            return;
        }

        var direction = wallHangingOut || ledgeHangingOut ? -1f : 1f;
        lastBlinkTime = GameNow;
        if (!ledgeHangingOut && FindBlinkTarget() is { } target)
        {
            blinkTime = GameNow;
            StartRoutine(Blink(target.Entity.Position, direction), nameof(Blink));
            wallResting = wallHangingOut = ledgeHangingOut = false;
            return;
        }

        var reach = BlinkReach;
        var scaleX = Entity.LocalScale.X;
        if (scaleX != 0)
        {
            var ray = new Vector2(direction * scaleX, 0);
            for (var i = 0; i < blinkRayHeights.Length; i++)
            {
                var origin = Entity.TransformPoint(new Vector3(0, blinkRayHeights[i], 0));
                World.Physics.CastRayAll(new Vector2(origin.X, origin.Y), ray, reach, blinkRayHits, BlinkObstacleMask, includeTriggers: false);
                for (var j = 0; j < blinkRayHits.Count; j++)
                {
                    // A ray leaving the face the player hangs from touches it where it starts; only what lies ahead stops it.
                    if (blinkRayHits[j].Distance > RayStartTolerance)
                    {
                        reach = MathF.Min(reach, blinkRayHits[j].Distance);
                        break;
                    }
                }
            }
        }

        var destination = Entity.TransformPoint(new Vector3(direction * (reach - BlinkWallMargin), 0, 0));
        if (ledgeHangingOut)
        {
            StartRoutine(HideAndBlinkFlash(destination, direction), nameof(HideAndBlinkFlash));
            _warpIntoNonKinematic(Animations.air_down, new KinematicEndPhase
            {
                grounded = false,
                speed = Vector3.Zero,
                turnAround = true,
                hOffset = reach - BlinkWallMargin,
            });
        }
        else
        {
            StartRoutine(Blink(destination, direction), nameof(Blink));
        }

        wallResting = wallHangingOut = ledgeHangingOut = false;
        ConsoleUtility.OnPlayerBlink(destination.X > Entity.Position.X);
    }

    // While blinking the player's trigger collects what the sweep box meets; outside a blink nothing is collected.
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (!blinking || !ReferenceEquals(report.Receiver, box))
        {
            return;
        }

        if (report.OtherEntity.Get<KillZone>() is { } zone && zone.KillsPlayer)
        {
            quantumKillZones.Add(zone);
        }

        if (report.OtherEntity.Get<Checkpoint>() is { } checkpoint)
        {
            quantumCheckpoints.Add(checkpoint);
        }
    }

    // A blink whose path has no width still needs an area for the trigger pass to see it.
    private const float MinimumSweepWidth = 0.01f;

    // On a wall only hanging out (from the wall or a ledge) allows it; off the wall a ledge hang only when hanging out.
    private bool BlinkPoseAllowed() =>
        wallClimbing ? wallHangingOut || (ledgeHangingAny && ledgeHangingOut) : !ledgeHangingAny || ledgeHangingOut;

    // The nearest target on the facing side within the height band, first in overlap order among equals.
    private BlinkTarget? FindBlinkTarget()
    {
        var here = Entity.Position;
        World.Physics.CollidersInCircle(new Vector2(here.X, here.Y), BlinkReach, blinkCandidates, 1 << BlinkTargetLayer);
        var facing = Entity.LocalScale.X;
        BlinkTarget? chosen = null;
        for (var i = 0; i < blinkCandidates.Count; i++)
        {
            if (blinkCandidates[i].Entity.Get<BlinkTarget>() is not { } target)
            {
                continue;
            }

            var at = target.Entity.Position;
            if (MathF.Abs(at.Y - here.Y) > BlinkTargetHeight || (facing > 0 && at.X < here.X) || (facing < 0 && at.X > here.X))
            {
                continue;
            }

            if (chosen is null || (facing > 0 ? at.X < chosen.Entity.Position.X : at.X > chosen.Entity.Position.X))
            {
                chosen = target;
            }
        }

        blinkCandidates.Clear();
        return chosen;
    }

    private void SetGrabHandActive(bool active)
    {
        if (grabHand is { IsAlive: true } hand)
        {
            hand.Entity.SetActive(active);
        }
    }
}
