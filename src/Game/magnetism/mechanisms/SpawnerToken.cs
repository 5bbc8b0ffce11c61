using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>The name by which a spawner and its products find each other across scene loads.</summary>
public sealed class SpawnerToken : Behavior
{
    /// <summary>The token.</summary>
    public string spawnerName = string.Empty;

    /// <summary>The token, never null.</summary>
    public string uniqueToken => spawnerName ?? string.Empty;

    public override string ToString() => uniqueToken;
}
