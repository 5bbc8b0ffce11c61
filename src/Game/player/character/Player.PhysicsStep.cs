/*
 * Decides, in each physics step, which forces act on the player's body and which clip it shows.
 * PhysicsStep sets the drag, then hands a kinematic body to KinematicStep and returns. For a
 * dynamic body it first reads the surroundings into the step fields, which the helpers depend on,
 * so they must run after that. The launch tests and the end-phase push follow, then the air poses,
 * then either MoveSideways or StopAndStand, and gravity last. Both of those brake through
 * TryToStop, and its answer lets StopAndStand choose between a standing and a stopping clip.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Players;

/// <summary>
/// The player's physics step: drag, the air-rush sound, the surroundings, climbing and gravity switches, the jump and
/// end-phase pushes, the air poses, running, pushing, turning, stopping and the standing poses, and gravity.
/// </summary>
public partial class Player
{
    // Set while the camera holds the fix this player asked for when it began watching.
    private bool holdsWatchFix;

    // Relative speeds below this (0.4 squared) count as stopped.
    private const float StopSpeedSquared = 0.16f;

    // Filled by the step for its own helpers; never kept across steps.
    private ContactData? stepGround;
    private ContactData? stepCeiling;
    /// <summary>
    /// True implies that stepGround is not null, which is what the helpers' null-forgiving reads
    /// rest on; stepCeilingContact gives the same guarantee for stepCeiling.
    /// </summary>
    private bool stepGroundContact;
    private bool stepCeilingContact;
    private bool stepClimbing;

    /// <summary>The front sector may be climbed up further this step.</summary>
    [NotSerialized]
    public bool canClimbUp;

    /// <summary>Brakes the player relative to a surface; true when the relative speed was small enough to stop at once.</summary>
    public bool TryToStop(Vector3 surfaceSpeed, float friction, bool ignore_y)
    {
        if (localbody is not { IsAlive: true } body)
        {
            return false;
        }

        var v = body.Velocity;
        var r = new Vector2(v.X - surfaceSpeed.X, ignore_y ? 0 : v.Y - surfaceSpeed.Y);
        // Mass times relative speed over the step length is the force that cancels that speed
        // within one step: mass 2, speed 0.3 and a step of 0.02 give -30.
        var force = -body.Mass * r / FixedStep;
        // During a launch the vertical part is left out of the test, and out of the full stop
        // below, so that stopping sideways does not cancel the jump.
        var tested = launching ? r with { Y = 0 } : r;
        // Relative speed (0.3, 0.2) gives 0.13 and stops at once; (0.3, 0.3) gives 0.18 and goes
        // on to the friction brake.
        if (tested.LengthSquared() < StopSpeedSquared)
        {
            NewAddForce(new Vector3(force.X, launching ? 0 : force.Y, 0));
            return true;
        }

        // Friction is the share of the stopping force applied in this step. At 0.25 a relative
        // speed of 4 would fall to about 3, other forces aside.
        NewAddForce(new Vector3(force * friction, 0));
        return false;
    }

    private void PhysicsStep()
    {
        position = Entity.Position;
        if (localbody is not { IsAlive: true } body)
        {
            return;
        }

        var v = body.Velocity;
        if (!dying)
        {
            var speed = v.Length();
            // There is no drag up to maxSpeed, then as much as the excess: with a limit of 20,
            // speed 23 gives drag 3. A dying player keeps the drag it had.
            currentDrag = v.LengthSquared() <= maxSpeed * maxSpeed ? 0 : MathF.Max(0, speed - maxSpeed);
            body.Drag = currentDrag;
        }

        WooshStep(v);
        // The return skips gravity, the end-phase push and the running forces, so the carrying
        // clip alone moves the body.
        if (body.Kind == BodyKind.Kinematic)
        {
            KinematicStep();
            return;
        }

        var tracker = contactAwareBody;
        var front = Right;
        if (tracker is { IsAlive: true })
        {
            var surroundings = tracker.GetSurroundingsData(_turnedLeft());
            stepGround = surroundings.ground;
            stepCeiling = surroundings.ceiling;
            front = surroundings.frontDirection;
            byWall = tracker.CanPush(front);
            byClimbableWall = tracker.CanClimb(front);
        }
        else
        {
            // Without a live tracker the player counts as touching nothing, so data from an
            // earlier step must not linger here.
            stepGround = stepCeiling = null;
            byWall = byClimbableWall = false;
        }

        stepGroundContact = stepGround is { contact: true };
        stepCeilingContact = stepCeiling is { contact: true };
        // Ground contact wins over the wall: a player standing at the foot of a climbable wall
        // runs and jumps instead of climbing.
        stepClimbing = byClimbableWall && !stepGroundContact && !dying;
        // The clip still in force is the one from before this step, so the rumble marks the change
        // to climbing and ends once a climbing clip is current.
        if (stepClimbing && currentAnimation.space != AnimationSpace.Climbing)
        {
            ConsoleUtility.ExtremelySmallGenericRumble();
        }

        canClimbUp = tracker is { IsAlive: true } && tracker.CanClimbUp(front) && !dying;
        wallClimbing = stepClimbing;

        if (buttons is not { watching: true })
        {
            watching = false;

            // Only the player's own watch fix is released, once: a fix someone else set holds.
            if (holdsWatchFix)
            {
                holdsWatchFix = false;
                Port<ICameraRig>.Of(World)?.Release();
            }
        }

        if (!dying)
        {
            // Climbing swaps gravity for climbDrag, so the player does not slide down the wall.
            // Once launched away from it, normal gravity and drag return even while the wall is
            // still in reach.
            if (stepClimbing && !wallLaunchedAway)
            {
                gravity.Y = 0;
                body.Drag = climbDrag;
                if (buttons is { } b)
                {
                    b.cameraCanMod = false;
                    b.cameraModStart = float.PositiveInfinity;
                }
            }
            else
            {
                gravity.Y = gravityForce;
                body.Drag = currentDrag;
            }
        }

        wallLaunchLatchAndJumpBrake();
        if (stepClimbing)
        {
            wallLaunchTest();
        }
        else
        {
            jumpStartTest();
        }

        kinematicEndPhasePush();
        fireHeldBackShot();
        LiftOffAndAirPoses(body.Velocity);
        var moveLeft = buttons is { moveLeft: true };
        var moveRight = buttons is { moveRight: true };
        if (!moveLeft && !moveRight)
        {
            // Releasing both directions clears the flag, so the next press of a direction ends the
            // shot through MoveSideways.
            shootingCancelsRun = false;
            StopAndStand();
        }
        else if (dying || (stepGroundContact && shooting && shootingCancelsRun))
        {
            StopAndStand();
        }
        else
        {
            // With both directions held, left wins.
            MoveSideways(body, moveLeft);
        }

        // This asks for byClimbableWall and not stepClimbing, so it also runs while the player has
        // ground contact.
        if (byClimbableWall && !wallLaunching)
        {
            wallClimbingStep();
        }

        if (stepGroundContact)
        {
            wallResting = false;
        }

        // On a planet, gravity is turned into the ground body's own axes, so down follows the
        // planet's rotation. A launch uses plain world gravity.
        if (stepGroundContact && stepGround!.rigidbody is { IsAlive: true } groundBody &&
            groundBody.Entity.Get<PlanetSurface>() is not null && !launching)
        {
            NewAddForce(groundBody.Entity.TransformDirection(gravity));
        }
        else
        {
            NewAddForce(gravity);
        }
    }

    private void LiftOffAndAirPoses(Vector2 v)
    {
        var supported = stepGroundContact || stepClimbing || stepCeilingContact || launching || wallLaunching;
        if (supported)
        {
            liftOff = false;
        }
        else if (!liftOff)
        {
            // The first unsupported step only records the height. OnGroundContact reads both
            // values too, and plays no landing clip without a lift-off or within 0.1 of this
            // height.
            liftOffPosition = Entity.Position;
            liftOff = true;
        }
        else if (MathF.Abs(Entity.Position.Y - liftOffPosition.Y) > 0.1f)
        {
            // Vertical speeds from -0.01 to 0.01 keep the current clip, which avoids flicker at
            // the top of a jump.
            if (v.Y > 0.01f)
            {
                playNextAnimation(Animations.air_up);
            }
            else if (v.Y < -0.01f)
            {
                playNextAnimation(Animations.air_down);
            }
        }
    }

    private void MoveSideways(PhysicsBody body, bool moveLeft)
    {
        endShoot();
        ledgeHangingAny = false;
        ledgeHanging = false;

        var v = body.Velocity;
        var mass = body.Mass;
        // Momentum is measured relative to the surface touched, so the run limits hold equally on
        // moving ground.
        var p = stepGroundContact ? mass * (v.X - stepGround!.speed.X)
            : stepCeilingContact ? mass * (v.X - stepCeiling!.speed.X)
            : mass * v.X;

        if (stepGroundContact)
        {
            // Ten slow steps against a wall turn running into pushing. A faster step by the wall
            // keeps the count, leaving the wall clears it, and the cap at 10 keeps the equality
            // tests below valid.
            if (byWall && MathF.Abs(v.X - stepGround!.speed.X) < 1)
            {
                if (pushingVotes < 10)
                {
                    pushingVotes++;
                }
            }
            else if (!byWall)
            {
                pushingVotes = 0;
            }

            playNextAnimation(carryingCrown ? Animations.walk_crown : pushingVotes == 10 ? Animations.push : Animations.run);
        }
        else
        {
            pushingVotes = 0;
            if (stepCeilingContact && !PunchUnderWay)
            {
                playNextAnimation(Animations.hang_walk);
            }
        }

        // On a wall or in a wall launch the player neither turns nor gets a running force.
        if (stepClimbing || wallLaunching)
        {
            return;
        }

        Face(moveLeft);
        float m, f;
        if (carryingCrown)
        {
            (m, f) = (maxWalkCrownMomentum, maxWalkCrownForce);
        }
        else if (pushingVotes == 10)
        {
            (m, f) = (maxPushMomentum, maxPushForce);
        }
        else
        {
            (m, f) = (maxRunMomentum, maxRunForce);
        }

        var dt = FixedStep;
        if (moveLeft)
        {
            // The force aims to reach momentum -m in one step, capped at f. With m 10, f 200 and a
            // step of 0.02, p 0 gives -200, p -9 gives -50, and p -12 gives 100, easing back to
            // the limit. At p -15 it would be 250, so the surface brakes instead.
            var force = MathF.Max(-f, (-m - p) / dt);
            if (force < f)
            {
                NewAddForce(new Vector3(force, 0, 0));
            }
            else
            {
                BrakeAgainstSurface();
            }
        }
        else
        {
            var force = MathF.Min(f, (m - p) / dt);
            if (force > -f)
            {
                NewAddForce(new Vector3(force, 0, 0));
            }
            else
            {
                BrakeAgainstSurface();
            }
        }
    }

    private void BrakeAgainstSurface()
    {
        // In the air neither case applies, so a player well above the run limit keeps its speed.
        if (stepGroundContact)
        {
            TryToStop(stepGround!.speed, stepGround.friction, false);
        }
        else if (stepCeilingContact)
        {
            TryToStop(stepCeiling!.speed, stepCeiling.friction, false);
        }
    }

    // Turns the player to the held side, carrying the current clip on at the same time under the new facing's name.
    private void Face(bool left)
    {
        var wanted = left ? -fullScale.X : fullScale.X;
        var scale = Entity.LocalScale;
        if (scale.X == wanted)
        {
            return;
        }

        Entity.LocalScale = scale with { X = wanted };
        // The time is read before PlayClip changes the playing state, so the stride continues
        // where it was.
        var time = animations is { IsAlive: true, State: { } state } ? state.Time : 0;
        PlayClip(currentAnimation.name, time);
        dirtyAnimation = false;
        continueGloveOverlay();
    }

    private void StopAndStand()
    {
        if (stepGroundContact)
        {
            pushingVotes = 0;
            // The brake runs before the clip is chosen, so it also acts during a shot.
            var stopped = TryToStop(stepGround!.speed, stepGround.friction, false);
            if (shootingPhase != ShootPhase.None)
            {
                standAndShoot();
            }
            else if (stopped || stepGround.antiStop)
            {
                StandingPose();
            }
            else if (!carryingCrown)
            {
                // A crown carrier still sliding keeps its current clip.
                playNextAnimation(Animations.stop);
            }
        }
        else if (stepCeilingContact && !PunchUnderWay)
        {
            pushingVotes = 0;
            // Vertical speed is ignored under a ceiling, so only sideways sliding decides between
            // hang_idle and hang_stop.
            var stopped = TryToStop(stepCeiling!.speed, stepCeiling.friction, true);
            playNextAnimation(stopped ? Animations.hang_idle : Animations.hang_stop);
        }
        else
        {
            pushingVotes = 0;
        }
    }

    private void StandingPose()
    {
        var up = buttons is { moveUp: true };
        var down = buttons is { moveDown: true };
        // Up and down held together cancel out and count as neither.
        if (up && !down)
        {
            buttons!.cameraCanMod = true;
            if (lookingUp)
            {
                playNextAnimation(Animations.idle_look_up);
            }
            else
            {
                // The first step plays the tween and sets the flag; later steps ask for the held
                // pose. Clearing the opposite flag lets a direct change from down to up skip the
                // return tween.
                lookingUp = true;
                lookingDown = false;
                playExclusiveAnimation(Animations.idle_look_up_tween);
            }
        }
        else if (down && !up)
        {
            buttons!.cameraCanMod = true;
            if (lookingDown)
            {
                playNextAnimation(Animations.idle_look_down);
            }
            else
            {
                lookingDown = true;
                lookingUp = false;
                playExclusiveAnimation(Animations.idle_look_down_tween);
            }
        }
        else if (lookingUp)
        {
            lookingUp = false;
            playExclusiveAnimation(Animations.idle_look_not_up_tween);
        }
        else if (lookingDown)
        {
            lookingDown = false;
            playExclusiveAnimation(Animations.idle_look_not_down_tween);
        }
        else if (buttons is { watching: true })
        {
            if (!watchingIgnorantly)
            {
                // The field watching still holds the previous step's value until the end of this
                // branch, so the first watching step differs from the rest.
                dirtyAnimation = !watching;
                playNextAnimation(Animations.watch);
            }

            if (!watching && Port<ICameraRig>.Of(World) is { } camera)
            {
                camera.FixToPosition(watchZoneTarget, watchZoneDuration);
                // Remembers that this fix is the player's own, so PhysicsStep releases it once
                // when watching ends.
                holdsWatchFix = true;
                if (theaterArea is { IsAlive: true } show)
                {
                    show.Play();
                }
            }

            watching = true;
        }
        else
        {
            playNextAnimation(carryingCrown ? Animations.idle_crown : Animations.idle);
        }
    }
}
