namespace Brassholm.Engine;

/// <summary>A rigid body simulated in the plane.</summary>
public sealed class PhysicsBody : Component
{
}
