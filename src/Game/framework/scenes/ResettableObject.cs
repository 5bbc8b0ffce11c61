using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Marks a body that returns to its authored placement whenever its scene is left.</summary>
public sealed class ResettableObject : Behavior
{
}
