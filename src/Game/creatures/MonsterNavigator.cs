using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Creatures;

/// <summary>
/// Tracks the navigation nodes a chasing creature stands in and, when its node or the player's changes, searches the
/// graph breadth-first from its node and tells its listener which way leads to the player.
/// </summary>
[HasVerts]
public partial class MonsterNavigator : Behavior
{
    /// <summary>Search passes after which the player counts as out of reach.</summary>
    public const int MaxPasses = 30;

    /// <summary>Who receives the hints.</summary>
    [NotSerialized]
    public IMonsterNavigatorListener? listener;

    /// <summary>Nodes the creature is in, in entry order.</summary>
    [NotSerialized]
    public List<MonsterNavigationNode> nodes = [];

    /// <summary>The node the search starts from.</summary>
    [NotSerialized]
    public MonsterNavigationNode? currentNode;

    /// <summary>A search is scheduled for the end of this frame.</summary>
    [NotSerialized]
    public bool generateNewHint;

    /// <summary>The creature's transform.</summary>
    [NotSerialized]
    public Entity? localTransform;

    private readonly List<MonsterNavigationPathNode> frontier = [];
    private readonly List<MonsterNavigationPathNode> nextFrontier = [];
    private readonly List<MonsterNavigationNode> visited = [];

    /// <summary>Every awake navigator, in wake-up order.</summary>
    public static IReadOnlyList<MonsterNavigator> navigators => Statics.navigators;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Schedules one search for the end of this frame for every active navigator.</summary>
    public static void GenerateNewHints()
    {
        var all = Statics.navigators;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].Exists() && all[i].Entity.ActiveInHierarchy)
            {
                all[i].HintGenerationSetup();
            }
        }
    }

    /// <summary>The hint of taking an edge: its direction, Low when it is walked without jumps.</summary>
    public static MonsterNavigationHint NavigationHint(MonsterNavigationNeighbour edge)
    {
        var hint = edge.direction == MonsterNavigationDirection.Right ? MonsterNavigationHint.Right : MonsterNavigationHint.Left;
        return edge.useJumpTriggers ? hint : hint + 1;
    }

    /// <summary>Schedules a search for the end of the frame unless one is scheduled.</summary>
    public void HintGenerationSetup()
    {
        if (generateNewHint)
        {
            return;
        }

        generateNewHint = true;
        StartRoutine(ScheduleHintGenerationEOF(), nameof(ScheduleHintGenerationEOF));
    }

    /// <summary>The creature entered a node; the first node it holds becomes current and is searched from at once.</summary>
    public void EnterNode(MonsterNavigationNode node)
    {
        nodes.Add(node);
        if (nodes.Count == 1)
        {
            currentNode = node;
            GenerateHint();
        }
    }

    /// <summary>The creature left a node; a single node left becomes current and is searched from at once.</summary>
    public void LeaveNode(MonsterNavigationNode node)
    {
        nodes.Remove(node);
        if (nodes.Count == 1)
        {
            currentNode = nodes[0];
            GenerateHint();
        }
        else if (nodes.Count == 0)
        {
            currentNode = null;
        }
    }

    /// <summary>Searches the graph from the current node and sends one hint; nothing without a current node.</summary>
    public void GenerateHint()
    {
        if (!currentNode.Exists())
        {
            return;
        }

        var target = MonsterNavigationNode.playerFoundAt;
        if (currentNode!.Entity.Name == target)
        {
            SendHint(MonsterNavigationHint.InRange);
            return;
        }

        frontier.Clear();
        visited.Clear();
        var first = currentNode.reachableNeighbours;
        for (var i = 0; i < first.Count; i++)
        {
            frontier.Add(new MonsterNavigationPathNode(first[i], NavigationHint(first[i])));
        }

        for (var pass = 0; pass < MaxPasses && frontier.Count > 0; pass++)
        {
            nextFrontier.Clear();
            for (var r = 0; r < frontier.Count; r++)
            {
                var record = frontier[r];
                if (record.neighbour.node is not { } node)
                {
                    continue;
                }

                if (node.Entity.Name == target)
                {
                    SendHint(record.hint);
                    return;
                }

                var edges = node.reachableNeighbours;
                for (var e = 0; e < edges.Count; e++)
                {
                    if (edges[e].node is { } next && !visited.Contains(next))
                    {
                        visited.Add(next);
                        nextFrontier.Add(new MonsterNavigationPathNode(edges[e], record.hint));
                    }
                }
            }

            frontier.Clear();
            frontier.AddRange(nextFrontier);
        }

        SendHint(MonsterNavigationHint.None);
    }

    /// <summary>Passes the hint to the listener.</summary>
    public void SendHint(MonsterNavigationHint hint) => listener?.OnNewHint(hint);

    /// <summary>Sets the listener.</summary>
    public void Listen(IMonsterNavigatorListener newListener) => listener = newListener;

    /// <summary>Whether the creature stands on the ground, as its listener says.</summary>
    public bool Grounded() => listener?.Grounded() ?? false;

    protected override void OnWake()
    {
        localTransform = Entity;
        Statics.navigators.Add(this);
    }

    protected override void OnDestroy() => Statics.navigators.Remove(this);

    private IEnumerator<Wait> ScheduleHintGenerationEOF()
    {
        yield return Wait.EndOfFrame;
        generateNewHint = false;
        GenerateHint();
    }

    private sealed class WorldStatics
    {
        public readonly List<MonsterNavigator> navigators = [];
    }
}
