using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Marks a body whose own down axis is the gravity of a player standing on it.</summary>
public sealed class PlanetSurface : Behavior
{
}
