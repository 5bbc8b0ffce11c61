using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Marks a blink target: with a collider on the blink-target layer (11) it draws blinks within reach onto it.</summary>
public sealed class BlinkTarget : Behavior
{
}
