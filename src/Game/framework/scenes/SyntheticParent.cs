using System;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Moves its body after another object every physics step, as a child would, while staying a body of its own.</summary>
public sealed class SyntheticParent : Behavior
{
    /// <summary>The object followed.</summary>
    public Entity? parent;

    /// <summary>The body moved, taken when waking.</summary>
    public PhysicsBody? localBody;

    protected override void OnWake() => localBody = Entity.Get<PhysicsBody>();

    protected override void OnFixedStep()
    {
        if (localBody is null || !parent.Exists())
        {
            return;
        }

        var position = parent!.Position;
        localBody.MovePosition(new System.Numerics.Vector2(position.X, position.Y));
        localBody.MoveAngle(parent.EulerAngles.Z * (MathF.PI / 180f));
    }
}
