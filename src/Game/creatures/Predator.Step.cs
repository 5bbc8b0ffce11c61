/*
 * Drives the beast once per physics step. OnFixedStep sets drag, tracks the air phase, may roam,
 * then turns intent, reach areas and edge limits into gait flags; Gait picks the engine and clip
 * for MoveNow, while Stand brakes a grounded beast that has no gait. Take-off, gravity and slope
 * tilt come last. A jump spans several steps: TakeOff sets launching and remembers the body
 * underfoot, endLaunch applies the push, and EndLaunching clears the flag once the launch clip's
 * length has passed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Creatures;

public partial class Predator
{
    /// <summary>Degrees per step of slope tilt per unit of horizontal speed.</summary>
    public const float SlopeTurnRate = 0.85f;

    /// <summary>
    /// Gait flags of the previous step, copied in OnFixedStep before they are recomputed, so that
    /// Gait can tell the step in which a gait begins.
    /// </summary>
    private bool wasAttacking;
    private bool wasCharging;
    private bool wasRunning;

    /// <summary>Every few seconds a roaming beast picks standing or walking at random.</summary>
    public void roam()
    {
        if (!roamWhenIdle || intent is not (PredatorIntent.Walk or PredatorIntent.Idle) || Now - timeOfLastRelaxAction <= RelaxInterval)
        {
            return;
        }

        Relax();
    }

    /// <summary>Without roaming the beast stands; with it, it picks standing or walking at once.</summary>
    public void walkOrStayIdle()
    {
        if (!roamWhenIdle)
        {
            // Overwrites whatever intent was set, which is why VoluntaryTurn rules out a chase
            // before calling.
            intent = PredatorIntent.Idle;
            return;
        }

        Relax();
    }

    /// <summary>Faces the forced way, else the suggested one, else either at random.</summary>
    public void turnRandomly()
    {
        // The forced way wins, so a roaming beast held at an intraversible edge gets free when
        // Relax picks walking.
        var way = hasForcedDirection ? forcedDirection
            : hasVoluntaryDirection ? voluntaryDirection
            : World.Random.Value() < 0.5f ? WalkDirection.Left : WalkDirection.Right;
        if (way != Facing)
        {
            Turn();
        }
    }

    /// <summary>Drives the body towards the engine's momentum over the ground the way it is driven; brakes when that pushes back.</summary>
    public void MoveNow(ContactData ground, PredatorEngine engine)
    {
        var body = localbody!;
        var relative = body.Velocity.X - (ground.contact ? ground.speed.X : 0f);
        var forward = Entity.LocalScale.X == fullScale.X;
        // The force that would reach the target momentum in one step, capped by the engine. With
        // mass 1, relative speed 2, maxMomentum 3 and a step of 0.02, (3 - 2) / 0.02 = 50, cut to
        // maxForce if that is lower.
        var force = forward
            ? MathF.Min(engine.maxForce, (engine.maxMomentum - (body.Mass * relative)) / Step)
            : MathF.Max(-engine.maxForce, (-engine.maxMomentum - (body.Mass * relative)) / Step);
        // The beast already moves at or beyond the target momentum. It brakes only on ground
        // contact; in the air it keeps its speed.
        if (forward ? force <= 0 : force >= 0)
        {
            if (ground.contact)
            {
                TryToStop(ground.speed, ground.friction);
            }

            return;
        }

        body.AddForce(new Vector2(force, 0));
    }

    /// <summary>Brakes against the ground's speed; true once stopped.</summary>
    public bool TryToStop(Vector3 groundSpeed, float friction)
    {
        var body = localbody!;
        var relative = body.Velocity - new Vector2(groundSpeed.X, groundSpeed.Y);
        // The force that cancels all relative velocity within one step. Above the stop speed (0.4,
        // squared 0.16) friction scales it, so friction 0.5 removes about half the speed per step;
        // below that it applies in full.
        var stopping = -body.Mass * relative / Step;
        var squared = relative.LengthSquared();
        if (squared >= StopSpeedSquared)
        {
            body.AddForce(stopping * friction);
            return false;
        }

        if (squared > 0.002f)
        {
            body.AddForce(stopping);
        }

        return true;
    }

    /// <summary>Landing: the landing clip, then running on or settling.</summary>
    public virtual void OnGroundContact()
    {
        // AirPhase raises liftOffPosition during a climb, so a real jump that lands at its
        // starting height still passes this test, while a small bump within liftOffDistance does
        // not.
        if (localbody is not { Kind: BodyKind.Dynamic } || !liftOff || eatingPlayer
            || MathF.Abs(Entity.Position.Y - liftOffPosition.Y) <= liftOffDistance)
        {
            return;
        }

        playExclusiveAnimationAndThen(Animations.air_land, Continuation.Recover);
    }

    /// <inheritdoc/>
    public virtual void endLaunch()
    {
        PlaySound("jump", true);
        var body = localbody!;
        // Replaces the vertical momentum instead of adding to it: with jumpMomentum 12, mass 2 and
        // upward speed 1, the impulse is 12 - 2 = 10. The body underfoot gets the opposite push.
        var force = new Vector2(0, (jumpMomentum - (body.Mass * body.Velocity.Y)) / Step);
        if (launchingFrom.Exists())
        {
            launchingFrom!.AddForce(-force);
        }

        body.AddForce(force * Step, ForceMode.Impulse);
    }

    protected override void OnFixedStep()
    {
        if (!complete)
        {
            return;
        }

        var body = localbody!;
        if (!dying)
        {
            var speedSquared = body.Velocity.LengthSquared();
            // Drag equals the excess over maxSpeed: speed 1.5 with a limit of 1 gives 0.5, and at
            // or below the limit it is 0.
            currentDrag = speedSquared > maxSpeed * maxSpeed ? MathF.Sqrt(speedSquared) - maxSpeed : 0f;
            body.Drag = currentDrag;
        }

        if (body.Kind == BodyKind.Kinematic)
        {
            liftOff = false;
            KinematicStep();
            return;
        }

        var ground = contactAwareBody!.GetSurroundingsData(turnedLeft).ground;
        var onGround = ground.contact;
        if (!dying)
        {
            body.Drag = currentDrag;
        }

        if (kinematicEndPhase is { } phase)
        {
            var scale = Entity.LocalScale;
            // Dividing by Step adds the phase's speed to the body in each step; the sign of the x
            // scale makes it follow the facing.
            body.AddForce(new Vector2(scale.X * phase.speed.X, scale.Y * phase.speed.Y) * body.Mass / Step);
        }

        AirPhase(onGround, body);
        if (Grounded() && !turning)
        {
            roam();
        }

        var forced = IsForcedToTurn();
        // A beast facing against a forced way neither walks nor chases, so it falls through to
        // Stand, and the hint below is not allowed to turn it.
        var walking = intent == PredatorIntent.Walk && !forced;
        var chasing = intent == PredatorIntent.Approach && !forced;
        wasAttacking = attacking;
        wasCharging = charging;
        wasRunning = running;
        if (chasing)
        {
            // Attacking may be true together with charging or running; Gait settles the overlap by
            // testing attacking first.
            charging = chargeReach.Exists() && chargeReach!.withinReach;
            attacking = attackReach.Exists() && attackReach!.withinReach && (!mustEatToKill || attackReach.playerCanGetEaten);
            running = !charging;
        }
        else
        {
            charging = false;
            attacking = false;
            running = false;
        }

        if (!forced)
        {
            FollowMonsterNavigationHint();
        }

        if (!turning && !extraordinary_animation && (walking || running || charging || attacking))
        {
            MoveNow(ground, Gait(walking, onGround));
        }
        else if (onGround)
        {
            Stand(ground);
        }

        TakeOff(ground, onGround);
        // Gravity turns with the body: tilted by 30 degrees, a pull of (0, -29) becomes about
        // (14.5, -25.1), pressing the beast towards the slope.
        var g = Entity.TransformDirection(gravity);
        body.AddForce(new Vector2(g.X, g.Y));
        if (rotateInSlopes && onGround)
        {
            Tilt(body);
        }
    }

    private PredatorEngine Gait(bool walking, bool onGround)
    {
        if (walking)
        {
            if (onGround)
            {
                playNextAnimation(Animations.walk);
            }

            return walkEngine;
        }

        if (attacking)
        {
            if (onGround)
            {
                if (!wasAttacking)
                {
                    PlaySound("attack", false);
                }

                if (mustEatToKill)
                {
                    // Not limited to the first attacking step, so the player can be told
                    // repeatedly. The eatingPlayer flag then blocks take-off and the landing clip.
                    if (!dying && Player.player is { } player)
                    {
                        player.PrepareToBeEaten();
                    }

                    eatingPlayer = true;
                    playExclusiveAnimation(Animations.attack);
                }
                else
                {
                    playNextAnimation(Animations.attack);
                }
            }

            return attackEngine;
        }

        if (charging)
        {
            if (!wasCharging)
            {
                PlaySound("charge", false);
            }

            if (onGround)
            {
                playNextAnimation(Animations.charge);
            }

            return chargeEngine;
        }

        // Running stays set during an attack without a charge, so resuming the run after it is
        // silent; charging clears it, so the sound plays again afterwards.
        if (!wasRunning)
        {
            PlaySound("startRun", false);
        }

        if (onGround)
        {
            playNextAnimation(RunAnimation());
        }

        return runEngine;
    }

    private void Stand(ContactData ground)
    {
        if (!TryToStop(ground.speed, ground.friction))
        {
            playNextAnimation(StopAnimation());
            return;
        }

        playNextAnimation(StandingAnimation());
    }

    /// <summary>
    /// Order matters: the default intent hides a requested extraordinary clip, and that clip hides
    /// the give-up one. An index without a clip falls back to idle.
    /// </summary>
    private Animation StandingAnimation() =>
        intent == PredatorIntent.Default ? Animations.@default
        : extraordinary_animation ? ExtraOridnaryAnimation(extraordinary_animation_index) ?? IdleAnimation()
        : givenUp ? ChaseGiveUpAnimation()
        : IdleAnimation();

    private void AirPhase(bool onGround, PhysicsBody body)
    {
        if (onGround || launching)
        {
            liftOff = false;
            return;
        }

        var position = Entity.Position;
        if (!liftOff)
        {
            // The first airborne step only records the height; clips wait until the beast has
            // moved further than liftOffDistance from it.
            liftOffPosition = position;
            liftOff = true;
            return;
        }

        if (MathF.Abs(position.Y - liftOffPosition.Y) > liftOffDistance)
        {
            if (body.Velocity.Y > 0.01f)
            {
                // Climbing moves the reference up, whereas falling leaves it, so the drop is
                // measured from near the top.
                liftOffPosition = position;
                playNextAnimation(Animations.air_up);
            }
            else if (body.Velocity.Y < -0.01f)
            {
                playNextAnimation(Animations.air_down);
            }
        }
    }

    private void TakeOff(ContactData ground, bool onGround)
    {
        if (!wantToJump || turning || eatingPlayer || extraordinary_animation || !onGround || launching)
        {
            return;
        }

        // The request is used up only here; when the guard above refuses, it stays pending until a
        // later step or NoJump.
        wantToJump = false;
        launching = true;
        launchingFrom = ground.rigidbody;
        var launch = AirLaunchAnimation();
        playExclusiveAnimation(launch);
        StartRoutine(EndLaunching(ClipLength(launch)), nameof(EndLaunching));
    }

    private IEnumerator<Wait> EndLaunching(double after)
    {
        yield return Wait.Seconds(after);
        launching = false;
    }

    private void Relax()
    {
        // Also set when walkOrStayIdle decides at once, so the next roaming choice waits a full
        // RelaxInterval.
        timeOfLastRelaxAction = Now;
        if (World.Random.Value() < 0.5f)
        {
            intent = PredatorIntent.Idle;
            if (Now - timeOfLastIdleSound > timeBetweenIdleSounds)
            {
                timeOfLastIdleSound = Now;
                PlaySound("idle", false);
            }
        }
        else
        {
            intent = PredatorIntent.Walk;
            turnRandomly();
        }
    }

    private void Tilt(PhysicsBody body)
    {
        var origin = Entity.TransformPoint(new Vector3(0.3f, 0, 0));
        var target = 0f;
        if (World.Physics.CastRay(new Vector2(origin.X, origin.Y), -Vector2.UnitY, 3f, out var hit, 1))
        {
            var angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(hit.Normal), Vector2.UnitY), -1f, 1f)) * (180f / MathF.PI);
            // A normal leaning left means ground rising to the right and a positive tilt: (-0.5,
            // 0.87) gives about +30 degrees. Without a hit the target stays 0 and the body levels
            // out.
            target = -(hit.Normal.X >= 0 ? 1 : -1) * angle;
        }

        var e = Entity.EulerAngles;
        // Maps 0 to 360 onto -180 to 180, so 350 becomes -10 and the beast turns the short way.
        var z = e.Z > 180 ? e.Z - 360 : e.Z;
        // The limit scales with speed: at 2 units it is 1.7 degrees per step, and a beast at rest
        // does not tilt.
        var limit = SlopeTurnRate * MathF.Abs(body.Velocity.X);
        z += Math.Clamp(target - z, -limit, limit);
        Entity.EulerAngles = new Vector3(e.X, e.Y, z);
    }
}
