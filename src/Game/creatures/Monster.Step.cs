/*
 * Runs one physics step of the walker, where contacts and the current state choose a single branch
 * and only plain walking pushes the body. Lost ground takes precedence over squeezing, and
 * squeezing over recovery from lying flat or folded. Stale and rest counters carry over between
 * steps.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Creatures;

public partial class Monster
{
    /// <summary>One physics step of the walk: stale turns, ground loss, clamping, resting and the driving force.</summary>
    public void WalkStep()
    {
        if (state == CharacterState.Walking && staleFrames > MaxStaleFrames)
        {
            staleFrames = 0;
            Turn();
        }

        var surroundings = contactAwareBody!.GetSurroundingsData(FacingLeft);
        var ground = surroundings.ground;
        var ceiling = surroundings.ceiling;
        var position = Entity.Position;
        if (!ground.contact)
        {
            OnGroundContactLost();
        }
        else if (box!.size.Y < originalHeight || (willClamp && ceiling.contact))
        {
            if (state == CharacterState.Clamped)
            {
                // Regaining full height takes one step; the next one finds the box whole and
                // starts the walk.
                SetBoxHeight(ceiling.contact ? clampedHeight : originalHeight);
            }
            else
            {
                if (ceiling.rigidbody is { IsAlive: true } above && above.Entity.Get<Player>() is not null)
                {
                    ConsoleUtility.ExtremelySmallGenericRumble();
                }

                StartClamped();
            }
        }
        else if (state == CharacterState.Clamped)
        {
            // StartWalking returns at once unless the state is Idle.
            state = CharacterState.Idle;
            SetBoxHeight(originalHeight);
            StartWalking();
        }
        else if (state == CharacterState.Airborne)
        {
            if (restFrames > MaxRestFrames)
            {
                restFrames = 0;
                Unfold();
            }
            else if (MathF.Abs(body!.AngularVelocity) < 1f)
            {
                // Faster spinning pauses this count without clearing it, so the resting steps need
                // not be consecutive.
                restFrames++;
            }
        }
        else if (state == CharacterState.Walking)
        {
            Push(position, ground.speed.X);
        }

        previousPos = position;
    }

    private void Push(Vector3 position, float groundSpeedX)
    {
        if ((position - previousPos).LengthSquared() < StaleStepSquared)
        {
            staleFrames++;
        }
        else
        {
            staleFrames = 0;
        }

        var b = body!;
        var momentum = b.Mass * (b.Velocity.X - groundSpeedX);
        var step = (float)World.Clock.FixedStep;
        // The force that would reach the target momentum within one step, capped only in the
        // facing direction. From rest with a 0.02 s step, 1.75 / 0.02 = 87.5 is cut to 20; braking
        // is uncapped.
        var force = FacingLeft
            ? MathF.Max(-maxForce, (-maxMomentum - momentum) / step)
            : MathF.Min((maxMomentum - momentum) / step, maxForce);
        b.AddForce(new Vector2(force, 0));
    }

    // The bottom stays where it is, so a flattened walker keeps its ground.
    private void SetBoxHeight(float height)
    {
        var size = box!.size;
        if (size.Y != height)
        {
            var centre = box.center;
            // Shrinking from 1 to 0.6 lowers the centre by 0.2, and growing back raises it
            // equally.
            box.center = new Vector2(centre.X, centre.Y - ((size.Y - height) * 0.5f));
            box.size = new Vector2(size.X, height);
        }
    }
}
