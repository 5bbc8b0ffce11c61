/*
 * Checks the garden's challenge level in a booted world: starting it from the menu and finishing
 * it, restarting it after the rubble burst, its place on the map, and the walker trap beside the
 * course. Most tests get there through SampleChallengeStart.Boot, while the first one goes through
 * the menus step by step because the menu itself is under test. Input goes through the world's
 * feed, where a key stays held until its KeyUp, so the waits between the two run with the player
 * moving. The last test boots nothing and reads the shipped scene files as text.
 */
using System.IO;
using System.Numerics;
using Brassholm.Composition;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Menus;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The garden's challenge level, a menu matter: the Challenge list's first entry starts it and its goal returns there.</summary>
public sealed class SampleGardenChallengeTests
{
    /// <summary>
    /// Serves both as the level name the menu button carries and, after a slash, as the path of the
    /// level's root object.
    /// </summary>
    private const string Scene = "103GardenChallenge";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's log
    /// entries.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void The_challenge_list_opens_on_the_garden_challenge_where_the_pushed_crate_bursts_the_rubble_and_the_goal_returns_to_the_list()
    {
        using var world = GameWorld.WithContent(log);
        GameStartup.Boot(world);
        var menu = GameWorld.Shown(world, MenuSet.MainSet);
        SampleChallengeStart.SelectByDown(world, menu, "Challenges");
        GameWorld.Press(world, KeyCodes.Return);
        menu = GameWorld.Shown(world, MenuSet.ChallengeLevels);
        // No arrow is pressed first: the list has to open with this entry selected. The as cast
        // turns a button of another type into null, which fails the comparison.
        Assert.Equal(Scene, (menu.currentlySelectedButton as QuorlGUIChallengeLevelButton)?.levelName);
        GameWorld.Press(world, KeyCodes.Return);
        world.RunFramesUntil(() => world.Find("/" + Scene) is not null && Player.player is { } p && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 600, "the challenge's player stands");

        var challenge = world.Find("/" + Scene)!;
        Entity Marker(string name) => challenge.FindChild("Markers/" + name)!;
        var player = Player.player!;
        Assert.True(player.haveStaff && player.haveGlove && player.haveBlink && player.haveSuit);
        // Compares after rounding to one decimal, so 4.02 and 3.98 count as equal.
        Assert.Equal(Marker("ChallengeStart").Position.X, player.Entity.Position.X, 1);

        // The rubble holds the player back until the crate, pushed ahead, bursts it.
        var barrier = challenge.FindChild("Course/DebrisBarrier")!.Get<ChallengeDebrisBarrier>()!;
        // The key stays down until the menu is back, so one unbroken walk pushes the crate, passes
        // the rubble and reaches the goal.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => !barrier.hittable, 600, "the pushed crate bursts the rubble");
        world.RunFramesUntil(() => player.Entity.Position.X > Marker("AfterBarrier").Position.X, 300, "the player walks through the burst rubble");
        Assert.True(challenge.FindChild("Course/BackWall")!.Get<BoxShape>()!.Enabled);
        var spawner = challenge.FindChild("Spawner")!.Get<PlayerChallengeSpawner>()!;
        Assert.True(spawner.timer > 1);
        world.RunFramesUntil(() => world.Find("/100 Menu Cutscene") is not null, 600, "the goal returns to the menu");
        world.Input.Feed.KeyUp('d');
        // Checks the requested menu set first and then that this set really comes up, so a failure
        // shows which half went wrong.
        Assert.Equal(MenuSet.ChallengeLevels, QuorlGUIManager.specialOpenTargetMenu);
        GameWorld.Shown(world, MenuSet.ChallengeLevels);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_restart_after_the_crate_burst_the_rubble_puts_the_crate_back_at_its_start_and_the_debris_back_in_the_rubble_which_the_crate_bursts_again()
    {
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level5", Scene);
        var course = world.Find("/" + Scene + "/Course")!;
        var crate = course.FindChild("Crate")!;
        var barrier = course.FindChild("DebrisBarrier")!.Get<ChallengeDebrisBarrier>()!;
        // Vector3 is a value type, so this and the heap below keep the starting positions while
        // the objects themselves move.
        var crateStart = crate.Position;
        var heap = new Vector3[barrier.debrisPieces.Length];
        for (var i = 0; i < heap.Length; i++)
        {
            heap[i] = barrier.debrisPieces[i]!.Entity.Position;
        }

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => !barrier.hittable, 600, "the pushed crate bursts the rubble");
        world.RunFramesUntil(() => Player.player!.Entity.Position.X > GameWorld.Marker(world, Scene, "AfterBarrier").X, 300, "the player walks through the burst rubble");
        world.Input.Feed.KeyUp('d');
        world.RunFrames(60);
        // Makes sure the restart has something to undo; with a crate still near its start, the
        // position checks below would pass without any reset.
        Assert.True(crate.Position.X > crateStart.X + 3, "the crate went on through the rubble");

        var first = Player.player!;
        SampleChallengeStart.ChoosePauseEntry(world, "Reset");
        // Waits for another Player object, because the old one may already be grounded with its
        // buttons free and would end the wait at once.
        world.RunFramesUntil(() => Player.player is { } p && !ReferenceEquals(p, first) && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 300, "the player back at the start");
        world.RunFrames(30);

        // The last argument is a tolerance: a crate starting at X 10 may come back at 10.04 but
        // not at 10.06. Crate and barrier are the objects found before the restart, so those have
        // to be restored.
        Assert.Equal(crateStart.X, crate.Position.X, 0.05f);
        Assert.Equal(crateStart.Y, crate.Position.Y, 0.05f);
        Assert.True(barrier.hittable && barrier.Entity.ActiveInHierarchy, "the rubble stands again");
        for (var i = 0; i < heap.Length; i++)
        {
            var piece = barrier.debrisPieces[i]!;
            // Position alone isn't enough: a piece must also be kinematic again, so that it is
            // held in the heap and not left as a loose body.
            Assert.Equal(BodyKind.Kinematic, piece.Kind);
            Assert.True(Vector3.Distance(heap[i], piece.Entity.Position) < 0.05f, "debris piece " + i + " lies in the rubble again, at " + piece.Entity.Position);
        }

        // The sign's way works again.
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => !barrier.hittable, 600, "the crate, pushed again, bursts the rubble again");
        world.Input.Feed.KeyUp('d');
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_map_opened_in_the_garden_challenge_marks_the_garden_as_where_the_player_is()
    {
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level5", Scene);
        var loader = MenuPrefabLoader.loader!;
        world.RunFrames(30);
        GameWorld.Press(world, KeyCodes.Tab);
        world.RunFramesUntil(() => loader.mapActive && loader.activeMap is not null, 60, "the map");
        world.RunFrames(30);

        var rooms = loader.activeMap!.rooms;
        // The rooms are indexed by scene index, and the challenge has a scene name of its own, so
        // the map has to show the story garden in its place.
        Assert.Equal(MapElementState.Pulse, rooms[SceneIndexRegister.GetIndex("103Garden")].state);
        Assert.All(["101Home", "102Cellar", "104Well", "301Furnace"], other => Assert.NotEqual(MapElementState.Pulse, rooms[SceneIndexRegister.GetIndex(other)].state));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void In_the_garden_challenge_the_walker_on_the_high_shelf_dies_in_the_grinder_while_the_course_stays_clear()
    {
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, "Level5", Scene);

        // One walker at a time hatches on the shelf; each dies in the grinder and the next takes its place.
        var hatchery = world.Find("/" + Scene + "/WalkerTrap/Hatchery")!.Get<Spawner>()!;
        // The hatchery hands out the same walker again: the next one is the renewed walker dying once more.
        world.RunFramesUntil(() => Dying(hatchery) is not null, 60 * 20, "the first walker walks into the grinder");
        // Needs both no dying walker and a walking one. Without this step the last wait would end
        // at once on the first walker's death.
        world.RunFramesUntil(() => Dying(hatchery) is null && Walking(hatchery), 60 * 20, "the next walker hatches and walks");
        world.RunFramesUntil(() => Dying(hatchery) is not null, 60 * 20, "the next walker walks into the grinder");
        Assert.True(Player.player!.Entity.Position.Y < 1f);
    }

    [Fact]
    public void No_story_scene_holds_a_way_into_a_challenge_level()
    {
        foreach (var path in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "scenes"), "*.json"))
        {
            // Challenge scenes may name themselves, so they are skipped and only the others are
            // searched.
            if (Path.GetFileNameWithoutExtension(path).EndsWith("Challenge", System.StringComparison.Ordinal))
            {
                continue;
            }

            var text = File.ReadAllText(path);
            // The closing quote is part of the search, so a JSON string that ends in Challenge is
            // caught, such as "103GardenChallenge", while "ChallengeStart" is not. Case matters.
            Assert.False(text.Contains("Challenge\"", System.StringComparison.Ordinal), Path.GetFileName(path) + " names a challenge level");
        }
    }

    /// <summary>
    /// Returns the first dying walker among the hatchery's targets, or null. Unlike Walking it
    /// doesn't ask whether the walker is active, so one switched off with its dying flag still set
    /// counts too.
    /// </summary>
    private static VoltWalker? Dying(Spawner hatchery)
    {
        foreach (var product in hatchery.targets)
        {
            if (product.Exists() && product.Get<VoltWalker>() is { dying: true } walker)
            {
                return walker;
            }
        }

        return null;
    }

    private static bool Walking(Spawner hatchery)
    {
        foreach (var product in hatchery.targets)
        {
            // The pattern also rejects a product without a VoltWalker, since a null result never
            // matches it.
            if (product.Exists() && product.ActiveInHierarchy && product.Get<VoltWalker>() is { state: CharacterState.Walking })
            {
                return true;
            }
        }

        return false;
    }
}
