using Brassholm.Engine;

namespace Brassholm;

/// <summary>Marks the blink flash template.</summary>
public sealed class Blink : Behavior
{
}
