namespace Brassholm.Engine;

/// <summary>Advances state machines, animation players and emitters each frame.</summary>
public sealed class AnimationSystem
{
    internal AnimationSystem(World world) => World = world;

    internal World World { get; }

    internal void Advance()
    {
    }
}
