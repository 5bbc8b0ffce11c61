/*
 * Plays the end of the route, from the well's checkpoint to the crown's end sequence, through fed
 * key presses and polled world state. A test takes its world from WellWorld, whose data folder is
 * a temporary directory, and then calls StartAtTheWellCheckpoint, which saves the checkpoint
 * before booting so that there is a game to continue. From there it holds keys or sets the player
 * down somewhere, runs frames until a condition holds, and asserts on entities found by path. A
 * setting the boot must see, such as the demo's content mode, belongs between those two calls.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

public sealed class SampleWellEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a test starts with an empty folder and its
    /// slot 1 holds nothing left by another.
    /// </summary>
    private readonly DirectoryInfo saves = Directory.CreateTempSubdirectory("brassholm-well-");

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// world that was given this folder. The delete has to be recursive, since a folder with files
    /// in it would make it throw.
    /// </summary>
    public void Dispose() => saves.Delete(recursive: true);

    private const string Well = "104Well";
    private const string Garden = "103Garden";

    [Fact]
    public void Walking_from_the_well_checkpoint_to_the_crown_shows_the_credits_and_returns_to_the_menu_with_the_game_finished()
    {
        using var test = WellWorld();
        var world = test.World;
        StartAtTheWellCheckpoint(world);
        // Fetched before the walk because the loop below polls it: the walk is over once this
        // object becomes active.
        var ending = world.Find("/" + Well + "/Puzzles/Crown")!.FindChild("Ending")!;

        // Walking east with a short jump now and then gets over the ice, the ramp and the mossy pillar.
        var rails = new List<string>();
        // Camera Z, sampled once per tap while a smooth-zoom rail is current; only the spread of
        // the values is checked at the end.
        var depths = new List<float>();
        var splashed = false;
        var walker = Player.player!;
        var reachedKeep = false;
        world.Input.Feed.KeyDown('d');
        // A tap is 12 frames with Space down and 30 with it up, so 200 taps allow 8400 frames, not
        // counting the detour through the keep. The d key stays down throughout.
        for (var tap = 0; tap < 200 && !ending.ActiveSelf; tap++)
        {
            world.Input.Feed.KeyDown(KeyCodes.Space);
            world.RunFrames(12);
            world.Input.Feed.KeyUp(KeyCodes.Space);
            for (var frame = 0; frame < 30; frame++)
            {
                // Kept from before the frame so that the failure message names the place where the
                // player died, not where a new one appeared. The identity check is needed because
                // a respawn puts a different, living object into Player.player.
                var was = walker.Entity.Position;
                world.RunFrames(1);
                Assert.True(ReferenceEquals(Player.player, walker) && walker.IsAlive && !walker.dying, "the player died at " + was);

                // The way on leads through the pipe down into the keep, which its own tests play: arrived there, the
                // player is set down where the keep's pipe comes back up into the well.
                if (walker.Entity.Position.Y < -20)
                {
                    // The player falls in before the keep is necessarily on, so up to 10 frames
                    // are allowed for it. Moving the player back first would take away the arrival
                    // this checks.
                    world.RunFramesUntil(() => world.Find("/105Keep")!.Get<Scene>()!.turnedOn, 10, "the keep turned on under the player");
                    Assert.True(walker.IsAlive && !walker.dying, "the player died on arrival in the keep");
                    reachedKeep = true;
                    walker.Entity.Position = world.Find("/105Keep/Markers/BackInTheWell")!.Position;
                    world.RunFrames(2);
                }
            }

            // The rail is read once per tap, about every 42 frames, and may be null between rails.
            // Rails of other scenes, such as the keep's, are dropped by the root's name. Repeats
            // in a row collapse, so Entrance, Entrance, Lookout is kept as Entrance, Lookout,
            // while going back to an earlier rail adds it again and fails the comparison below.
            var rail = CameraController.controller!.currentRail;
            var name = rail?.Entity.Name ?? "none";
            if (rail?.Entity.Root.Name == Well && (rails.Count == 0 || rails[^1] != name))
            {
                rails.Add(name);
            }

            // Only a splash without a parent counts. The flag is sticky because the splash may be
            // gone by the next tap.
            splashed |= world.Find("Splash") is { Parent: null };
            if (rail is CameraRailSmoothZoom)
            {
                depths.Add(CameraController.controller.Entity.Position.Z);
            }
        }

        // Tells the two ways out of the loop apart: the ending came on, or the taps ran out.
        Assert.True(ending.ActiveSelf, "the walk stopped at " + Player.player!.Entity.Position);
        Assert.True(reachedKeep, "the walk never went down the pipe into the keep");

        // The end sequence holds the player however the keys are held.
        var held = Player.player!.Entity.Position.X;
        // The d key is still down from the walk, and that is the point: released before these 90
        // frames, the player would stand still even if nothing held it.
        world.RunFrames(90);
        world.Input.Feed.KeyUp('d');
        Assert.InRange(Player.player.Entity.Position.X, held - 0.5f, held + 0.5f);
        Assert.True(splashed, "no splash in the well's water");
        Assert.True(world.Find("/" + Well + "/Entrance/Shutter/Slats")!.LocalPosition.Y > 1, "the shutter stayed shut");
        Assert.True(world.Find("/" + Well + "/WellRoom/Cart")!.Position.X > 370, "the cart was not pushed along: " + world.Find("/" + Well + "/WellRoom/Cart")!.Position);
        Assert.Null(world.Find("/" + Well + "/Puzzles/Crown/Laurels"));
        Assert.NotNull(world.Find("/" + Well + "/Puzzles/Crown/Lamp/Flame"));
        Assert.Equal(["Entrance", "Lookout", "Shaft", "Well"], rails);
        // Max throws on an empty list, so a walk that was never sampled on a zooming rail fails
        // here as well.
        Assert.True(depths.Max() - depths.Min() > 0.5f, "the shaft's camera depth stayed at " + depths.Min());
        world.RunFramesUntil(() => world.Find("ThrowableCrown") is not null, 60 * 10, "the player tossing the crown");

        world.RunFramesUntil(() => world.Find("/" + EndKing.CreditsScene + "/Credits") is not null, 60 * 20, "the credits");
        Assert.Null(world.Find("/" + Well));
        Assert.Equal("The End", world.Find("/" + EndKing.CreditsScene + "/Title")!.Get<TextDrawable>()!.Text);
        world.RunFrames(30);

        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Space);
        // While the menu does not exist yet the lookup gives null, which the pattern rejects, so
        // polling goes on instead of throwing.
        world.RunFramesUntil(() => world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>() is { activeButtonSet: MenuSet.MainSet }, 600, "the main menu after the credits");
        Assert.Null(world.Find("/" + EndKing.CreditsScene));

        // Read back through slot 1 rather than from live state, so this covers what was really
        // saved. The callback must have run by the time Load returns, or saved is still null on
        // the next line.
        SavedGameState? saved = null;
        SavedGame.Load(1, state => saved = state);
        Assert.True(saved!.gameComplete);
        Assert.Equal((0, 0), (saved.sceneIndex, saved.checkpointIndex));
    }

    [Fact]
    public void The_player_takes_the_crown_off_its_pedestal_carries_it_into_the_end_sequence_and_tosses_it_leaving_one_crown_beside_the_empty_pedestal()
    {
        using var test = WellWorld();
        var world = test.World;
        StartAtTheWellCheckpoint(world);
        var room = world.Find("/" + Well + "/Puzzles/Crown")!;
        var pedestal = room.FindChild("Pedestal")!.Position;
        // The sprite's left edge, not its centre, because the gap to the player is measured
        // between facing edges.
        var pedestalWest = room.FindChild("Pedestal")!.Get<SpriteDrawable>()!.Bounds.Min.X;
        Player.player!.Entity.Position = world.Find("/" + Well + "/Markers/BeforeCrown")!.Position;
        world.RunFrames(30);

        var carried = false;
        var mostCrowns = 0;
        // NaN means the crown has not left yet, and has to be tested with IsNaN since NaN equals
        // nothing. The gap is the pedestal's west edge less the player's east edge: with the
        // pedestal at 390 and the player at 389.5, it is 390 - 389.8 = 0.2. A negative gap means
        // they overlap.
        var gapAtPickup = float.NaN;
        // The frame counter goes up once per poll of the condition below; -1 marks an event not
        // seen yet.
        var (frame, left, shownOnPlayer) = (0, -1, -1);
        world.Input.Feed.KeyDown('d');
        // The condition also does the recording, so its steps run on each poll up to and including
        // the one that finds the tossed crown.
        world.RunFramesUntil(() =>
        {
            frame++;
            if (float.IsNaN(gapAtPickup) && room.FindChild("CrownOnPedestal") is null)
            {
                // The player's body is 0.6 wide.
                gapAtPickup = pedestalWest - (Player.player!.Entity.Position.X + 0.3f);
                left = frame;
            }

            // Has to come after the pickup check: in this order both can be recorded in the same
            // poll, which the equality of left and shownOnPlayer demands. The other way round,
            // shownOnPlayer would be at least one higher.
            if (left >= 0 && shownOnPlayer < 0 && Player.player!.sprite?.Frame?.Name.Contains("crown", StringComparison.Ordinal) == true)
            {
                shownOnPlayer = frame;
            }

            carried |= Player.player!.carryingCrown;
            mostCrowns = Math.Max(mostCrowns, CrownsShown(world));
            return world.Find("ThrowableCrown") is not null;
        }, 60 * 15, "the player tossing the crown");
        world.Input.Feed.KeyUp('d');

        Assert.True(carried, "the player never carried the crown");

        // The crown leaves the pedestal once the player has walked up to it, not from across the room.
        Assert.InRange(gapAtPickup, -0.3f, 0.6f);

        // From the frame it leaves the pedestal, the crown shows on the player.
        Assert.Equal(left, shownOnPlayer);
        Assert.Null(room.FindChild("CrownOnPedestal"));
        // The peak over the polls: 2 would mean a crown drawn in two places at once, 0 that none
        // was drawn at all.
        Assert.Equal(1, mostCrowns);

        var tossed = world.Find("ThrowableCrown")!;
        var body = tossed.Get<PhysicsBody>()!;
        // Speed alone is not enough, as a thrown body can be almost still at the top of its
        // flight; the height bound makes sure it has come down.
        world.RunFramesUntil(() => body.Velocity.Length() < 0.01f && tossed.Position.Y < pedestal.Y + 0.5f, 60 * 5, "the tossed crown at rest");
        Assert.Equal(1, CrownsShown(world));
        Assert.InRange(tossed.Position.X - pedestal.X, 0.5f, 4f);
    }

    [Fact]
    public void The_pushed_cart_stops_short_of_the_pedestal_and_a_jump_from_against_it_gets_the_player_over_it()
    {
        using var test = WellWorld();
        var world = test.World;
        StartAtTheWellCheckpoint(world);
        var cart = world.Find("/" + Well + "/WellRoom/Cart")!;
        var body = cart.Get<PhysicsBody>()!;
        var pedestalWest = world.Find("/" + Well + "/Puzzles/Crown/Pedestal")!.Get<SpriteDrawable>()!.Bounds.Min.X;
        // Puts the player 1.5 units west of the cart, so that walking east pushes it.
        Player.player!.Entity.Position = cart.Position with { X = cart.Position.X - 1.5f, Y = -0.3f };
        world.RunFrames(30);

        world.Input.Feed.KeyDown('d');
        // The cart also stands still before it is touched, so the position bound keeps the wait
        // from ending at once.
        world.RunFramesUntil(() => cart.Position.X > 380 && MathF.Abs(body.Velocity.X) < 0.01f, 60 * 20, "the cart pushed to a stop");
        // The d key stays down for another second's worth of frames, so a cart that had only
        // paused would move on before its edge is measured.
        world.RunFrames(60);
        var cartEast = cart.Get<SpriteDrawable>()!.Bounds.Max.X;
        Assert.True(cartEast < pedestalWest - 1, $"the cart stops at {cartEast}, against the pedestal at {pedestalWest}");

        // Jumps with d still held, from right against the cart; without the push east the jump
        // would come down where it began.
        world.Input.Feed.KeyDown(KeyCodes.Space);
        world.RunFrames(24);
        world.Input.Feed.KeyUp(KeyCodes.Space);
        world.RunFrames(60);
        world.Input.Feed.KeyUp('d');
        Assert.True(Player.player.Entity.Position.X > cartEast + 0.5f, "the player stays behind the cart at " + Player.player.Entity.Position);
        // Compared to two decimals: the jump must carry the player across without shoving the cart
        // on.
        Assert.Equal(cartEast, cart.Get<SpriteDrawable>()!.Bounds.Max.X, 2);
    }

    // Crown pictures drawn anywhere in the world, whatever object carries them.
    private static int CrownsShown(World world)
    {
        var sprites = new List<SpriteDrawable>();
        world.FindAllOfType(sprites);
        // The exact name leaves out frames that merely contain the word, which the pickup test
        // looks for on the player. Sprites that are disabled, inactive or fully transparent do not
        // count as shown.
        return sprites.Count(s => s.FrameName == "crown" && s.Enabled && s.Entity.ActiveInHierarchy && s.Color.A > 0);
    }

    [Fact]
    public void In_the_full_game_the_well_and_the_garden_hold_no_demo_end()
    {
        using var test = WellWorld();
        var world = test.World;
        StartAtTheWellCheckpoint(world);
        // The garden may already have been streamed in beside the well; loading it regardless
        // could put a second one in the world.
        if (world.Find("/" + Garden) is null)
        {
            world.Scenes.Load(Garden, SceneLoadMode.Additive);
        }

        world.RunFrames(2);
        Assert.NotNull(world.Find("/" + Garden));

        var triggers = new List<DemoStartTrigger>();
        var loaders = new List<DemoMainMenuLoader>();
        var texts = new List<TextDrawable>();
        // Inactive objects are included, so demo parts that are only switched off fail the test
        // too.
        world.FindAllOfType(triggers, includeInactive: true);
        world.FindAllOfType(loaders, includeInactive: true);
        world.FindAllOfType(texts, includeInactive: true);
        Assert.Empty(triggers);
        Assert.Empty(loaders);
        foreach (var text in texts)
        {
            Assert.DoesNotContain("demo", text.Text, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void In_a_demo_edition_the_demo_exit_over_the_lookout_shows_the_demo_end_whose_escape_returns_to_the_menu()
    {
        using var test = WellWorld();
        var world = test.World;
        // Set before the boot, so that the menu and the well both come up in the demo edition.
        BuildConfig.contentMode = ContentMode.DemoForHome;
        StartAtTheWellCheckpoint(world);
        var exit = world.Find("/" + Well + "/Lookout/DemoAlcove/Exit")!;

        // The alcove is reached by a ledge climb; the test sets the player down on its shelf.
        Player.player!.Entity.Position = exit.Position;
        world.RunFramesUntil(() => world.Find("/EndDemo/Controller") is not null, 120, "the demo end");
        var end = world.Find("/EndDemo/Controller")!.Get<EndDemo>()!;
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        // The key was down for a single frame, so the press has to be remembered until the demo
        // end is ready to act on it.
        Assert.True(end.escapePushed);

        // Escape is only read once the last text shows, some 38 s later.
        world.RunFrames(60 * 30);
        Assert.NotNull(world.Find("/EndDemo"));
        // At 60 frames a second, 38 s is frame 2280: after the 1800 already run, and within the
        // 900 more allowed here.
        world.RunFramesUntil(() => world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>() is { activeButtonSet: MenuSet.MainSet }, 60 * 15, "the main menu after the demo end");
        Assert.Null(world.Find("/EndDemo"));
    }

    /// <summary>
    /// The caller owns the returned world and disposes it.
    /// </summary>
    private TestWorld WellWorld()
    {
        var test = new TestWorld(new WorldOptions { Capture = new LogCapture(), ContentRoot = GameWorld.ShippedContent, DataFolder = saves.FullName });
        if (!test.World.Scenes.Exists(Garden))
        {
            // Until the garden west of the well is built, streaming reports its neighbour missing and the fog at the
            // well's west end, which clears once the garden is loaded, reports that it never came.
            test.Expect(Garden);
        }

        return test;
    }

    // The save of slot 1 names the well's checkpoint, and the main menu's Load Game continues it there, as a player who
    // quit at the well would.
    private static void StartAtTheWellCheckpoint(World world)
    {
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint(Well, 0);
        GameStartup.Boot(world);
        GameWorld.LoadGameByPointer(world, Well);
        var start = world.Find("/" + Well + "/Checkpoints/WellStart")!;
        world.RunFrames(60);
        // A second after loading, the player must be within one unit of the checkpoint's marker,
        // so a failed resume shows up here and not later in a test.
        Assert.InRange(Player.player!.Entity.Position.X, start.Position.X - 1, start.Position.X + 1);
    }
}
