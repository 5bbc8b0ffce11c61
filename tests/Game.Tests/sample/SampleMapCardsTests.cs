/*
 * Plays the map screen's keys against a world stepped frame by frame, feeding input in and reading
 * results from the screen's entities. One theory saves a set of found scrolls, loads that save,
 * walks through the cards and returns to the map. Another opens the map with an input still down
 * and checks that it counts only after a release and a new press. The last test reads the hint
 * lines before and after a pad is connected. A save must be written before the game is booted and
 * loaded from it.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The shipped map screen's second panel, the scroll cards, reached and turned by the keys, and the keys held when it opens.</summary>
public sealed class SampleMapCardsTests
{
    /// <summary>
    /// Child names under Cards, in the order the screen holds them. The rows below tie cards to
    /// scrolls: StoryBreak alone shows KingsGrudge, and StoryWar in a finished game leaves
    /// KingsVengeance as the one card not greyed.
    /// </summary>
    private static readonly string[] AllCards = ["RaidingBarbarians", "KingsVengeance", "KingsGrudge"];

    /// <summary>The scrolls found, whether the game was finished, and the cards shown in order, greyed ones marked with a *.</summary>
    public static TheoryData<Orb[], bool, string[]> Finds => new()
    {
        { [], false, [] },
        { [Orb.StoryBreak], false, ["KingsGrudge"] },
        { [Orb.BarbariansRaiding, Orb.StoryWar, Orb.StoryBreak], false, AllCards },
        { [Orb.StoryWar], true, ["RaidingBarbarians*", "KingsVengeance", "KingsGrudge*"] },
    };

    [Theory]
    [MemberData(nameof(Finds))]
    public void Right_turns_to_the_found_scrolls_cards_up_and_down_go_through_them_and_left_comes_back_to_the_map(Orb[] found, bool complete, string[] shown)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        SavedGame.NewGame(1);
        // Finishing the game changes what unfound scrolls do: with StoryWar alone, the other two
        // cards then appear greyed instead of staying hidden.
        if (complete)
        {
            SavedGame.SaveEndGame();
        }

        foreach (var orb in found)
        {
            SavedGame.SaveOrbFound(orb);
        }

        SavedGame.SaveCheckpoint("101Home", 0);
        GameStartup.Boot(world);
        GameWorld.LoadGameByPointer(world, "101Home");
        var loader = SampleMapTests.OpenMap(world);
        world.RunFrames(10);
        var screen = loader.activeMapObject!;
        var controller = screen.GetInChildren<MapScreenMovementController>()!;
        var camera = controller.mapCamera!;
        var mapPanel = camera.Entity.Position;
        var cards = screen.FindChild("Cards")!;

        Hold(world, 'd', 30);
        Assert.Equal(ScreenType.Cards, controller.currentScreen);
        Assert.True(camera.Entity.Position.X > mapPanel.X + 20, "the camera stays at " + camera.Entity.Position.X);
        // ActiveSelf tells which cards the save makes available, in child order, whether or not
        // they are in view; the card actually drawn is checked further down through InView.
        Assert.Equal(shown.Select(c => c.TrimEnd('*')), cards.Children.Where(c => c.ActiveSelf).Select(c => c.Name));
        foreach (var name in shown)
        {
            var color = cards.FindChild(name.TrimEnd('*'))!.Get<SpriteDrawable>()!.Color;
            Assert.Equal(name.EndsWith('*') ? CardShowcase.MissingColor : ColorRgba.White, color);
        }

        Assert.Equal(shown.Length == 0, screen.FindChild("CardNote")!.ActiveSelf);
        Assert.True(screen.FindChild("CardHint")!.Get<TextDrawable>()!.Enabled, "the cards' key hint is not shown");
        Assert.False(screen.FindChild("Key/HereLabel")!.Get<TextDrawable>()!.Enabled, "the map's key shows over the cards");

        // Down brings each card in turn into view, alone; a further down stays at the last; up goes back.
        for (var card = 0; card < shown.Length; card++)
        {
            // With three cards the downs go from card 1 to 2, from 2 to 3, and then a third one
            // has nowhere to go, so the check after the loop still expects the last card.
            Assert.Equal(new[] { shown[card].TrimEnd('*') }, InView(cards));
            Hold(world, 's', 60);
        }

        Assert.Equal(shown.Length == 0 ? [] : new[] { shown[^1].TrimEnd('*') }, InView(cards));
        if (shown.Length > 1)
        {
            Hold(world, 'w', 60);
            Assert.Equal(new[] { shown[^2].TrimEnd('*') }, InView(cards));
        }

        // Left comes back to the map, which pans by up and down again.
        Hold(world, 'a', 40);
        Assert.Equal(ScreenType.Map, controller.currentScreen);
        Assert.True(System.MathF.Abs(camera.Entity.Position.X - mapPanel.X) < 0.1f, "the camera stays at " + camera.Entity.Position.X);
        Assert.True(screen.FindChild("Key/HereLabel")!.Get<TextDrawable>()!.Enabled, "the map's key is gone");
        var before = loader.activeMap!.Entity.LocalPosition.Y;
        // No frames run after the release, so the pan is measured over the 30 frames the key is
        // down. Panning up lowers the map's own local position; the camera is what moves between
        // panels.
        Hold(world, 'w', 0, held: 30);
        Assert.True(loader.activeMap.Entity.LocalPosition.Y < before - 0.5f, "up does not pan the map");
        Assert.Empty(saves.Log.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData("Space")]
    [InlineData("a click")]
    [InlineData("Tab with D held")]
    public void A_key_held_as_the_map_opens_acts_only_once_pressed_again(string opening)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        var feed = world.Input.Feed;
        // Presses or releases whichever input is down as the map opens, so the shared steps below
        // can repeat it without knowing which one it is.
        System.Action<bool> hold;
        if (opening == "Tab with D held")
        {
            hold = down => Key(feed, 'd', down);
            hold(true);
            world.RunFrames(5);
            feed.KeyDown(KeyCodes.Tab);
            world.RunFrame();
            feed.KeyUp(KeyCodes.Tab);
        }
        else
        {
            GameWorld.Press(world, KeyCodes.Escape);
            var pause = loader.activeMenu!;
            world.RunFramesUntil(() => !pause.allInputLocked, 120, "the pause entries");
            SampleChallengeStart.SelectByDown(world, pause, "Map");
            if (opening == "Space")
            {
                hold = down => Key(feed, KeyCodes.Space, down);
            }
            else
            {
                // The entry's world position is projected through the pause camera to a screen
                // point, and the pointer gets a frame there before the button goes down.
                var at = pause.menuCamera!.WorldToScreen(pause.currentlySelectedButton!.Entity.Position);
                feed.MouseMove(at.X, at.Y);
                world.RunFrame();
                hold = down => feed.MouseButton(0, down);
            }

            hold(true);
        }

        world.RunFramesUntil(() => loader.mapActive && loader.activeMap is not null, 60, "the map");
        var controller = loader.activeMapObject!.GetInChildren<MapScreenMovementController>()!;
        var map = loader.activeMap!;
        world.RunFrames(2);
        var at0 = map.Entity.LocalPosition;
        for (var frame = 0; frame < 50; frame++)
        {
            // The click is let go partway: frames 0 to 9 check the held button, and 10 to 49 check
            // that its release does nothing either. The keys stay down for all 50.
            if (frame == 10 && opening == "a click")
            {
                hold(false);
            }

            world.RunFrame();
            Assert.Equal(ScreenType.Map, controller.currentScreen);
            Assert.Equal(at0, map.Entity.LocalPosition);
        }

        // Lets the keys go for the first time; for the click it repeats the release at frame 10.
        // The five frames that follow keep the next press apart from the old one.
        hold(false);
        world.RunFrames(5);
        hold(true);
        world.RunFrames(3);
        hold(false);
        world.RunFrames(5);
        // The new press has its usual effect: D turns to the cards, while Space and the click zoom
        // into the map.
        Assert.Equal(opening == "Tab with D held" ? ScreenType.Cards : ScreenType.MapFocused, controller.currentScreen);
        Assert.True(loader.mapActive, "the map closed");
        Assert.Empty(log.At(LogLevel.Warning));
    }

    private static void Key(InputFeed feed, int key, bool down)
    {
        if (down)
        {
            feed.KeyDown(key);
        }
        else
        {
            feed.KeyUp(key);
        }
    }

    [Fact]
    public void The_key_hints_name_the_keys_as_bound_and_the_pads_buttons_while_a_pad_is_connected()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var loader = SampleMapTests.OpenMapAtHome(world);
        world.RunFrame();
        var hint = loader.activeMapObject!.FindChild("MapHint")!.Get<TextDrawable>()!;
        var cardHint = loader.activeMapObject!.FindChild("CardHint")!.Get<TextDrawable>()!;
        Assert.Equal("W A S move the map    D shows the scrolls    Space zooms in and out    Tab closes", hint.Text);
        Assert.Equal("W S turn the scrolls    A shows the map    Space zooms in and out    Tab closes", cardHint.Text);

        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.RunFrames(2);
        Assert.Equal("stick up stick left stick down move the map    stick right shows the scrolls    A zooms in and out    Back closes", hint.Text);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Keeps the key down for held frames, then runs frames more with it up. Hold(world, 's', 60)
    /// is a tap of 3 frames and runs 63 in all.
    /// </summary>
    private static void Hold(World world, int key, int frames, int held = 3)
    {
        world.Input.Feed.KeyDown(key);
        world.RunFrames(held);
        world.Input.Feed.KeyUp(key);
        world.RunFrames(frames);
    }

    // The cards drawn now.
    private static List<string> InView(Entity cards) =>
        cards.Children.Where(c => c.ActiveInHierarchy && c.Get<SpriteDrawable>() is { Enabled: true }).Select(c => c.Name).ToList();
}
