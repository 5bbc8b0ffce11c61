using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

// The class keeps the name scene data gives it.
#pragma warning disable CS8981
/// <summary>A balloon: lifts its own body by a constant force in every physics step.</summary>
public sealed class headbaloon : Behavior
#pragma warning restore CS8981
{
    private static readonly Vector2 Lift = new(0, 700);

    private PhysicsBody? body;

    protected override void OnWake()
    {
        body = Entity.Get<PhysicsBody>();
        if (body is null)
        {
            World.Log.Warning("headbaloon on '" + Entity.Path + "' has no body to lift", Entity);
        }
    }

    protected override void OnFixedStep()
    {
        if (body is { IsAlive: true })
        {
            body.AddForce(Lift);
        }
    }
}
