using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A marker for scene data: the object can be destroyed in play.</summary>
public sealed class DestroyableObject : Behavior
{
}
