/*
 * Runs the shipped content as a player would and checks its pause menu, map, main menu, gamepad
 * warning, sound preloading and save slots. Each test prepares a world, starts the game and feeds
 * input or lets a script do so, waiting on a condition with a frame limit between steps because
 * menus and scenes take several frames to settle. Tests that read or write saves give the world a
 * temporary folder, removed when the test ends. Apart from the first test, each ends by requiring
 * a log without warnings or errors, so a new message in the shipped game can fail them.
 */
using System.Linq;
using Brassholm.Audio;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class SampleWorldMenuTests
{
    [Fact]
    public void The_shipped_pause_menu_shows_its_entries_returns_from_its_options_and_the_shipped_map_pulses_the_home_room()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();

        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        var menu = loader.activeMenu!;
        // Keys pressed while the entries still flip in would be lost, so the test waits for the
        // lock to fall before it feeds any.
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries shown");
        Assert.Equal(["Options", "BugReport", "Resume", "Map", "Reset", "MainMenu"], menu.activeSelectionElements.Select(e => e.Entity.Name));
        Assert.Equal(["Options", "Report a bug", "Resume", "Map", "Restart to\ncheckpoint", "Main Menu"], menu.activeSelectionElements.Select(e => ((QuorlGUIButton)e).textContainer!.Text));

        // The options open from the last entry and Back returns to the entries.
        foreach (var key in new[] { KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return })
        {
            // Each key gets one frame down and one frame up, so that a repeated key counts as a
            // new press and not as one held down.
            world.Input.Feed.KeyDown(key);
            world.RunFrame();
            world.Input.Feed.KeyUp(key);
            world.RunFrame();
        }

        world.RunFramesUntil(() => !menu.allInputLocked && menu.activeButtonSet == MenuSet.OptionSet, 120, "the pause menu's options");
        Assert.Equal("Floating pad:Yes", ((QuorlGUIButton)menu.activeSelectionElements.Find(e => e.Entity.Name == "OptionsPad")!).textContainer!.Text);
        world.RunFrame();
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        // Six elements identify the entries, whose names were listed above. The lock must be free
        // as well, since the set changes before its elements can be used.
        world.RunFramesUntil(() => !menu.allInputLocked && menu.activeElements.Length == 6, 120, "the pause entries again");
        // Escape inside the options goes back one level and must not close the whole pause menu.
        Assert.True(loader.menuActive);

        world.RunFrames(40);
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        world.RunFrames(2);
        // On the entries there is no parent set left to show, so this second Escape closes the
        // menu. The map key is pressed after that.
        Assert.False(loader.menuActive);
        world.Input.Feed.KeyDown(KeyCodes.Tab);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Tab);
        world.RunFrames(2);

        var map = loader.activeMap!;
        Assert.True(loader.mapActive);
        // The new game began at home, so the first room pulses as the current one while the next
        // stays low.
        Assert.Equal(MapElementState.Pulse, map.rooms[0].state);
        Assert.Equal(MapElementState.Low, map.rooms[1].state);
    }

    [Fact]
    public void The_main_menu_script_starts_a_new_game_pauses_opens_the_map_returns_to_the_menu_and_loads_slot_1()
    {
        // The load reads slot 1 back from the stores, so this world keeps its saves in a folder of its own.
        var log = new LogCapture();
        var data = System.IO.Directory.CreateTempSubdirectory("brassholm-menu-");
        using var cleanup = new TempFolder(data);
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        // The script lies in a folder beside the content folder, so the path is built from that
        // folder's parent.
        var path = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", "main-menu.json");
        world.Input.Script = InputScript.Load(path, world.Log)!;
        GameStartup.Boot(world);
        // From here on the script presses the keys. The test waits for its milestones in order,
        // and each limit counts from the milestone before, so a change in the script's timing may
        // need new limits.
        world.RunFramesUntil(() => world.Find(GameWorld.MainMenuManager) is not null, 200, "the main menu");
        world.RunFramesUntil(() => Player.player is not null && MenuPrefabLoader.loader is { inGame: true }, 200, "the new game at home");
        var home = Scene.allScenes.First(s => s.Entity.Name == "101Home");
        Assert.InRange(Player.player!.Entity.Position.X, home.checkpoints[0].Entity.Position.X - 1, home.checkpoints[0].Entity.Position.X + 1);
        Assert.Null(world.Find(GameWorld.MainMenuManager));

        world.RunFramesUntil(() => MenuPrefabLoader.loader!.menuActive, 300, "the pause menu");
        world.RunFramesUntil(() => MenuPrefabLoader.loader!.mapActive, 300, "the map");
        world.RunFramesUntil(() => !MenuPrefabLoader.loader!.mapActive, 200, "the map closed");
        world.RunFramesUntil(() => world.Find(GameWorld.MainMenuManager) is not null, 400, "back in the main menu");
        // Leaving for the main menu must take the player along, otherwise the load below would end
        // with two.
        Assert.Null(Player.player);

        world.RunFramesUntil(() => Player.player is not null && world.Find(GameWorld.MainMenuManager) is null, 500, "slot 1 loaded and the menu gone");
        var players = new System.Collections.Generic.List<Player>();
        world.FindAllOfType(players);
        // Counts the players in the world, because the static reference would hide a second one
        // left over from the earlier game.
        Assert.Single(players);
        home = Scene.allScenes.First(s => s.Entity.Name == "101Home");
        Assert.Equal(home.checkpoints[0].Entity.Position.X, players[0].Entity.Position.X, 1);
        Assert.Contains(log.At(LogLevel.Info), e => e.Message.Contains("holds its player", System.StringComparison.Ordinal));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// Null stands for no gamepad at all. The second name has a mapping and the third has none, so
    /// the last row alone expects the warning.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("Xbox 360 Controller", false)]
    [InlineData("Acme Arcade Stick", true)]
    public void The_main_menu_warns_of_a_connected_gamepad_it_has_no_mapping_for_until_the_gamepad_goes(string? pad, bool warned)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        TestWorld.Of(world).Expect("START WAS CALLED!");
        if (pad is not null)
        {
            world.Input.Feed.PadConnected(1, pad);
        }

        GameStartup.Boot(world);
        GameWorld.Shown(world, MenuSet.MainSet);
        var warning = world.Find("/MainMenu/UnknownGamepad")!.Get<TextDrawable>()!;
        world.RunFrames(150);
        Assert.Equal(warned, warning.Enabled);

        if (warned)
        {
            world.Input.Feed.PadDisconnected(1);
            // The warning doesn't vanish in the very frame of the disconnection; up to 70 frames
            // are allowed for it.
            world.RunFramesUntil(() => !warning.Enabled, 70, "the warning hidden once the gamepad is gone");
            // The same gamepad coming back must not raise the warning again in this menu.
            world.Input.Feed.PadConnected(1, pad!);
            world.RunFrames(150);
            Assert.False(warning.Enabled);
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_main_menu_preloads_only_the_persistent_clips_of_the_players_sounds_before_any_player_exists()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        TestWorld.Of(world).Expect("START WAS CALLED!");
        var persistent = AudioClipLinkRef.Of("Sounds/Links/2", persistent: true);
        var streamed = AudioClipLinkRef.Of("Sounds/Links/401");
        var sounds = SoundConfig.config!.player;
        // The links are put in place before the boot, since the preload runs while the main menu
        // comes up. One is persistent and the other is not, and that flag is their only difference
        // that matters here.
        sounds.climbLedge!.sound_ref = persistent;
        sounds.suitOn!.sound_ref = streamed;

        GameStartup.Boot(world);
        GameWorld.Shown(world, MenuSet.MainSet);

        // Without this check, a loaded clip could be the work of a player's own start instead of
        // the menu's preload.
        Assert.Null(Player.player);
        Assert.NotNull(persistent.clipLink);
        Assert.Null(streamed.clipLink);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void An_empty_slot_is_labelled_in_the_dark_pressed_colour_on_a_light_plate_and_a_saved_slot_in_the_normal_colour_on_a_dark_one()
    {
        var log = new LogCapture();
        var data = System.IO.Directory.CreateTempSubdirectory("brassholm-slots-");
        using var cleanup = new TempFolder(data);
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        // Slot 1 gets a save and slot 2 is left alone, which gives one slot of each kind on the
        // same screen.
        Brassholm.Persistence.SavedGame.NewGame(1);
        Brassholm.Persistence.SavedGame.SaveCheckpoint("103Garden", 0);
        GameStartup.Boot(world);
        GameWorld.Shown(world, MenuSet.MainSet);
        GameWorld.Click(world, "NewGame");
        GameWorld.Shown(world, MenuSet.SlotSet);
        world.RunFrames(30);

        var saved = world.Find("/MainMenu/Elements/Slot1")!.Get<QuorlGUIButton>()!;
        var empty = world.Find("/MainMenu/Elements/Slot2")!.Get<QuorlGUIButton>()!;
        Assert.Equal(new ColorRgba(0.21875f, 0.1015625f, 0, 1), empty.textContainer!.Color);
        Assert.Equal(new ColorRgba(0.93f, 0.86f, 0.81f, 1), saved.textContainer!.Color);
        foreach (var slot in new[] { saved, empty })
        {
            var plate = slot.SlotPlate!;
            Assert.True(plate.Enabled && plate.Entity.ActiveInHierarchy, slot.Entity.Name + "'s plate is not shown");
            var frame = plate.Frame!;
            // Samples the middle of the plate's picture within its texture. Multiplied channel by
            // channel with the plate's tint, it gives the colour seen behind the label.
            var texel = frame.Texture.GetPixel((int)(frame.Source.X + (frame.Source.Width / 2)), (int)(frame.Source.Y + (frame.Source.Height / 2)));
            var face = new ColorRgba(texel.R * plate.Color.R, texel.G * plate.Color.G, texel.B * plate.Color.B, texel.A * plate.Color.A);
            // The contrast below ignores alpha, so it holds just for an opaque plate; a
            // translucent one would mix with whatever lies behind it.
            Assert.Equal(1, face.A, 3);
            var contrast = Contrast(slot.textContainer!.Color, face);
            Assert.True(contrast >= 4.5, $"{slot.Entity.Name}'s label {slot.textContainer.Color} on its plate {face}: contrast {contrast:0.0}");
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // The contrast ratio of two colours by their relative luminance in sRGB: 1 for equal, 21 for black on white.
    private static double Contrast(ColorRgba a, ColorRgba b)
    {
        // Undoes the sRGB curve, because luminance adds up in linear light. A channel of 0.5
        // becomes about 0.214, and values up to 0.04045 lie on the straight part of the curve.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : System.Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(ColorRgba c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
        var (la, lb) = (Luminance(a), Luminance(b));
        // The lighter colour goes on top, so the order of the arguments doesn't matter, and 0.05
        // keeps black from dividing by zero. Black against a grey of 0.5 gives 0.264 / 0.05, about
        // 5.3.
        return (System.Math.Max(la, lb) + 0.05) / (System.Math.Min(la, lb) + 0.05);
    }
}

/// <summary>
/// Deletes a test's data folder when the test ends. Declare it before the world: using variables
/// are disposed in reverse order, so the world is gone before its folder is.
/// </summary>
internal sealed class TempFolder(System.IO.DirectoryInfo folder) : System.IDisposable
{
    public void Dispose() => folder.Delete(recursive: true);
}
