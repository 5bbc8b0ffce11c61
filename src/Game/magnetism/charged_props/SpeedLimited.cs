using System;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>Caps its body's speed by raising the drag while the body is faster than <see cref="maxSpeed"/>.</summary>
public sealed class SpeedLimited : Behavior
{
    /// <summary>The speed above which drag brakes the body.</summary>
    public float maxSpeed;

    /// <summary><see cref="maxSpeed"/> squared, taken when the component wakes.</summary>
    [NotSerialized]
    public float maxSpeedSqr;

    /// <summary>The body's own drag, restored while it is slow enough.</summary>
    [NotSerialized]
    public float defaultDrag;

    /// <summary>The object's body.</summary>
    [NotSerialized]
    public PhysicsBody? localbody;

    protected override void OnWake()
    {
        maxSpeedSqr = maxSpeed * maxSpeed;
        localbody = Entity.Get<PhysicsBody>();
        if (localbody is null)
        {
            World.Log.Warning("SpeedLimited on '" + Entity.Path + "' has no body to limit", Entity);
            return;
        }

        defaultDrag = localbody.Drag;
    }

    protected override void OnFixedStep()
    {
        if (localbody is not { IsAlive: true } body)
        {
            return;
        }

        var squared = body.Velocity.LengthSquared();
        body.Drag = squared <= maxSpeedSqr ? defaultDrag : MathF.Sqrt(squared) - maxSpeed;
    }
}
