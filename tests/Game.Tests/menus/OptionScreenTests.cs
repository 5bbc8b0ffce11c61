/*
 * Tests the options, audio and graphics screens on a small menu built in code, plus one pause menu
 * in a running game. Menu builds the fixture and waits until its opening animation is over; Show
 * and OpenFirstBox then bring up a screen or its first selection box, and Keys, Click or Press act
 * on it. Results are read from three places: the labels on screen, the manager's held choices and
 * the settings file on disk. Which of them change, and when, is what many of the tests are about.
 * Input must wait for the menu's lock to be released.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class OptionScreenTests
{
    // The fixture's menu with an options screen (audio and graphics entries, music, pad and language boxes, two
    // slot plates and a translated caption), an audio screen (master box with arrows, effects box) and a graphics
    // screen (resolution box with arrows, the three switches and apply).
    private static MenuFixture Menu()
    {
        var menu = new MenuFixture(more: Elements);

        // The main entries' flip-in releases the lock on its own time; a screen opened earlier would be unlocked by it.
        menu.World.RunFramesUntil(() => TimeDelayFramework.instance!.callList.Count == 0, 120, "the main entries shown");
        return menu;
    }

    /// <summary>
    /// The two numbers after a name are the column and row that the keys move through, and the
    /// vector is the place on screen. Tests rely on the rows: in the options, Pad is two downs from
    /// Audio and Language three. Each screen has a box or entry at column 0, row 0, and that is the
    /// one OpenFirstBox opens, so Master and Resolution must stay there.
    /// </summary>
    private static void Elements(EntityBuilder e)
    {
        MenuFixture.Button(e, "Audio", 0, 0, new Vector2(0, 2), b => Entry(b, MenuSet.OptionSet, ButtonFunction.AudioMenu, T.TRef.Audio));
        MenuFixture.Button(e, "Graphics", 0, 1, new Vector2(0, 0), b => Entry(b, MenuSet.OptionSet, ButtonFunction.GraphicsMenu, T.TRef.Graphics_));
        Box(e, "Pad", MenuSet.OptionSet, ButtonFunction.FloatingPad, 0, 2, new Vector2(0, -2));
        Box(e, "Language", MenuSet.OptionSet, ButtonFunction.CustomLanguage, 0, 3, new Vector2(0, -4), T.TRef.MetaCurrentLanguage);
        Box(e, "OptionMusic", MenuSet.OptionSet, ButtonFunction.MusicVolume, 1, 0, new Vector2(4, 2));
        MenuFixture.Button(e, "Slot1", 0, 0, new Vector2(8, 2), b => Slot(b, 1));
        MenuFixture.Button(e, "Slot2", 0, 1, new Vector2(8, 0), b => Slot(b, 2));
        e.Child("Caption", c => c.At(-8, 0).Add<TextDrawable>().Add<Translator>(t => t.text = T.TRef.Options));

        Box(e, "Master", MenuSet.AudioSet, ButtonFunction.TotalVolume, 0, 0, new Vector2(0, 2), arrows: true);
        Box(e, "Effects", MenuSet.AudioSet, ButtonFunction.FxVolume, 0, 1, new Vector2(0, 0));

        Box(e, "Resolution", MenuSet.GraphicSet, ButtonFunction.ChangeResolution, 0, 0, new Vector2(0, 2), arrows: true);
        MenuFixture.Button(e, "Full", 0, 1, new Vector2(0, 0), b => Entry(b, MenuSet.GraphicSet, ButtonFunction.ToggleFullScreen, T.TRef.Fullscreen));
        MenuFixture.Button(e, "Light", 0, 2, new Vector2(0, -2), b => Entry(b, MenuSet.GraphicSet, ButtonFunction.ChangeLightQuality, T.TRef.Lights));
        MenuFixture.Button(e, "VSync", 0, 3, new Vector2(0, -4), b => Entry(b, MenuSet.GraphicSet, ButtonFunction.ToggleVSync, T.TRef.VSyncOn));
        MenuFixture.Button(e, "Apply", 1, 0, new Vector2(4, 2), b => Entry(b, MenuSet.GraphicSet, ButtonFunction.ApplyGraphicsSettings, T.TRef.Apply));
    }

    private static void Entry(QuorlGUIButton button, MenuSet set, ButtonFunction function, T.TRef text)
    {
        button.belongsToSet = set;
        button.function = function;
        button.defaultText = text;
    }

    /// <summary>
    /// The plates belong to a set of their own, so showing the options does not make them
    /// selectable there, yet a language change must still relabel them.
    /// </summary>
    private static void Slot(QuorlGUIButton button, int slot)
    {
        Entry(button, MenuSet.SlotSet, ButtonFunction.SlotButton, T.TRef.Empty);
        button.slotNumber = slot;
        button.doNotTranslate = true;
    }

    // A selection box without clips, optionally with its two arrows three units to either side.
    private static void Box(EntityBuilder e, string name, MenuSet set, ButtonFunction function, int x, int y, Vector2 at, T.TRef text = T.TRef.Ambience, bool arrows = false)
    {
        // The arrows are built before the box, because the box's own set-up below takes them as
        // its left and right buttons. Without arrows both stay null and the box is stepped by keys
        // alone.
        QuorlGUIButton? left = null, right = null;
        if (arrows)
        {
            // Arrows share the box's row but sit in columns reserved for them. For Master at (0,
            // 2) they stand at (-3, 2) and (3, 2).
            MenuFixture.Button(e, name + "Left", QuorlGUIManager.LeftArrowColumn, y, at - new Vector2(3, 0), a => left = Arrow(a));
            MenuFixture.Button(e, name + "Right", QuorlGUIManager.RightArrowColumn, y, at + new Vector2(3, 0), a => right = Arrow(a));
        }

        e.Child(name, b => b.At(at.X, at.Y).Add<TextDrawable>().Add<QuorlGUISelectionBox>(box =>
        {
            (box.belongsToSet, box.function, box.defaultText, box.xIndex, box.yIndex) = (set, function, text, x, y);
            box.noAnimations = true;
            // Label reads this container, so it has to point at the text drawable added just
            // before.
            box.textContainer = box.Entity.Get<TextDrawable>();
            (box.leftButton, box.rightButton) = (left, right);
        }));
    }

    /// <summary>
    /// An arrow belongs to no set, which keeps it out of the screen's active elements until its box
    /// opens.
    /// </summary>
    private static QuorlGUIButton Arrow(QuorlGUIButton arrow)
    {
        arrow.belongsToSet = MenuSet.NoSet;
        arrow.function = ButtonFunction.SelectionArrow;
        return arrow;
    }

    /// <summary>
    /// The type parameter is called T1 because T is already the class that holds the translated
    /// texts.
    /// </summary>
    private static T1 Get<T1>(MenuFixture menu, string name)
        where T1 : class => menu.World.Find("/Menu/Elements/" + name)!.Get<T1>()!;

    /// <summary>
    /// Works for selection boxes as well as plain buttons, since looking up a QuorlGUIButton also
    /// finds a QuorlGUISelectionBox.
    /// </summary>
    private static string Label(MenuFixture menu, string name) => Get<QuorlGUIButton>(menu, name).textContainer!.Text;

    /// <summary>
    /// Reads the file afresh at each call. Tests compare the whole text before and after a step to
    /// show that no setting at all was changed on disk.
    /// </summary>
    private static string StoredText(MenuFixture menu) => File.ReadAllText(Path.Combine(menu.Test.DataFolder!, OvecForSettings.FileName));

    /// <summary>
    /// Parses what has reached the file, which can lag behind the settings held in memory.
    /// </summary>
    private static SettingsConfig Stored(MenuFixture menu) => OvecForSettings.RawSaveToSave(StoredText(menu), null)!;

    // Shows the screen as its entry's press would: the press takes the lock, the flip-in releases it.
    private static void Show(MenuFixture menu, System.Action<QuorlGUIButton> screen)
    {
        menu.Manager.LockInput();
        // There is no pressed button to hand over here; the screens opened this way are run with
        // null in its place.
        screen(null!);
        menu.RunUntilUnlocked();
    }

    // Shows the screen, then opens the box on its first cell with Return, as a player would.
    private static void OpenFirstBox(MenuFixture menu, System.Action<QuorlGUIButton> screen)
    {
        Show(menu, screen);
        menu.Press(KeyCodes.Return);
        menu.World.RunFramesUntil(() => menu.Manager.inSelectionBox, 60, "the selection box open");

        // Select counts again only once the open box has seen it released.
        menu.World.RunFrame();
    }

    /// <summary>
    /// Puts all the keys down in the same frame and releases them together in the next, so several
    /// codes count as one joint press. To press keys one after another, call this once for each.
    /// </summary>
    private static void Keys(MenuFixture menu, params int[] codes)
    {
        foreach (var code in codes)
        {
            menu.World.Input.Feed.KeyDown(code);
        }

        menu.World.RunFrame();
        foreach (var code in codes)
        {
            menu.World.Input.Feed.KeyUp(code);
        }

        menu.World.RunFrame();
    }

    /// <summary>
    /// The pointer is moved first so that the press lands on the target; the button is then held
    /// for one frame and released for another.
    /// </summary>
    private static void Click(MenuFixture menu, Vector3 at)
    {
        menu.PointAt(at);
        menu.World.Input.Feed.MouseButton(0, true);
        menu.World.RunFrame();
        menu.World.Input.Feed.MouseButton(0, false);
        menu.World.RunFrame();
    }

    /// <summary>
    /// At the ends the value is clamped: 100 + 5 stays 100, and 3 - 5 gives 0 rather than -2. With
    /// both arrows down in one frame only the left one counts, so 50 becomes 45 and not 50 or 55.
    /// </summary>
    [Theory]
    [InlineData(100, "R", 100)]
    [InlineData(0, "L", 0)]
    [InlineData(3, "L", 0)]
    [InlineData(50, "R", 55)]
    [InlineData(50, "LR", 45)]
    public void A_volume_steps_by_five_within_0_and_100_and_is_stored_and_applied_at_once(int start, string keys, int expected)
    {
        using var menu = Menu();
        SettingsConfig.SaveVolume(start);
        OpenFirstBox(menu, menu.Manager.AudioMenu);
        Assert.Equal("Master:" + start, Label(menu, "Master"));

        Keys(menu, keys switch
        {
            "L" => [KeyCodes.LeftArrow],
            "R" => [KeyCodes.RightArrow],
            _ => [KeyCodes.LeftArrow, KeyCodes.RightArrow],
        });

        Assert.Equal(expected, Stored(menu).volume);
        Assert.Equal("Master:" + expected, Label(menu, "Master"));
        // The applied volume is the percentage over 100 but never below 0.001: 55 gives 0.55,
        // while 0 gives 0.001.
        Assert.Equal(Math.Max(0.001f, expected / 100f), AmbienceController.ambienceVolume, 4);
    }

    [Fact]
    public void The_arrows_step_the_value_and_a_press_outside_the_box_closes_it_storing_nothing_further()
    {
        using var menu = Menu();
        SettingsConfig.SaveVolume(50);
        OpenFirstBox(menu, menu.Manager.AudioMenu);
        var manager = menu.Manager;
        // While a box is open, only the box and its arrows can be selected, so Effects is missing
        // from the list.
        Assert.Equal(["Master", "MasterLeft", "MasterRight"], manager.activeSelectionElements.ConvertAll(e => e.Entity.Name));

        Click(menu, Get<QuorlGUIButton>(menu, "MasterRight").Entity.Position);
        Assert.Equal(55, Stored(menu).volume);
        var stored = StoredText(menu);

        // This point is clear of the box, its arrows and Effects.
        Click(menu, new Vector3(-6, -6, 0));
        Assert.False(manager.inSelectionBox);
        menu.RunUntilUnlocked();
        Assert.Equal(["Master", "Effects"], manager.activeSelectionElements.ConvertAll(e => e.Entity.Name));
        // With the box closed the key must no longer step the volume; were it still open, 55 would
        // drop to 50 and the file would differ.
        menu.Press(KeyCodes.LeftArrow);

        Assert.Equal(stored, StoredText(menu));
        Assert.Equal("Master:55", Label(menu, "Master"));
    }

    [Fact]
    public void Select_or_a_press_on_the_box_itself_closes_it_and_gives_the_screen_back()
    {
        using var menu = Menu();
        OpenFirstBox(menu, menu.Manager.AudioMenu);
        menu.Press(KeyCodes.Return);
        Assert.False(menu.Manager.inSelectionBox);
        menu.RunUntilUnlocked();
        // Closing the box returns the selection to the box itself, so the next Return opens it
        // again.
        Assert.Same(Get<QuorlGUIButton>(menu, "Master"), menu.Manager.currentlySelectedButton);

        menu.Press(KeyCodes.Return);
        menu.World.RunFramesUntil(() => menu.Manager.inSelectionBox, 60, "the box open again");
        Click(menu, Get<QuorlGUIButton>(menu, "Master").Entity.Position);

        Assert.False(menu.Manager.inSelectionBox);
        menu.RunUntilUnlocked();
        // Master and Effects are active again and the two arrows are gone.
        Assert.Equal(2, menu.Manager.activeSelectionElements.Count);
    }

    /// <summary>
    /// The fixture offers two modes, 1280 x 720 at index 0 and 1920 x 1080 at index 1. Left from 0
    /// goes round to 1, right from 1 goes round to 0, and right from 0 is a plain step.
    /// </summary>
    [Theory]
    [InlineData(0, KeyCodes.LeftArrow, 1, "1920 x 1080")]
    [InlineData(1, KeyCodes.RightArrow, 0, "1280 x 720")]
    [InlineData(0, KeyCodes.RightArrow, 1, "1920 x 1080")]
    public void A_resolution_step_wraps_round_the_display_modes_and_stores_nothing(int start, int key, int index, string label)
    {
        using var menu = Menu();
        OpenFirstBox(menu, menu.Manager.GraphicsMenu);
        // Set only once the box is open, so the case does not depend on which mode the screen
        // chose when it opened.
        menu.Manager.currentResolution = start;
        var stored = StoredText(menu);

        menu.Press(key);

        Assert.Equal(index, menu.Manager.currentResolution);
        Assert.Equal(label, Label(menu, "Resolution"));
        Assert.Equal(stored, StoredText(menu));
    }

    [Fact]
    public void Without_display_modes_the_box_shows_the_bare_index_steps_do_nothing_and_one_warning_is_given()
    {
        using var menu = Menu();
        // The list is emptied before the graphics screen opens, so the label has no mode to name
        // and falls back to the index.
        menu.World.Platform.Display.SetAvailableModes([], new DisplayMode(1280, 720, 60));
        OpenFirstBox(menu, menu.Manager.GraphicsMenu);
        Assert.Equal("0", Label(menu, "Resolution"));

        // A step, closing the box and applying each meet the empty list. The single expected
        // message at the end shows that they do not each add a warning.
        menu.Press(KeyCodes.LeftArrow);
        menu.Press(KeyCodes.Return);
        menu.RunUntilUnlocked();
        menu.Manager.ApplyGraphicsSettings(Get<QuorlGUIButton>(menu, "Apply"));

        Assert.Equal(0, menu.Manager.currentResolution);
        Assert.Equal("0", Label(menu, "Resolution"));
        Assert.False(menu.Manager.allInputLocked);
        Assert.Equal(["The display offers no resolutions; the resolution choice is left as stored"], menu.Test.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_graphics_screen_shows_the_held_choices_while_every_menu_applies_the_simplest_lights()
    {
        using var menu = Menu();
        Show(menu, menu.Manager.GraphicsMenu);

        // Two separate things are checked: the menu renders with the simplest path, while the
        // stored light level stays 0, which the screen labels Awesome. The label follows the
        // choice, not the path in use.
        Assert.Equal(CameraRenderingPath.VertexLit, CameraController.currentRenderPath);
        SettingsConfig.Load(state => Assert.Equal(0, state.lightLevel));
        Assert.Equal(["Awesome", "Fullscreen", "VSync Off"], new[] { Label(menu, "Light"), Label(menu, "Full"), Label(menu, "VSync") });

        // The handlers are called directly, once each: the light level goes from 0 to 1, full
        // screen turns off and vertical sync turns on.
        menu.Manager.ChangeLightQuality(Get<QuorlGUIButton>(menu, "Light"));
        menu.Manager.ToggleFullScreen(Get<QuorlGUIButton>(menu, "Full"));
        menu.Manager.ToggleVSync(Get<QuorlGUIButton>(menu, "VSync"));

        Assert.Equal(["Good", "Windowed", "VSync On"], new[] { Label(menu, "Light"), Label(menu, "Full"), Label(menu, "VSync") });
        Assert.Equal((1, false, true), (menu.Manager.currentLightLevel, menu.Manager.isFullScreen, menu.Manager.vSync));
    }

    [Fact]
    public void A_language_shift_that_changes_nothing_stores_nothing_and_one_that_changes_relabels_the_whole_menu()
    {
        using var menu = Menu();
        // English is added first and is the current language, which makes Testish the next one to
        // the right.
        T.AddLanguage("English", new T { translationComplete = true, sceneNames = ["Home"] });
        T.AddLanguage("Testish", new T
        {
            translationComplete = true,
            sceneNames = ["Heim"],
            _Audio = "Ton",
            _Options = "Optionen",
            _Music = "Musik",
            _Empty = "Leer",
            _MetaCurrentLanguage = "Testisch",
            needSpecialFont = true,
            specialFont = new FontResource { font = "TestSerif" },
        });
        menu.Test.Expect("Editor/BuildConfig");
        menu.Test.Expect("Standard/SceneIndexRegister");
        // Slot 2 gets a saved game and slot 1 stays empty, so the plates cover both kinds of text:
        // a scene name and the word for empty.
        SavedGame.NewGame(2, 1);
        SavedGame.SaveToNonEditorFile();
        menu.Manager.PopulateSlotButtons();
        Show(menu, menu.Manager.Options);
        // Three separate calls give three steps down; three codes in one call would all fall into
        // the same frame.
        Keys(menu, KeyCodes.DownArrow);
        Keys(menu, KeyCodes.DownArrow);
        Keys(menu, KeyCodes.DownArrow);
        Assert.Same(Get<QuorlGUIButton>(menu, "Language"), menu.Manager.currentlySelectedButton);
        menu.Press(KeyCodes.Return);
        menu.World.RunFramesUntil(() => menu.Manager.inSelectionBox, 60, "the language box open");
        var stored = StoredText(menu);

        // English is the first language and the choice does not wrap: with two languages, going
        // round would have landed on Testish.
        menu.Press(KeyCodes.LeftArrow);
        Assert.Equal(stored, StoredText(menu));
        Assert.Equal("Audio", Label(menu, "Audio"));

        menu.Press(KeyCodes.RightArrow);
        Assert.Equal("Testish", Stored(menu).customLanguage);
        // The relabelling reaches beyond the open screen, to the slot plates and to a caption that
        // is no button. The music box keeps its value behind the new word, and slot 2 shows the
        // scene name in the new language.
        Assert.Equal(
            ["Ton", "Testisch", "Musik:100", "Leer", "Heim", "Optionen"],
            new[] { Label(menu, "Audio"), Label(menu, "Language"), Label(menu, "OptionMusic"), Label(menu, "Slot1"), Label(menu, "Slot2"), Get<TextDrawable>(menu, "Caption").Text });
        // The font changes because the language asks for a special one, and it must reach entries,
        // slot plates and captions alike.
        Assert.Equal("TestSerif", Get<QuorlGUIButton>(menu, "Audio").textContainer!.FontName);
        Assert.Equal("TestSerif", Get<QuorlGUIButton>(menu, "Slot2").textContainer!.FontName);
        Assert.Equal("TestSerif", Get<TextDrawable>(menu, "Caption").FontName);
        // Relabelling must not cost the empty plate its own colour.
        Assert.Equal(QuorlGUIButton.EmptySlotColor, Get<QuorlGUIButton>(menu, "Slot1").textContainer!.Color);
    }

    [Fact]
    public void The_pad_box_stores_each_change_switches_the_overlay_and_relabels_even_without_a_change()
    {
        using var menu = Menu();
        var overlay = menu.World.CreateEntity("Overlay").Add<TouchMobileController>();
        Show(menu, menu.Manager.Options);
        Assert.Equal("Floating pad:Yes", Label(menu, "Pad"));
        Keys(menu, KeyCodes.DownArrow);
        Keys(menu, KeyCodes.DownArrow);
        menu.Press(KeyCodes.Return);
        menu.World.RunFramesUntil(() => menu.Manager.inSelectionBox, 60, "the pad box open");

        menu.Press(KeyCodes.RightArrow);
        Assert.False(overlay.floatingPad);
        Assert.Equal("Floating pad:No", Label(menu, "Pad"));
        // The fallback of 1 is the opposite of the expected value, so 0 can only come from a
        // stored preference. The last check does the same with the fallback at 0.
        Assert.Equal(0, menu.World.Preferences.GetInt(OvecForSettings.FloatingPadKey, 1));
        // Spoils the label by hand. The next step to the right leaves the value at No, so only a
        // fresh relabelling can bring the proper text back.
        Get<QuorlGUIButton>(menu, "Pad").textContainer!.Text = "stale";

        menu.Press(KeyCodes.RightArrow);
        Assert.Equal("Floating pad:No", Label(menu, "Pad"));

        menu.Press(KeyCodes.LeftArrow);
        Assert.True(overlay.floatingPad);
        Assert.Equal(1, menu.World.Preferences.GetInt(OvecForSettings.FloatingPadKey, 0));
    }

    [Fact]
    public void Back_from_the_options_writes_the_settings_and_the_audio_screen_returns_to_the_options()
    {
        using var menu = Menu();
        // The audio screen is opened without passing through the options, yet Escape must still
        // lead to them.
        Show(menu, menu.Manager.AudioMenu);

        menu.Press(KeyCodes.Escape);
        Assert.Equal(MenuSet.OptionSet, menu.Manager.activeButtonSet);
        menu.RunUntilUnlocked();
        // This changes only the settings held in memory: the file still says 100 until Escape
        // leaves the options and writes 35.
        SettingsConfig.SaveMusicVolume(35);
        Assert.Equal(100, Stored(menu).musicVolume);
        menu.Press(KeyCodes.Escape);

        Assert.Equal(35, Stored(menu).musicVolume);
        Assert.Equal(MenuSet.MainSet, menu.Manager.activeButtonSet);
    }

    /// <summary>
    /// Haptics start enabled. With a vibration button in the world the entry turns them off;
    /// without one they stay on, and the lock must be released in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_vibration_entry_toggles_haptics_through_the_vibration_button_and_releases_the_lock(bool buttonPlaced, bool enabledAfter)
    {
        using var menu = Menu();
        var haptics = menu.World.CreateEntity("Haptics").Add<HapticsBrassholm>();
        haptics.SetHapticsBrassholm(true, true);
        if (buttonPlaced)
        {
            menu.World.CreateEntity("VibrationButton").Add<VibrationButtonManager>();
        }

        menu.World.RunFrame();
        // Takes the lock as a real press would; otherwise the final check would pass without
        // Dispatch having released anything.
        menu.Manager.LockInput();
        menu.Manager.Dispatch(ButtonFunction.Vibration, Get<QuorlGUIButton>(menu, "A"));

        Assert.Equal(enabledAfter, haptics.GetHapticEnabled());
        Assert.False(menu.Manager.allInputLocked);
    }

    [Fact]
    public void A_pause_menu_leaves_the_graphics_as_the_game_has_them_and_applies_only_the_simplest_lights()
    {
        using var game = new InGameFixture();
        var calls = game.World.Platform.Calls;
        // Calls made before the pause are counted here, so only one made by opening the pause menu
        // can alter the number.
        var vSyncBefore = calls.Count(c => c.StartsWith("Display.VSyncCount", System.StringComparison.Ordinal));
        // Starts from a different path, so finding VertexLit afterwards proves that the pause menu
        // set it.
        CameraController.currentRenderPath = CameraRenderingPath.ForwardPerPixel;

        game.Tap(KeyCodes.Escape);

        Assert.True(game.Loader.activeMenu!.pausedGame);
        Assert.Equal(vSyncBefore, calls.Count(c => c.StartsWith("Display.VSyncCount", System.StringComparison.Ordinal)));
        Assert.Equal(CameraRenderingPath.VertexLit, CameraController.currentRenderPath);
    }
}
