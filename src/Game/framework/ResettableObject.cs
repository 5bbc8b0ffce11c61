using Brassholm.Engine;

namespace Brassholm;

/// <summary>Marks an object that its scene resets when the player leaves it.</summary>
public sealed class ResettableObject : Behavior
{
}
