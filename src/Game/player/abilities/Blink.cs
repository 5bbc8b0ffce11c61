using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Marks the blink flash template.</summary>
public sealed class Blink : Behavior
{
}
