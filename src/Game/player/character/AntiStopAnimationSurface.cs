using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Marks a surface on which the player takes its standing poses while it still slides.</summary>
public sealed class AntiStopAnimationSurface : Behavior
{
}
