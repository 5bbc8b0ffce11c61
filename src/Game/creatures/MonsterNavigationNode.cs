using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>A named trigger node of the creatures' navigation graph. The graph itself is a further part of this class.</summary>
public partial class MonsterNavigationNode : Behavior
{
    /// <summary>The name of the node where the player was last found, or empty.</summary>
    public static string playerNodeName
    {
        get => Statics.playerNodeName;
        private set => Statics.playerNodeName = value;
    }

    /// <summary>The nodes that hold the player now.</summary>
    public static IReadOnlyList<MonsterNavigationNode> NodesWithPlayer => Statics.nodesWithPlayer;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Forgets where the player is, so chasing creatures look for it afresh.</summary>
    public static void Reset()
    {
        var statics = Statics;
        statics.playerNodeName = string.Empty;
        statics.nodesWithPlayer.Clear();
    }

    private sealed class WorldStatics
    {
        public readonly List<MonsterNavigationNode> nodesWithPlayer = [];
        public string playerNodeName = string.Empty;
    }
}
