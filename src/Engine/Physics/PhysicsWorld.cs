namespace Brassholm.Engine;

/// <summary>The world's 2D physics simulation.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world) => World = world;

    internal World World { get; }

    /// <summary>One simulation step with its reports, inside a fixed step.</summary>
    internal void Step()
    {
    }
}
