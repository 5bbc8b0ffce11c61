namespace Brassholm.Engine;

/// <summary>The base of collision shapes.</summary>
public abstract class Collider : Component
{
}
