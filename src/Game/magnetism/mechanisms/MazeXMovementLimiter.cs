using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>Brakes a charged body at the ends of a maze: a negative one left of the left target, a positive one right of the right target.</summary>
public class MazeXMovementLimiter : Behavior
{
    /// <summary>The left end.</summary>
    public Entity? leftTarget;

    /// <summary>The right end.</summary>
    public Entity? rightTarget;

    /// <summary>The braked body.</summary>
    public PhysicsBody? rigi;

    /// <summary>The body's transform.</summary>
    public Entity? trans;

    /// <summary>The body's attractor.</summary>
    public Attractor? attr;

    protected override void OnWake()
    {
        rigi ??= Entity.Get<PhysicsBody>();
        trans ??= Entity;
        attr ??= Entity.Get<Attractor>();
    }

    protected override void OnFixedStep()
    {
        if (rigi is not { IsAlive: true } body || trans is not { IsAlive: true } t || attr is not { IsAlive: true } a)
        {
            return;
        }

        var x = t.Position.X;
        if ((a.charge == Charge.Negative && leftTarget.Exists() && x < leftTarget!.Position.X)
            || (a.charge == Charge.Positive && rightTarget.Exists() && x > rightTarget!.Position.X))
        {
            body.Velocity *= 0.5f;
        }
    }
}
