using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Puts its object back where it woke, and stills its body, each time it is disabled.</summary>
public sealed class ResetOnDisable : Behavior
{
    /// <summary>Restore the local position taken when waking.</summary>
    public bool resetPosition;

    /// <summary>Clear the body's linear and angular velocity.</summary>
    public bool resetVelocity;

    /// <summary>The local position taken when waking.</summary>
    public Vector3 originalPosition;

    protected override void OnWake() => originalPosition = Entity.LocalPosition;

    protected override void OnDisable()
    {
        if (resetPosition)
        {
            Entity.LocalPosition = originalPosition;
        }

        if (resetVelocity && Entity.Get<PhysicsBody>() is { } body)
        {
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
        }
    }
}
