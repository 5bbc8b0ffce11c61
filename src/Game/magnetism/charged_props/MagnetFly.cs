using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A magnet fly: drifts by a small random push that changes every half second to second and a half.</summary>
public class MagnetFly : Behavior
{
    /// <summary>The push applied in every physics step.</summary>
    [NotSerialized]
    public Vector3 currentForce;

    private PhysicsBody? body;

    protected override void OnStart()
    {
        body = Entity.Get<PhysicsBody>();
        StartRoutine(Wander(), nameof(Wander));
    }

    protected override void OnFixedStep()
    {
        if (body is { IsAlive: true } b)
        {
            b.AddForce(new Vector2(currentForce.X, currentForce.Y));
        }
    }

    private IEnumerator<Wait> Wander()
    {
        var random = World.Random;
        while (true)
        {
            currentForce = new Vector3(random.Range(-0.4f, 0.4f), random.Range(-0.1f, 0.1f), 0f);
            yield return Wait.Seconds(0.5f + random.Range(0f, 1f));
        }
    }
}
