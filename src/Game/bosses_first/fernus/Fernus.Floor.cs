using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BossesFirst;

/// <summary>The conveyor floor: moved sideways every physics step and wrapped back by whole repeats of its pattern.</summary>
public partial class Fernus
{
    /// <summary>Units per second of a speed of 1.</summary>
    public const float UnitsPerSecondPerSpeed = 150f;

    /// <summary>Belt frame time per floor displacement, in physics steps.</summary>
    public const float BeltFrameFactor = 12.49995f;

    /// <summary>Displacement per step along x when the current order started.</summary>
    [NotSerialized]
    public float originalSpeed;

    /// <summary>The order's target as displacement per step along x.</summary>
    [NotSerialized]
    public float targetSpeed;

    /// <summary>Game times at which the current order started and ends.</summary>
    [NotSerialized]
    public float startTime, endTime;

    /// <summary>The current order's duration.</summary>
    [NotSerialized]
    public float duration;

    /// <summary>The floor's local x at creation.</summary>
    [NotSerialized]
    public float centerPiecePos;

    /// <summary>Length of one repeat of the floor.</summary>
    [NotSerialized]
    public float distance;

    /// <summary>Easing of the current order.</summary>
    [NotSerialized]
    public FloorAcceleration acceleration_method;

    private Vector3 speed;

    /// <summary>Displacement per physics step in the floor parent's space; setting it retimes the belt tiles.</summary>
    public Vector3 currentSpeed
    {
        get => speed;
        set
        {
            speed = value;
            if (conveyorBeltsAutotile.Exists())
            {
                // A standing floor pauses the belts; the direction of the belt is in its tiles, not its rate.
                var rate = MathF.Abs(value.X * beltRelativeSpriteAnimationSpeed);
                conveyorBeltsAutotile!._frameDuration = rate > 0f ? StepSeconds * BeltFrameFactor / rate : float.PositiveInfinity;
            }
        }
    }

    private float StepSeconds => (float)(World.Clock.FixedStepNanoseconds * 1e-9);

    /// <summary>Starts an order from the speed reached so far; it replaces a running one.</summary>
    public void AccelerateTo(AccelerationOrder order)
    {
        var now = (float)World.Clock.GameTime;
        originalSpeed = currentSpeed.X;
        targetSpeed = order.target_speed * UnitsPerSecondPerSpeed * StepSeconds;
        startTime = now;
        duration = order.acceleration_seconds;
        endTime = now + order.acceleration_seconds;
        acceleration_method = order.acceleration_method;
    }

    protected override void OnFixedStep()
    {
        if (!floor.Exists())
        {
            return;
        }

        var body = floor!.Entity;
        var local = body.LocalPosition;
        if (distance > 0f && (local.X > centerPiecePos + distance || local.X < centerPiecePos))
        {
            local.X -= MathF.Floor((local.X - centerPiecePos) / distance) * distance;
            body.LocalPosition = local;
        }

        if (currentSpeed.X != targetSpeed)
        {
            Ease((float)World.Clock.GameTime);
        }

        var target = local + currentSpeed;
        var world = body.Parent is { } parent ? Vector3.Transform(target, parent.LocalToWorld) : target;
        floor.MovePosition(new Vector2(world.X, world.Y));
    }

    private void WakeFloor()
    {
        if (conveyorBeltsAutotile.Exists())
        {
            conveyorBeltsAutotile!.useFramerateOverride = true;
        }

        // The floor stands until its first order, and so do its belts.
        currentSpeed = speed;

        if (floor.Exists())
        {
            centerPiecePos = floor!.Entity.LocalPosition.X;
            distance = 0.1f * floor.Entity.LocalScale.X;
        }
    }

    private void Ease(float now)
    {
        var span = endTime - startTime;
        var t = span > 0f ? Math.Clamp((now - startTime) / span, 0f, 1f) : 1f;
        switch (acceleration_method)
        {
            case FloorAcceleration.Smooth:
                var u = t * t * (3f - (2f * t));
                currentSpeed = new Vector3((originalSpeed * (1f - u)) + (targetSpeed * u), 0f, 0f);
                break;
            case FloorAcceleration.Spheric:
                currentSpeed = Spheric(originalSpeed, targetSpeed, t);
                break;
            case FloorAcceleration.Linear:
                // At t = 1 the start term vanishes exactly, so the order ends on its target.
                currentSpeed = new Vector3((originalSpeed * (1f - t)) + (targetSpeed * t), 0f, 0f);
                break;
            default:
                currentSpeed = new Vector3(targetSpeed, 0f, 0f);
                break;
        }
    }

    // Both speeds lie on the x axis, so the turn of the direction shows only when the sign changes: it passes
    // through zero along the cosine of the half turn while the length runs linearly. The floor only runs sideways,
    // so the turn's upright part is dropped.
    private static Vector3 Spheric(float from, float to, float t)
    {
        if (MathF.Sign(from) * MathF.Sign(to) >= 0)
        {
            return new Vector3((from * (1f - t)) + (to * t), 0f, 0f);
        }

        var length = (MathF.Abs(from) * (1f - t)) + (MathF.Abs(to) * t);
        return new Vector3(MathF.Sign(from) * MathF.Cos(t * MathF.PI) * length, 0f, 0f);
    }

    /// <summary>An order to the floor: a target speed (1 means 150 units per second), a duration and an easing.</summary>
    public sealed record AccelerationOrder
    {
        /// <summary>The speed to reach.</summary>
        public float target_speed { get; set; }

        /// <summary>How long the change takes.</summary>
        public float acceleration_seconds { get; set; }

        /// <summary>The easing.</summary>
        public FloorAcceleration acceleration_method { get; set; } = FloorAcceleration.Smooth;
    }

    private void OrderFloor(float target, float seconds) =>
        AccelerateTo(new AccelerationOrder { target_speed = target, acceleration_seconds = seconds, acceleration_method = FloorAcceleration.Linear });
}
