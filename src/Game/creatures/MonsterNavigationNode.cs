using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>
/// A named trigger node of the creatures' navigation graph: it knows its neighbours by name and tracks the player and
/// the navigators inside it, polling every 0.1 s whether they have left.
/// </summary>
public partial class MonsterNavigationNode : Behavior
{
    /// <summary>Seconds between two checks of who is still inside.</summary>
    public const float CheckInterval = 0.1f;

    /// <summary>The node's edges.</summary>
    public List<MonsterNavigationNeighbour> neighbours = [];

    /// <summary>The player or a creature counts as inside only once it stands on the ground.</summary>
    public bool requireGrounded;

    /// <summary>The player object last seen entering.</summary>
    [NotSerialized]
    public Player? player;

    /// <summary>The player is inside but waits for ground contact.</summary>
    [NotSerialized]
    public bool playerEnteredButNotYetGrounded;

    /// <summary>Navigators inside, in entry order.</summary>
    [NotSerialized]
    public List<MonsterNavigator> monsters = [];

    /// <summary>Parallel to <see cref="monsters"/>: that navigator still waits for ground contact.</summary>
    [NotSerialized]
    public List<bool> monsterEnteredButNotYetGrounded = [];

    /// <summary>The player check is running.</summary>
    [NotSerialized]
    public bool runningPlayerCheck;

    /// <summary>The creature check is running.</summary>
    [NotSerialized]
    public bool runningMonsterCheck;

    /// <summary>Scratch for an outline carried into the node's space.</summary>
    [NotSerialized]
    public Vector2[] o_vertices = new Vector2[4];

    private readonly List<MonsterNavigationNeighbour> reachable = [];
    private Vector2[]? areaVertices;

    /// <summary>The name of the node that holds the player, or empty; kept when the player leaves the last node.</summary>
    public static string playerFoundAt
    {
        get => Statics.playerFoundAt;
        private set => Statics.playerFoundAt = value;
    }

    /// <summary>Names of the nodes the player is in, in entry order.</summary>
    public static IReadOnlyList<string> playerCurrentlyIn => Statics.playerCurrentlyIn;

    /// <summary>The enabled nodes by object name; the one enabled last wins a shared name.</summary>
    public static IReadOnlyDictionary<string, MonsterNavigationNode> nodes => Statics.nodes;

    /// <summary>The box outline in the node's own space.</summary>
    public Vector2[] localAreaVertices => areaVertices ??= MathOfPlanes.GetVertsFromBox(this);

    /// <summary>The edges the search may take, in list order.</summary>
    public List<MonsterNavigationNeighbour> reachableNeighbours
    {
        get
        {
            reachable.Clear();
            for (var i = 0; i < neighbours.Count; i++)
            {
                if (neighbours[i].follow)
                {
                    reachable.Add(neighbours[i]);
                }
            }

            return reachable;
        }
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Forgets where the player is; every navigator in a node hears <see cref="MonsterNavigationHint.None"/> at the end of the frame.</summary>
    public static void Reset()
    {
        var statics = Statics;
        statics.playerFoundAt = string.Empty;
        statics.playerCurrentlyIn.Clear();
        MonsterNavigator.GenerateNewHints();
    }

    /// <summary>The enabled node of that name, or none.</summary>
    public static MonsterNavigationNode? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var statics = Statics;
        if (statics.nodes.TryGetValue(name, out var found) && found.Exists() && found.IsActiveAndEnabled)
        {
            return found;
        }

        // The table may miss a node whose namesake left it; the enabled list has them all.
        var all = statics.enabled;
        for (var i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Exists() && all[i].Entity.Name == name)
            {
                statics.nodes[name] = all[i];
                return all[i];
            }
        }

        return null;
    }

    /// <summary>The player entered this node.</summary>
    public void PlayerEnterNode()
    {
        var inside = Statics.playerCurrentlyIn;
        var name = Entity.Name;
        if (!inside.Contains(name))
        {
            inside.Add(name);
        }

        if (inside.Count == 1)
        {
            playerFoundAt = inside[0];
            MonsterNavigator.GenerateNewHints();
        }
    }

    /// <summary>The player left this node; a single node left holding it becomes where it is found.</summary>
    public void PlayerLeaveNode()
    {
        var inside = Statics.playerCurrentlyIn;
        inside.Remove(Entity.Name);
        if (inside.Count == 1)
        {
            playerFoundAt = inside[0];
            MonsterNavigator.GenerateNewHints();
        }
    }

    /// <summary>Drops this node's edges that lead to itself; edges to other nodes resolve again by name.</summary>
    public void Disconnect(MonsterNavigationNode other)
    {
        for (var i = neighbours.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(neighbours[i].node, this))
            {
                neighbours.RemoveAt(i);
            }
        }
    }

    /// <summary>Authoring: adds an edge to a neighbour unless one exists, taking the flags of an existing edge to it.</summary>
    public void SetNeighbour(MonsterNavigationNode neighbour, MonsterNavigationDirection direction)
    {
        var name = neighbour.Entity.Name;
        MonsterNavigationNeighbour? first = null;
        for (var i = 0; i < neighbours.Count; i++)
        {
            if (neighbours[i].name != name)
            {
                continue;
            }

            if (neighbours[i].direction == direction)
            {
                return;
            }

            first ??= neighbours[i];
        }

        neighbours.Add(new MonsterNavigationNeighbour
        {
            name = name,
            direction = direction,
            follow = first?.follow ?? true,
            useJumpTriggers = first?.useJumpTriggers ?? true,
        });
    }

    protected override void OnEnable()
    {
        var statics = Statics;
        statics.enabled.Add(this);
        statics.nodes[Entity.Name] = this;
    }

    protected override void OnDisable()
    {
        var statics = Statics;
        statics.enabled.Remove(this);
        if (statics.nodes.TryGetValue(Entity.Name, out var held) && ReferenceEquals(held, this))
        {
            statics.nodes.Remove(Entity.Name);
        }
    }

    protected override void OnDestroy()
    {
        for (var i = neighbours.Count - 1; i >= 0; i--)
        {
            if (neighbours[i].node is { } other)
            {
                other.Disconnect(this);
            }
        }

        MonsterNavigator.GenerateNewHints();
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var other = report.OtherEntity;
        if (other.Get<Player>() is { } entering)
        {
            player = entering;
            if (!requireGrounded || entering.Grounded)
            {
                PlayerEnterNode();
            }
            else
            {
                playerEnteredButNotYetGrounded = true;
            }

            if (!runningPlayerCheck)
            {
                StartRoutine(CheckPlayer(), nameof(CheckPlayer));
            }

            return;
        }

        if (other.Get<MonsterNavigator>() is { } navigator && !monsters.Contains(navigator))
        {
            monsters.Add(navigator);
            if (!requireGrounded || navigator.Grounded())
            {
                navigator.EnterNode(this);
                monsterEnteredButNotYetGrounded.Add(false);
            }
            else
            {
                monsterEnteredButNotYetGrounded.Add(true);
            }

            if (!runningMonsterCheck)
            {
                StartRoutine(CheckMonsters(), nameof(CheckMonsters));
            }
        }
    }

    private IEnumerator<Wait> CheckPlayer()
    {
        runningPlayerCheck = true;
        while (runningPlayerCheck)
        {
            if (!playerEnteredButNotYetGrounded)
            {
                if (!player.Exists() || !Overlaps(player!.Entity, player.verts))
                {
                    PlayerLeaveNode();
                    break;
                }
            }
            else if (!player.Exists())
            {
                PlayerLeaveNode();
                playerEnteredButNotYetGrounded = false;
                break;
            }
            else if (player!.Grounded)
            {
                PlayerEnterNode();
                playerEnteredButNotYetGrounded = false;
            }

            yield return Wait.Seconds(CheckInterval);
        }

        runningPlayerCheck = false;
    }

    private IEnumerator<Wait> CheckMonsters()
    {
        runningMonsterCheck = true;
        while (runningMonsterCheck)
        {
            var i = 0;
            while (i < monsters.Count)
            {
                var navigator = monsters[i];
                if (monsterEnteredButNotYetGrounded[i])
                {
                    if (!navigator.Exists())
                    {
                        RemoveMonsterAt(i);
                        continue;
                    }

                    if (navigator.Grounded())
                    {
                        navigator.EnterNode(this);
                        monsterEnteredButNotYetGrounded[i] = false;
                    }

                    i++;
                    continue;
                }

                if (!navigator.Exists() || !Overlaps(navigator.Entity, navigator.verts))
                {
                    RemoveMonsterAt(i);
                    if (navigator.Exists())
                    {
                        navigator.LeaveNode(this);
                    }

                    continue;
                }

                i++;
            }

            runningMonsterCheck = monsters.Count > 0;
            if (!runningMonsterCheck)
            {
                break;
            }

            yield return Wait.Seconds(CheckInterval);
        }
    }

    private void RemoveMonsterAt(int i)
    {
        monsters.RemoveAt(i);
        monsterEnteredButNotYetGrounded.RemoveAt(i);
        runningMonsterCheck = monsters.Count > 0;
    }

    private bool Overlaps(Entity other, Vector2[] outline)
    {
        OtherToLocal.Transformed4(other.LocalToWorld, Entity.WorldToLocal, outline, o_vertices);
        return MathOfIntersection.HasIntersection(localAreaVertices, o_vertices);
    }

    private sealed class WorldStatics
    {
        public readonly List<string> playerCurrentlyIn = [];
        public readonly Dictionary<string, MonsterNavigationNode> nodes = new(System.StringComparer.Ordinal);
        public readonly List<MonsterNavigationNode> enabled = [];
        public string playerFoundAt = string.Empty;
    }
}
