/*
 * Checks how the loader opens, closes and combines the pause menu, the map and the bug box when
 * keys, buttons or a background pause ask for them. InGameFixture supplies the loader, key taps
 * and the Heard list, where listeners a and b leave a line for each pause and resume, so an extra
 * or missing entry shows a pause that was stacked or dropped. Wait stands between taps that must
 * both count, because a press soon after the last is ignored. Two tests use a bare loader on a
 * TestWorld instead.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class MenuPrefabLoaderTests
{
    [Fact]
    public void The_menu_key_pauses_once_ignores_a_second_press_within_half_a_second_and_the_next_resumes()
    {
        using var g = new InGameFixture();

        g.Tap(KeyCodes.Escape);
        Assert.True(g.Loader.menuActive);
        Assert.Equal(0, g.World.Clock.TimeScale);
        Assert.Equal(["a pause", "b pause"], g.Heard);
        Assert.True(g.Loader.activeMenu!.pausedGame);

        // Comes straight after the first tap, within the half second in which a press is ignored,
        // so the menu stays open.
        g.Tap(KeyCodes.Escape);
        Assert.True(g.Loader.menuActive);

        g.Wait();
        g.Tap(KeyCodes.Escape);
        Assert.False(g.Loader.menuActive);
        // One pause and one resume for each listener: the ignored press told nobody anything.
        Assert.Equal(["a pause", "b pause", "a resume", "b resume"], g.Heard);
        // Gives the loader two frames to let go of the closed menu before its absence is checked.
        g.Hold(2);
        Assert.Equal(1, g.World.Clock.TimeScale);
        Assert.False(g.Loader.activeMenu.Exists());
    }

    [Fact]
    public void The_menu_key_on_an_option_screen_of_the_pause_menu_does_nothing()
    {
        using var g = new InGameFixture();
        g.Tap(KeyCodes.Escape);
        g.Wait();
        // Set directly instead of walking there by keys, as the active set is what the test
        // varies.
        g.Loader.activeMenu!.activeButtonSet = MenuSet.OptionSet;

        g.Tap(KeyCodes.Escape);

        Assert.True(g.Loader.menuActive);
        Assert.Equal(["a pause", "b pause"], g.Heard);
    }

    [Fact]
    public void The_map_key_opens_the_map_a_quick_second_press_keeps_it_and_escape_closes_it_without_opening_the_menu()
    {
        using var g = new InGameFixture();

        g.Tap(KeyCodes.Tab);
        Assert.True(g.Loader.mapActive);
        Assert.Equal(new Vector3(0, 0, -500), g.Loader.activeMapObject!.Position);
        g.Tap(KeyCodes.Tab);
        Assert.True(g.Loader.mapActive);

        g.Wait();
        // Escape stays down for ten frames. The press that closes the map must not be taken again
        // as a request for the menu while it is still held.
        g.Hold(10, KeyCodes.Escape);
        Assert.False(g.Loader.mapActive);
        Assert.False(g.Loader.menuActive);
        Assert.Equal(["a pause", "b pause", "a resume", "b resume"], g.Heard);
    }

    [Fact]
    public void A_blocked_menu_stops_the_menu_key_the_map_key_and_the_background_pause_but_an_open_map_still_closes()
    {
        using var g = new InGameFixture();
        g.Loader.menuBlocked = true;
        g.Tap(KeyCodes.Escape);
        g.Tap(KeyCodes.Tab);
        g.Loader.PauseForBackground();
        Assert.False(g.Loader.menuActive || g.Loader.mapActive);

        // Unblocked just long enough to open the map, so the block is back in place when the map
        // is closed.
        g.Loader.menuBlocked = false;
        g.Tap(KeyCodes.Tab);
        g.Loader.menuBlocked = true;
        g.Wait();
        g.Tap(KeyCodes.Tab);

        Assert.False(g.Loader.mapActive);
        Assert.Equal(["a pause", "b pause", "a resume", "b resume"], g.Heard);
    }

    [Fact]
    public void The_pause_menus_map_button_resumes_and_pauses_in_one_frame_and_the_map_stays()
    {
        using var g = new InGameFixture();
        g.Tap(KeyCodes.Escape);
        g.Wait();
        // Forgets the pause made by opening the menu, so the list below holds what the map button
        // caused and nothing else.
        g.Heard.Clear();

        g.Loader.activeMenu!.Map(null!);
        g.Hold(5);

        // The resume comes first: the menu gives up its pause before the map takes a new one, and
        // time is stopped again at the end.
        Assert.Equal(["a resume", "b resume", "a pause", "b pause"], g.Heard);
        Assert.True(g.Loader.mapActive);
        Assert.False(g.Loader.menuActive);
        Assert.Equal(0, g.World.Clock.TimeScale);
    }

    [Fact]
    public void A_background_pause_over_an_open_map_opens_the_menu_without_a_second_pause_and_closing_it_keeps_the_game_paused()
    {
        using var g = new InGameFixture();
        g.Tap(KeyCodes.Tab);

        g.Loader.PauseForBackground();
        Assert.True(g.Loader.menuActive);
        g.Loader.activeMenu!.Resume(null);
        g.Hold(2);

        // The map already holds the pause, so neither opening nor closing the menu over it tells
        // the listeners anything.
        Assert.Equal(["a pause", "b pause"], g.Heard);
        Assert.True(g.Loader.mapActive);
        Assert.Equal(0, g.World.Clock.TimeScale);
    }

    [Fact]
    public void A_resume_restores_the_time_scale_found_at_the_pause()
    {
        using var g = new InGameFixture();
        // A scale other than 1 tells restoring the found value apart from simply setting the
        // normal speed.
        g.World.Clock.TimeScale = 2;

        g.Tap(KeyCodes.Escape);
        g.Wait();
        g.Tap(KeyCodes.Escape);

        Assert.Equal(2, g.World.Clock.TimeScale);
    }

    [Fact]
    public void Play_time_grows_by_the_scaled_step_and_not_at_all_while_paused()
    {
        using var g = new InGameFixture();
        SavedGame.Load(0, static _ => { });
        var start = Played();
        g.Loader.StartGameTimeCounter();
        g.Hold(30);
        // Thirty frames of 1/60 s at scale 1 make 0.5 s, compared to three decimal places.
        Assert.Equal(0.5, Played() - start, 3);

        g.Tap(KeyCodes.Escape);
        // Read after the tap, so time that passed before the pause took hold is not counted
        // against it.
        var paused = Played();
        g.Hold(30);

        Assert.Equal(paused, Played());
        static double Played()
        {
            var time = 0.0;
            // The callback writes the local that is returned next, so this relies on Load calling
            // it before it returns.
            SavedGame.Load(state => time = state.gameTime);
            return time;
        }
    }

    [Fact]
    public void A_held_scene_load_activates_three_frame_ends_after_it_is_handed_over()
    {
        using var test = new TestWorld();
        test.Scenes.Register("Next", static scene => scene.Root.Child("Thing"));
        var loader = test.World.CreateEntity("Menu").Add<MenuPrefabLoader>();
        var load = test.Scenes.LoadAsync("Next", SceneLoadMode.Additive);
        // Activation is held back first, since switching it on is the loader's part and what the
        // test watches.
        load.AllowActivation = false;

        loader.ActivateSceneWhenReady(load);
        // After two frame ends the load must still be held; the third lets it go.
        test.RunFrames(2);
        Assert.False(load.AllowActivation);
        test.RunFrames(1);

        Assert.True(load.AllowActivation);
    }

    [Fact]
    public void Reset_without_a_live_player_still_closes_the_menu()
    {
        using var g = new InGameFixture();
        g.Tap(KeyCodes.Escape);

        // Called directly with no button and no live player, so the menu has to close without
        // either of them.
        g.Loader.activeMenu!.Reset(null!);
        g.Hold(2);

        Assert.False(g.Loader.menuActive);
        Assert.False(g.Loader.activeMenu.Exists());
        Assert.Equal(1, g.World.Clock.TimeScale);
    }

    [Fact]
    public void The_scene_name_of_a_bug_report_without_a_checkpoint_lists_the_live_scenes_or_is_unknown()
    {
        using var test = new TestWorld();

        // A development build's scenes read the developer switches, which the shipped data carries.
        test.WriteResource(TestCenterConfig.AssetPath, System.IO.File.ReadAllText(System.IO.Path.Combine(GameWorld.ShippedContent, "resources", TestCenterConfig.AssetPath + ".json")));
        var loader = test.World.CreateEntity("Menu").Add<MenuPrefabLoader>();
        // Asked before any scene entity exists, which is the unknown case. The same loader is
        // asked again after two have been added.
        Assert.Equal("Unknown", loader.ReadSceneName());

        test.World.CreateEntity("101Home").Add<Scene>();
        test.World.CreateEntity("102Cellar").Add<Scene>();

        // Each entry is the entity's name followed by its component type in brackets.
        Assert.Equal("Warning! No checkpoint: found scenes 101Home (Scene), 102Cellar (Scene)", loader.ReadSceneName());
    }

    [Theory]
    [InlineData(KeyCodes.Escape)]
    [InlineData(MenuPrefabLoader.PadBackButton)]
    public void The_bug_box_stops_time_locks_the_menu_and_its_close_by_escape_or_the_pads_back_button_restores_the_scale_found_when_it_opened(int close)
    {
        using var g = new InGameFixture();
        g.Tap(KeyCodes.Escape);
        g.Wait();
        var menu = g.Loader.activeMenu!;

        // The capture starts and its picture never arrives: the box waits until Escape ends the report.
        Brassholm.BugTool.BugReporter.instance.screenCapture = static _ => true;
        g.Loader.ShowBugReportGUI();
        Assert.True(g.Loader.bugReportIsActive && menu.allInputLocked);
        g.Hold(1, close);

        Assert.False(g.Loader.bugReportIsActive);
        // The box was opened over a paused game, so the scale it found was 0. Going back to 1
        // would set the game running behind the menu.
        Assert.Equal(0, g.World.Clock.TimeScale);
        // Half a second later the lock is off and the menu still open, so the key that closed the
        // box did not close the menu as well.
        g.Hold(30);
        Assert.False(menu.allInputLocked);
        Assert.True(g.Loader.menuActive);
    }

    [Fact]
    public void A_tap_on_the_map_screen_closes_the_map_as_the_close_button_raises_it()
    {
        using var g = new InGameFixture();
        var touch = g.World.CreateEntity("Touch").Add<MobileTouchInput>();
        g.Tap(KeyCodes.Tab);
        g.Wait();

        // Raises the close button's handler directly, in place of a pointer moved over it.
        g.Loader.activeMapObject!.GetInChildren<MapControllerCloseButton>()!.OnTouched();
        g.Hold(1);

        Assert.False(g.Loader.mapActive);
        // The tap was used up by the button and must not be left standing as a touch for the
        // player.
        Assert.False(touch.touch);
        Assert.Contains("Close", g.Test.Messages(LogLevel.Info));
    }
}
