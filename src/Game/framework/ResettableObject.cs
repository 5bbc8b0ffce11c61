using Brassholm.Engine;

namespace Brassholm;

/// <summary>Marks a body that returns to its authored placement whenever its scene is left.</summary>
public sealed class ResettableObject : Behavior
{
}
