/*
 * Checks how a graph of MonsterNavigationNode edges turns the player's place into hints for
 * creatures. Node builds the graph by name, PlayerEnterNode and PlayerLeaveNode move the player,
 * and a HintRecorder keeps what a creature's MonsterNavigator sends. Entering its first node gives
 * a creature a hint at once, while player moves reach creatures already in a node when a frame
 * runs. The player's place is static on MonsterNavigationNode, so the nodes share it and the order
 * of entering and leaving matters. The last class drops a fixture's player into a node's trigger
 * shape instead of calling the node directly.
 */
using System.Collections.Generic;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

/// <summary>Records the hints its navigator sends.</summary>
internal sealed class HintRecorder : Behavior, IMonsterNavigatorListener
{
    /// <summary>
    /// Kept in order of arrival, so a test can check the whole sequence, or just the latest hint
    /// with [^1].
    /// </summary>
    public readonly List<MonsterNavigationHint> hints = [];

    public bool grounded = true;

    public void OnNewHint(MonsterNavigationHint hint) => hints.Add(hint);

    public bool Grounded() => grounded;
}

public sealed class NavigationGraphTests : System.IDisposable
{
    private readonly TestWorld test = new(20_000_000);

    public void Dispose() => test.Dispose();

    private World World => test.World;

    /// <summary>
    /// Edges hold the target's name, not the node, so a test may list an edge to a node it creates
    /// later. The order of the edges is kept, and it matters when two ways are equally long.
    /// </summary>
    private MonsterNavigationNode Node(string name, params (string To, MonsterNavigationDirection Way, bool Follow, bool Jumps)[] edges)
    {
        var node = World.CreateEntity(name).Add<MonsterNavigationNode>();
        foreach (var (to, way, follow, jumps) in edges)
        {
            node.neighbours.Add(new MonsterNavigationNeighbour { name = to, direction = way, follow = follow, useJumpTriggers = jumps });
        }

        return node;
    }

    private static (string, MonsterNavigationDirection, bool, bool) R(string to, bool follow = true, bool jumps = true) =>
        (to, MonsterNavigationDirection.Right, follow, jumps);

    private static (string, MonsterNavigationDirection, bool, bool) L(string to, bool follow = true, bool jumps = true) =>
        (to, MonsterNavigationDirection.Left, follow, jumps);

    /// <summary>
    /// Listen comes before a node is entered, because entering already sends the first hint and the
    /// recorder would miss it.
    /// </summary>
    private (MonsterNavigator Navigator, HintRecorder Hints) Creature()
    {
        var entity = World.CreateEntity("Beast");
        var navigator = entity.Add<MonsterNavigator>();
        var hints = entity.Add<HintRecorder>();
        navigator.Listen(hints);
        return (navigator, hints);
    }

    /// <summary>The player is put in <paramref name="playerNode"/>, the creature enters <paramref name="start"/>; the hint it gets.</summary>
    private MonsterNavigationHint HintFrom(MonsterNavigationNode start, MonsterNavigationNode playerNode)
    {
        // The player goes in first, so the hint sent on the creature's entry already takes the
        // player's node into account. No frame runs in between, so Single also proves that
        // entering sends exactly one hint.
        playerNode.PlayerEnterNode();
        var (navigator, hints) = Creature();
        navigator.EnterNode(start);
        return Assert.Single(hints.hints);
    }

    [Fact]
    public void A_creature_in_the_players_node_is_in_range()
    {
        var a = Node("A");
        Assert.Equal(MonsterNavigationHint.InRange, HintFrom(a, a));
    }

    /// <summary>
    /// The way is A, B, C. Without jump triggers on A to B the hint is LowRight; without them on B
    /// to C it stays Right, since the creature is not on that edge yet.
    /// </summary>
    [Theory]
    [InlineData(true, true, MonsterNavigationHint.Right)]
    [InlineData(false, true, MonsterNavigationHint.LowRight)]
    [InlineData(true, false, MonsterNavigationHint.Right)]
    public void Only_the_first_edge_of_the_way_decides_a_low_hint(bool firstJumps, bool laterJumps, MonsterNavigationHint expected)
    {
        var a = Node("A", R("B", jumps: firstJumps));
        Node("B", R("C", jumps: laterJumps));
        var c = Node("C");
        Assert.Equal(expected, HintFrom(a, c));
    }

    [Fact]
    public void An_edge_that_is_not_followed_is_never_taken()
    {
        // The direct edge to P would give Right in a single step, but it is not followed. What
        // remains is A, B, P, which starts to the left.
        var a = Node("A", R("P", follow: false), L("B"));
        Node("B", R("Q", follow: false), L("P"));
        var p = Node("P");
        Node("Q", R("P"));
        Assert.Equal(MonsterNavigationHint.Left, HintFrom(a, p));

        // The player still stands in P from the call above. The only edge out of Lone is not
        // followed, so no way exists and the hint is None.
        var lone = Node("Lone", L("P", follow: false));
        var (navigator, hints) = Creature();
        navigator.EnterNode(lone);
        Assert.Equal([MonsterNavigationHint.None], hints.hints);
    }

    [Theory]
    [InlineData(30, MonsterNavigationHint.Left)]
    [InlineData(31, MonsterNavigationHint.None)]
    public void The_player_is_found_at_most_thirty_edges_away(int edges, MonsterNavigationHint expected)
    {
        // Builds a one-way chain N0, N1 and so on, each linked left to the next, with the end node
        // made after the loop. For 30 edges the player stands in N30 and is found; for 31 he
        // stands in N31, one edge beyond the search limit.
        for (var i = 0; i < edges; i++)
        {
            Node("N" + i, L("N" + (i + 1)));
        }

        var far = Node("N" + edges);
        Assert.Equal(expected, HintFrom(World.Find("/N0")!.Get<MonsterNavigationNode>()!, far));
    }

    [Fact]
    public void Of_two_ways_of_one_length_the_earlier_edge_wins()
    {
        // Both ways take two edges, and X is listed before Y. The second edges point the opposite
        // way to the first, so a hint read from the end of the way would be Right here and fail.
        var a = Node("A", L("X"), R("Y"));
        Node("X", R("P"));
        Node("Y", L("P"));
        var p = Node("P");
        Assert.Equal(MonsterNavigationHint.Left, HintFrom(a, p));
    }

    [Fact]
    public void Player_moves_and_a_reset_reach_the_creatures_once_at_the_end_of_the_frame()
    {
        var a = Node("A", R("B"));
        var b = Node("B");
        var c = Node("C", L("A"));
        var (navigator, hints) = Creature();
        navigator.EnterNode(a);
        // Three player moves within one frame, with C as the final place. None of them sends a
        // hint yet; the list still holds only the None from the creature's entry.
        b.PlayerEnterNode();
        b.PlayerLeaveNode();
        c.PlayerEnterNode();
        Assert.Equal([MonsterNavigationHint.None], hints.hints);

        World.RunFrame();
        // Just one hint is added for the three moves. It is None again because edges run one way:
        // C leads to A, but A leads only to B.
        Assert.Equal([MonsterNavigationHint.None, MonsterNavigationHint.None], hints.hints);

        c.PlayerLeaveNode();
        b.PlayerEnterNode();
        World.RunFrame();
        Assert.Equal(MonsterNavigationHint.Right, hints.hints[^1]);

        // Reset forgets the player's place, but the creature keeps its last hint, Right, until the
        // next frame tells it None.
        MonsterNavigationNode.Reset();
        Assert.Equal(MonsterNavigationHint.Right, hints.hints[^1]);
        World.RunFrame();
        Assert.Equal(MonsterNavigationHint.None, hints.hints[^1]);
        Assert.Equal(string.Empty, MonsterNavigationNode.playerFoundAt);
    }

    [Fact]
    public void Of_two_overlapping_nodes_the_player_is_found_in_the_first_and_leaving_it_moves_it_to_the_other()
    {
        var a = Node("A");
        var b = Node("B");
        a.PlayerEnterNode();
        b.PlayerEnterNode();
        Assert.Equal("A", MonsterNavigationNode.playerFoundAt);
        // Leaving the second node changes nothing while the player is still in the first.
        b.PlayerLeaveNode();
        Assert.Equal("A", MonsterNavigationNode.playerFoundAt);

        b.PlayerEnterNode();
        a.PlayerLeaveNode();
        Assert.Equal("B", MonsterNavigationNode.playerFoundAt);
        b.PlayerLeaveNode();
        // playerFoundAt keeps the last node after the player has left them all, so it does not
        // tell whether he is inside one now; playerCurrentlyIn does.
        Assert.Equal("B", MonsterNavigationNode.playerFoundAt);
        Assert.Empty(MonsterNavigationNode.playerCurrentlyIn);
    }

    [Fact]
    public void A_creature_in_two_nodes_searches_from_the_first_and_from_the_other_once_it_leaves_the_first()
    {
        var a = Node("A", R("P"));
        var b = Node("B", L("P"));
        Node("P").PlayerEnterNode();
        var (navigator, hints) = Creature();
        navigator.EnterNode(a);
        navigator.EnterNode(b);
        // Entering B while still in A sends nothing, as the search keeps starting from the first
        // node.
        Assert.Equal([MonsterNavigationHint.Right], hints.hints);

        navigator.LeaveNode(a);
        Assert.Same(b, navigator.currentNode);
        Assert.Equal([MonsterNavigationHint.Right, MonsterNavigationHint.Left], hints.hints);
        navigator.LeaveNode(b);
        Assert.Null(navigator.currentNode);
        // Leaving the last node clears currentNode but sends no hint, so the count stays at two.
        Assert.Equal(2, hints.hints.Count);
    }

    [Fact]
    public void Setting_a_neighbour_takes_the_flags_of_an_edge_to_it_and_adds_no_second_edge_of_one_way()
    {
        // The existing edge to B points left with both flags off. The first call adds a right edge
        // that copies those flags; the second finds that edge and adds nothing, which leaves two.
        var a = Node("A", L("B", follow: false, jumps: false));
        var b = Node("B");
        a.SetNeighbour(b, MonsterNavigationDirection.Right);
        a.SetNeighbour(b, MonsterNavigationDirection.Right);

        Assert.Equal(2, a.neighbours.Count);
        Assert.Equal((MonsterNavigationDirection.Right, false, false), (a.neighbours[1].direction, a.neighbours[1].follow, a.neighbours[1].useJumpTriggers));
    }

    [Fact]
    public void Edges_into_a_scene_that_was_unloaded_and_loaded_again_resolve_to_its_new_nodes()
    {
        // The node sits below the scene's root, yet the edge finds it by its bare name, Far.
        test.Scenes.Register("Yard", s => s.Root.Child("Far", e => e.Add<MonsterNavigationNode>()));
        var a = Node("A", R("Far"));
        test.Scenes.Load("Yard", SceneLoadMode.Additive);
        World.RunFrame();
        var first = a.neighbours[0].node;
        Assert.NotNull(first);

        World.Find("/Yard")!.Destroy();
        World.RunFrame();
        // The edge must let go of the destroyed node by itself and keep the name, or the second
        // load could not link it to the new one.
        Assert.Null(a.neighbours[0].node);
        test.Scenes.Load("Yard", SceneLoadMode.Additive);
        World.RunFrame();

        var second = a.neighbours[0].node;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(MonsterNavigationHint.Right, HintFrom(a, second!));
    }
}

public sealed class NavigationNodeEntryTests
{
    [Fact]
    public void A_node_that_requires_ground_counts_a_falling_player_from_its_first_check_after_the_landing()
    {
        // The player starts at x 20, well outside the node's box, which spans -2 to 2 across and 0
        // to 4 up. Moving him to height 3.5 puts him inside while still falling, so only the
        // ground rule can delay his entry.
        using var f = new AbilityFixture(playerX: 20);
        var node = f.World.CreateEntity("Landing");
        node.Position = new System.Numerics.Vector3(0, 2, 0);
        var shape = node.Add<Brassholm.Engine.BoxShape>();
        shape.size = new System.Numerics.Vector2(4, 4);
        shape.trigger = true;
        node.Add<MonsterNavigationNode>().requireGrounded = true;
        f.World.RunFrames(5);
        f.Player.Entity.Position = new System.Numerics.Vector3(0, 3.5f, 0);

        f.World.RunFramesUntil(() => f.Player.Grounded, 120, "the landing");
        var landed = f.World.Clock.GameTime;
        Assert.Equal(string.Empty, MonsterNavigationNode.playerFoundAt);
        f.World.RunFramesUntil(() => MonsterNavigationNode.playerFoundAt == "Landing", 10, "the player counts as inside");
        // The entry may lag the landing by a tenth of a second, plus 0.021 for the frame in which
        // it is noticed.
        Assert.InRange(f.World.Clock.GameTime - landed, 0, 0.1 + 0.021);
    }
}
