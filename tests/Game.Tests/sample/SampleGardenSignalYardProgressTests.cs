/*
 * Checks how saved progress shapes the signal yard, and how a demo edition leads back to the menu.
 * The tests write progress through SavedGame, then either restart the garden so that the scene
 * loads with it, or walk up to a piece that reads it during play. Stand places the player at a
 * yard marker and WalkPast moves it by key through the triggers between two markers. The demo test
 * also leaves the garden for the main menu and loads a game from there.
 */
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>The signal yard's pieces that read the saved progress, and the demo's way back to the menu.</summary>
public sealed class SampleGardenSignalYardProgressTests
{
    private const string Yard = "SignalYard/";

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_trophy_wall_shows_the_found_scrolls_and_the_crown_case_opens_only_for_a_finished_game(bool foundBreak, bool finished)
    {
        using var garden = new SampleGardenFixture();
        if (foundBreak)
        {
            SavedGame.SaveOrbFound(Orb.StoryBreak);
        }

        // The flag changes only the save in memory here, so it is written out before the restart
        // that is meant to pick it up.
        SavedGame.Current!.gameComplete = finished;
        SavedGame.SaveToNonEditorFile();
        garden.Restart();

        var breakCard = garden.Find(Yard + "Trophies/Break");
        var raid = garden.Find(Yard + "Trophies/Raid");
        // A finished game shows the cards that were not found as well. With (true, false) the
        // break card is active and the raid card is not; with (true, true) both are, and the raid
        // card carries the missing colour.
        Assert.Equal(foundBreak || finished, breakCard.ActiveSelf);
        Assert.Equal(finished, raid.ActiveSelf);
        if (finished)
        {
            Assert.Equal(CardShowcase.MissingColor, raid.Get<SpriteDrawable>()!.Color);
            Assert.Equal(ColorRgba.White, breakCard.Get<SpriteDrawable>()!.Color);
        }

        // The walk between these markers takes the player past the crown case. An unfinished game
        // makes the same walk, which shows that the case stays shut and logs nothing.
        Stand(garden, "BeforeTrophies");
        WalkPast(garden, "BeforeWheel");
        Assert.Equal(finished, garden.Find(Yard + "Trophies/Crown").ActiveSelf);
        Assert.Equal(finished, garden.Log.Contains("King is killed"));
    }

    [Fact]
    public void The_scroll_door_counts_too_few_scrolls_up_and_back_down_and_stays_shut()
    {
        using var garden = new SampleGardenFixture();
        SavedGame.SaveOrbFound(Orb.StoryBreak);
        SavedGame.SaveOrbFound(Orb.StoryWar);
        var door = garden.Find(Yard + "Wheel/Door");
        var shut = door.Position.Y;
        var first = garden.Find(Yard + "Wheel/Marks/Mark00");
        var second = garden.Find(Yard + "Wheel/Marks/Mark01");
        var third = garden.Find(Yard + "Wheel/Marks/Mark02");
        // The first mark's resting size is the baseline for all three marks. The second growing
        // while the third still has this size means the count stopped at two.
        var dim = first.LocalScale.X;

        Stand(garden, "BeforeWheel");
        garden.World.RunFramesUntil(() => second.LocalScale.X > dim + 0.1f, 120, "the wheel counts two marks up");
        Assert.Equal(dim, third.LocalScale.X, 3);
        garden.World.RunFramesUntil(() => first.LocalScale.X <= dim + 0.01f, 120, "the wheel counts back down");
        // A door that opened late would have moved by the end of these sixty frames.
        garden.World.RunFrames(60);
        Assert.Equal(shut, door.Position.Y, 3);
        Assert.Equal(Barrier.None, SavedGame.Current!.openBarriers & Barrier.Orb);
    }

    [Fact]
    public void Fifteen_scrolls_open_the_scroll_door_for_good_and_the_door_stands_open_after_a_restart()
    {
        using var garden = new SampleGardenFixture();
        // Covers the orb values from 0 up to orbsInChart - 1. Mark14, read at the end, is the
        // fifteenth mark counted from zero.
        for (var orb = 0; orb < OrbChartWheel.orbsInChart; orb++)
        {
            SavedGame.SaveOrbFound((Orb)orb);
        }

        var door = garden.Find(Yard + "Wheel/Door");
        // Kept across the restart, since a door that loads already open offers no shut position to
        // measure from.
        var shut = door.Position.Y;
        Stand(garden, "BeforeWheel");
        garden.World.RunFramesUntil(() => door.Position.Y > shut + 1.5f, 600, "the fifteenth mark opens the door");
        Assert.NotEqual(Barrier.None, SavedGame.Current!.openBarriers & Barrier.Orb);

        garden.Restart();
        garden.World.RunFrames(70);
        Assert.True(garden.Find(Yard + "Wheel/Door").Position.Y > shut + 1.5f);
        Assert.False(garden.Find(Yard + "Wheel/Plate").ActiveSelf);
        // Dividing by 0.3 turns the expected size into 1: a scale of 0.3 passes, while 0.2 gives
        // 0.67 and fails.
        Assert.Equal(1f, garden.Find(Yard + "Wheel/Marks/Mark14").LocalScale.X / 0.3f, 2);
    }

    [Fact]
    public void In_a_demo_edition_jumping_into_the_demo_booth_holds_the_player_and_returns_to_the_main_menu_after_a_while_from_where_the_game_loads_again()
    {
        using var garden = new SampleGardenFixture(ContentMode.DemoForExpo);
        Stand(garden, "BeforeDemoExit");
        garden.World.Input.Feed.KeyDown('d');
        garden.World.Input.Feed.KeyDown(KeyCodes.Space);
        garden.World.RunFramesUntil(() => garden.Player.buttons!.blocked, 60, "the booth holds the player");
        // Both keys are let go before the menu loads, so that no held key reaches the menu or the
        // next game.
        garden.World.Input.Feed.KeyUp(KeyCodes.Space);
        garden.World.Input.Feed.KeyUp('d');
        Assert.True(MenuPrefabLoader.loader!.menuBlocked);

        // The way back waits ten seconds of game time, then fades the view.
        var clock = garden.World.Clock;
        // Time is measured on the game clock from the frame the hold was seen. 9,500,000,000
        // nanoseconds are 9.5 seconds, and the 720 frames allowed are twelve seconds at sixty
        // frames a second. The scene must still be loaded then, which rules out an early return.
        var held = clock.FrameGameTimeNanoseconds;
        garden.World.RunFramesUntil(() => clock.FrameGameTimeNanoseconds - held > 9_500_000_000L, 60 * 12, "nine and a half seconds in the booth");
        Assert.NotNull(garden.World.Find("/" + SampleGardenFixture.Scene));
        // While the menu manager is missing the pattern is simply false, so the wait runs on
        // through the change of scene.
        garden.World.RunFramesUntil(() => garden.World.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>() is { activeButtonSet: MenuSet.MainSet }, 60 * 4, "the main menu after the demo's end");
        Assert.Null(garden.World.Find("/" + SampleGardenFixture.Scene));

        // The next game starts free: neither the player's input nor the pause menu stays blocked.
        garden.LoadFromMainMenu();
        Assert.False(garden.Player.buttons!.blocked);
        Assert.False(MenuPrefabLoader.loader!.menuBlocked);
    }

    private static void WalkPast(SampleGardenFixture garden, string marker)
    {
        var x = garden.Find(Yard + "Markers/" + marker).Position.X;
        garden.World.Input.Feed.KeyDown('d');
        garden.World.RunFramesUntil(() => garden.Player.Entity.Position.X > x, 300, "the player walks along the yard past " + marker);
        garden.World.Input.Feed.KeyUp('d');
        garden.World.RunFrame();
    }

    private static void Stand(SampleGardenFixture garden, string marker)
    {
        garden.Player.Entity.Position = garden.Find(Yard + "Markers/" + marker).Position;
        // The height check keeps ground contact on the lower route from counting as standing in
        // the yard.
        garden.World.RunFramesUntil(() => garden.Player.contactAwareBody!.IsGrounded() && garden.Player.Entity.Position.Y > 6f, 120, "the player stands in the yard at " + marker);
    }
}
