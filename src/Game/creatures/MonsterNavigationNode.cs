using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>A named trigger node of the creatures' navigation graph. The graph itself is a further part of this class.</summary>
public partial class MonsterNavigationNode : Behavior
{
    private static readonly List<MonsterNavigationNode> nodesWithPlayer = [];

    static MonsterNavigationNode() => StaticState.Register(() =>
    {
        playerNodeName = string.Empty;
        nodesWithPlayer.Clear();
    });

    /// <summary>The name of the node where the player was last found, or empty.</summary>
    public static string playerNodeName { get; private set; } = string.Empty;

    /// <summary>The nodes that hold the player now.</summary>
    public static IReadOnlyList<MonsterNavigationNode> NodesWithPlayer => nodesWithPlayer;

    /// <summary>Forgets where the player is, so chasing creatures look for it afresh.</summary>
    public static void Reset()
    {
        playerNodeName = string.Empty;
        nodesWithPlayer.Clear();
    }
}
