/*
 * Drives the controls screen of a headless menu: opening it, rebinding keys, pad buttons and
 * sticks, the column resets, the cloak switch and the saving on leave. ControlsMenu builds a
 * fixture with one button per case and normally opens the screen; tests then call the manager's
 * handlers directly or feed input and run frames. A rebinding runs in a fixed order:
 * StartRebinding locks the input, Hold or a pad axis offers something to bind, and RunUntilTaken
 * waits for the lock to go. Results are read from the manager's temporary bindings, the button
 * labels and the shared static state in BrassholmInput and SettingsConfig.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class ControlScreenTests
{
    /// <summary>
    /// The menu fixture with a controls screen: Jump, Suit (toggle only) and SuitRed (separate keys only) bindings in
    /// column 1, Jump in column 2, the column 1 cloak switch, both resets, Back on the first cell and the two plates. Each
    /// binding button has a blink object, the cloak switch and the resets their mode and reset objects.
    /// </summary>
    private static MenuFixture ControlsMenu(bool open = true)
    {
        // The callback adds the entities while the fixture builds its menu, so the lookups by name
        // below only work once the constructor has returned.
        var menu = new MenuFixture(more: e =>
        {
            Binding(e, "Jump1", InputType.Jump, true, 0, 4);
            Binding(e, "Suit1", InputType.Suit, true, 0, 5, SuitToggleMode.OnlyWhenSuitToggling);
            Binding(e, "SuitRed1", InputType.SuitPositive, true, 0, 6, SuitToggleMode.OnlyWhenNotSuitToggling);
            Binding(e, "Jump2", InputType.JumpAlt, false, 1, 4);
            Control(e, "Cloak1", ButtonFunction.ChangeToggleCloakMode, 0, 7, b => b.isFirstControllerOption = true);
            Control(e, "Reset1", ButtonFunction.ResetControllerSet, 0, 8, b => b.resetFirstControllerOption = true);
            Control(e, "Reset2", ButtonFunction.ResetControllerSet, 1, 8, b => b.resetSecondControllerOption = true);
            Control(e, "Back", ButtonFunction.Back, 1, 15);
            Plate(e, "Plate", SpecialElement.KeyBindContainer);
            Plate(e, "StandardPlate", SpecialElement.StandardContainer);
        });
        // These objects hang under the finished buttons and must exist before the screen opens,
        // since opening already sets which of them are active.
        foreach (var name in new[] { "Jump1", "Suit1", "SuitRed1", "Jump2" })
        {
            menu[name].objectsToActivateFromScript = [Child(menu, name, "Blink")];
        }

        menu["Cloak1"].objectsForSuitTogglingMode = [Child(menu, "Cloak1", "Mode")];
        menu["Reset1"].objectsForResettable = [Child(menu, "Reset1", "Shown")];
        menu["Reset2"].objectsForResettable = [Child(menu, "Reset2", "Shown")];
        // With open false the caller gets the menu still closed and can change the settings first,
        // then call Open itself.
        if (open)
        {
            Open(menu);
        }

        return menu;
    }

    /// <summary>
    /// The second column flag is the negation of the first, so a binding belongs to exactly one
    /// column. The default mode is for bindings the cloak switch should leave alone.
    /// </summary>
    private static void Binding(EntityBuilder e, string name, InputType slot, bool first, int x, int y, SuitToggleMode mode = SuitToggleMode.Default) =>
        Control(e, name, ButtonFunction.ChangeKeyBinding, x, y, b =>
        {
            b.inputFunc = slot;
            b.isFirstControllerOption = first;
            b.isSecondControllerOption = !first;
            b.suitToggleMode = mode;
        });

    /// <summary>
    /// Derives the position from the cell: columns lie 6 apart around the middle and rows go down
    /// by 1, so cell (0, 4) lands at (-3, 0) and cell (1, 15) at (3, -11). The setup runs last and
    /// can therefore override the shared values.
    /// </summary>
    private static void Control(EntityBuilder e, string name, ButtonFunction function, int x, int y, Action<CountingButton>? setup = null) =>
        MenuFixture.Button(e, name, x, y, new Vector2((x * 6) - 3, 4 - y), b =>
        {
            b.belongsToSet = MenuSet.ControlSet;
            b.function = function;
            b.doNotTranslate = true;
            setup?.Invoke(b);
        });

    /// <summary>
    /// The text drawable is what the opening test reads to tell a shown plate from a hidden one. A
    /// plate is not selectable, so it stays out of the way of the button selection.
    /// </summary>
    private static void Plate(EntityBuilder e, string name, SpecialElement kind) =>
        e.Child(name, p => p.Add<TextDrawable>().Add<QuorlGUIOther>(o =>
        {
            o.belongsToSet = MenuSet.ControlSet;
            o.specialType = kind;
            o.noAnimations = true;
            o.isSelectable = false;
        }));

    private static Entity Child(MenuFixture menu, string button, string name) =>
        menu.World.CreateEntity(name, menu[button].Entity);

    /// <summary>
    /// Waits out the menu's own opening first, then calls the handler directly. The lock is taken
    /// by hand before the call, so that the second wait has something to wait for.
    /// </summary>
    private static void Open(MenuFixture menu)
    {
        menu.RunUntilUnlocked();
        menu.Manager.LockInput();
        menu.Manager.ControlsMenu(menu["A"]);
        menu.RunUntilUnlocked();
    }

    /// <summary>
    /// A button without a text container makes this throw, so use it only for buttons that carry a
    /// label.
    /// </summary>
    private static string Label(MenuFixture menu, string name) => menu[name].textContainer!.Text;

    /// <summary>
    /// Reads the copy being edited on the screen, not the bindings the game plays with; those are
    /// in BrassholmInput.activeKeyBindings and are checked after leaving the screen.
    /// </summary>
    private static int Bound(MenuFixture menu, InputType slot) => menu.Manager.temporaryCustomKeybind.bindings[slot];

    /// <summary>
    /// Only feeds the key events and runs no frame, so the menu sees the keys when the caller next
    /// runs one. They stay down until Release, also across several rebindings.
    /// </summary>
    private static void Hold(MenuFixture menu, params int[] codes)
    {
        foreach (var code in codes)
        {
            menu.World.Input.Feed.KeyDown(code);
        }
    }

    private static void Release(MenuFixture menu, params int[] codes)
    {
        foreach (var code in codes)
        {
            menu.World.Input.Feed.KeyUp(code);
        }
    }

    // A rebinding started by a pointer press: nothing held, so the first poll may take what it sees.
    private static void StartRebinding(MenuFixture menu, string name)
    {
        menu.Manager.selectButtonDown = false;
        // The handler is called without a real press, so the lock is set here. It stays on while
        // the rebinding waits, which is how the tests tell a pending rebinding from a finished
        // one.
        menu.Manager.LockInput();
        menu.Manager.ChangeKeyBinding(menu[name]);
    }

    /// <summary>
    /// Fails after 60 frames if nothing was taken. The input to bind must be held before this call,
    /// because nothing changes the feed while it runs.
    /// </summary>
    private static void RunUntilTaken(MenuFixture menu) =>
        menu.World.RunFramesUntil(() => !menu.Manager.allInputLocked, 60, "the rebinding taken");

    [Fact]
    public void Opening_the_screen_labels_both_columns_selects_the_first_cell_and_shows_only_the_key_binding_plate()
    {
        using var menu = ControlsMenu();

        Assert.True(menu.Manager.inControlsMenu);
        // The first cell is not the one with the lowest coordinates: Back sits at column 1, row
        // 15, and still gets the selection.
        Assert.Same(menu["Back"], menu.Manager.currentlySelectedButton);
        Assert.Equal(("Space", "None"), (Label(menu, "Jump1"), Label(menu, "Jump2")));
        Assert.Equal("Down Arrow", Label(menu, "Suit1"));
        // Building the dictionary throws if two plates share a kind, so this also requires one
        // plate per kind.
        var plates = menu.Manager.controlElements.OfType<QuorlGUIOther>().ToDictionary(p => p.specialType);
        Assert.Same(plates[SpecialElement.KeyBindContainer], menu.Manager.contCustomPlate);
        Assert.True(plates[SpecialElement.KeyBindContainer].Entity.Get<TextDrawable>()!.Enabled);
        Assert.False(plates[SpecialElement.StandardContainer].Entity.Get<TextDrawable>()!.Enabled);
    }

    [Fact]
    public void A_rebinding_started_with_return_waits_for_its_release_blinks_meanwhile_and_then_takes_return_again()
    {
        using var menu = ControlsMenu();
        // Return presses whatever is selected, and opening selected Back, so the selection has to
        // move to Jump1 first.
        menu.Manager.currentlySelectedButton = menu["Jump1"];
        var blink = menu["Jump1"].objectsToActivateFromScript[0];
        var states = new HashSet<bool>();

        Hold(menu, KeyCodes.Return);
        // Return stays down for all 40 frames. It may count as one press only and must not be
        // taken as the new key, while the blink object has to be seen both on and off.
        for (var frame = 0; frame < 40; frame++)
        {
            menu.World.RunFrame();
            states.Add(blink.ActiveSelf);
        }

        Assert.Equal(1, menu["Jump1"].presses);
        Assert.True(menu.Manager.allInputLocked);
        Assert.Equal(KeyCodes.Space, Bound(menu, InputType.Jump));
        // Ordering the set puts false before true, so the comparison does not depend on which
        // state was seen first.
        Assert.Equal([false, true], states.Order());

        Release(menu, KeyCodes.Return);
        // With nothing held the rebinding has to stay pending, so letting go of the key neither
        // binds nor cancels anything.
        menu.Test.RunFrames(10);
        Assert.True(menu.Manager.allInputLocked);
        Hold(menu, KeyCodes.Return);
        RunUntilTaken(menu);

        Assert.Equal(KeyCodes.Return, Bound(menu, InputType.Jump));
        Assert.Equal("Return", Label(menu, "Jump1"));
        Assert.Contains("REBINDING Return IT IS NUMBER 13", menu.Test.Messages(LogLevel.Info));
        // The loop above saw both states within 40 frames; after the same span the object must be
        // as the rebinding left it.
        var blinkAfter = blink.ActiveSelf;
        menu.Test.RunFrames(40);
        Assert.Equal(blinkAfter, blink.ActiveSelf);
        // Return was still held and Jump1 still selected during those frames, so a second press
        // here would mean that the key just bound also started a new rebinding.
        Assert.Equal(1, menu["Jump1"].presses);
    }

    /// <summary>
    /// Each row gives the held keys, the left stick's Y, the right stick's X, then the expected
    /// code, label and log line. In the first row z wins although a was pressed after it, so the
    /// order of pressing does not count. In the last row both axes are pushed and the first one
    /// wins.
    /// </summary>
    public static TheoryData<int[], float, float, int, string, string> Takes => new()
    {
        // Of two keys the later in the bindable order; a pad button of any pad; an axis beats a key, the log names the key.
        { [KeyCodes.Space, 'z', 'a'], 0, 0, 'z', "Z", "REBINDING Z IT IS NUMBER 122" },
        { [KeyCodes.AnyPadButton(1)], 0, 0, 331, "Joy B1", "REBINDING Joy B1 IT IS NUMBER 331" },
        { ['x'], 0, 0.8f, 7004, "Joy A2+", "REBINDING X IT IS NUMBER 120" },
        { [], -0.9f, 0, 7003, "Joy A1-", "REBINDING None IT IS NUMBER 0" },
        { [], 0.9f, -0.9f, 7002, "Joy A1+", "REBINDING None IT IS NUMBER 0" },
    };

    [Theory]
    [MemberData(nameof(Takes))]
    public void A_poll_takes_the_first_pushed_axis_else_the_latest_held_key(int[] keys, float joy1, float joy2, int code, string label, string line)
    {
        using var menu = ControlsMenu();
        // The pad is connected and seen for a frame with its sticks at rest, so no axis counts as
        // already held when the rebinding starts.
        menu.World.Input.Feed.PadConnected(1, "Test pad");
        menu.World.RunFrame();
        StartRebinding(menu, "Jump1");

        // Keys and axes are fed without a frame between them, so a single poll sees them together
        // and has to choose.
        Hold(menu, keys);
        menu.World.Input.Feed.PadAxis(1, PadAxis.LeftY, joy1);
        menu.World.Input.Feed.PadAxis(1, PadAxis.RightX, joy2);
        RunUntilTaken(menu);

        Assert.Equal(code, Bound(menu, InputType.Jump));
        Assert.Equal(label, Label(menu, "Jump1"));
        Assert.Contains(line, menu.Test.Messages(LogLevel.Info));
    }

    [Fact]
    public void A_stick_held_at_the_start_is_taken_in_that_direction_only_after_it_returns_and_at_once_in_the_other()
    {
        using var menu = ControlsMenu();
        var feed = menu.World.Input.Feed;
        feed.PadConnected(1, "Test pad");
        feed.PadAxis(1, PadAxis.RightX, 0.8f);
        menu.World.RunFrame();

        // The stick is already at 0.8 when the rebinding starts, so that direction is shut out for
        // now and 20 frames must pass without a take.
        StartRebinding(menu, "Jump1");
        menu.Test.RunFrames(20);
        Assert.True(menu.Manager.allInputLocked);
        // The opposite direction was not held at the start and is taken without passing the
        // centre: 7005 is the negative side of the axis whose positive side is 7004.
        feed.PadAxis(1, PadAxis.RightX, -0.8f);
        RunUntilTaken(menu);
        Assert.Equal(7005, Bound(menu, InputType.Jump));

        // Released to the centre, where the dead zone makes it read exactly 0, the lock goes too.
        feed.PadAxis(1, PadAxis.RightX, 0.8f);
        menu.World.RunFrame();
        StartRebinding(menu, "Jump2");
        menu.Test.RunFrames(20);
        Assert.True(menu.Manager.allInputLocked);
        feed.PadAxis(1, PadAxis.RightX, 0.1f);
        // The centred stick needs frames of its own. Going straight back to 0.8 would leave no
        // poll that sees the axis at rest, and the direction would stay shut out.
        menu.Test.RunFrames(5);
        feed.PadAxis(1, PadAxis.RightX, 0.8f);
        RunUntilTaken(menu);
        Assert.Equal(7004, Bound(menu, InputType.JumpAlt));
        Assert.Equal("Joy A2+", Label(menu, "Jump2"));
    }

    [Fact]
    public void Editing_the_second_column_on_standard_gives_custom_second_and_then_the_first_gives_custom_with_the_shading_following()
    {
        // The set names which columns differ from the standard keys: an edit in column 2 alone
        // gives CustomSecond, and one in column 1 on top of it gives Custom.
        using var menu = ControlsMenu();
        Assert.True(menu["Jump1"].isStandardKeybind && menu["Jump2"].isStandardKeybind);
        Assert.False(menu["Reset1"].objectsForResettable[0].ActiveSelf || menu["Reset2"].objectsForResettable[0].ActiveSelf);

        StartRebinding(menu, "Jump2");
        Hold(menu, 'k');
        RunUntilTaken(menu);
        // A key left down would be offered again to the next rebinding, where k would compete with
        // j.
        Release(menu, 'k');

        Assert.Equal(ControllerSet.CustomSecond, BrassholmInput.currentControllerSet);
        Assert.True(menu["Jump1"].isStandardKeybind);
        Assert.False(menu["Jump2"].isStandardKeybind);
        Assert.True(menu["Reset2"].objectsForResettable[0].ActiveSelf);

        StartRebinding(menu, "Jump1");
        Hold(menu, 'j');
        RunUntilTaken(menu);

        Assert.Equal(ControllerSet.Custom, BrassholmInput.currentControllerSet);
        // Reads the choice back through the settings, so it must have been stored and not just
        // changed in BrassholmInput.
        SettingsConfig.Load(state => Assert.Equal(ControllerSet.Custom, state.controllerChoice));
        Assert.False(menu["Jump1"].isStandardKeybind || menu["Jump2"].isStandardKeybind);
        Assert.True(menu["Reset1"].objectsForResettable[0].ActiveSelf);
    }

    [Fact]
    public void The_screen_opens_on_the_controller_set_the_settings_hold()
    {
        using var menu = ControlsMenu(open: false);
        // Has to come before Open, because the screen picks up the stored set while it opens.
        SettingsConfig.SaveControlChoice(ControllerSet.CustomSecond);

        Open(menu);

        Assert.Equal(ControllerSet.CustomSecond, BrassholmInput.currentControllerSet);
        Assert.Equal((true, false), (menu["Jump1"].isStandardKeybind, menu["Jump2"].isStandardKeybind));
        Assert.Equal((false, true), (menu["Reset1"].objectsForResettable[0].ActiveSelf, menu["Reset2"].objectsForResettable[0].ActiveSelf));
    }

    /// <summary>
    /// Axis codes come in pairs from 7002 on, positive side first: 7018 is 16 past the start, which
    /// is 8 whole pairs, so it reads as axis 9, plus side. Code 331 stands for button 1 of any pad
    /// and gets no pad number, while a button of pad 2 does. A code that fits none of these keeps
    /// its number in the label.
    /// </summary>
    public static TheoryData<int, string> Labels => new()
    {
        { 0, "None" },
        { KeyCodes.Space, "Space" },
        { 'q', "Q" },
        { KeyCodes.LeftArrow, "Left Arrow" },
        { 331, "Joy B1" },
        { KeyCodes.PadButton(2, 7), "Joy2 B7" },
        { 7003, "Joy A1-" },
        { 7018, "Joy A9+" },
        { 999, "Unknown 999" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void A_binding_is_labelled_by_its_key_pad_button_or_axis_direction(int code, string label)
    {
        using var menu = ControlsMenu();
        var slots = menu.Manager.temporaryCustomKeybind.bindings;
        // Written straight into the edited bindings, so codes can be tried that no poll would
        // deliver, such as 999. Jump2 is the button that shows this slot.
        slots[InputType.JumpAlt] = code;

        menu.Manager.PopulateBindButtons(false, true);

        Assert.Equal(label, Label(menu, "Jump2"));
    }

    [Fact]
    public void Leaving_the_screen_stores_the_28_codes_applies_them_and_keeps_them_as_the_gamepad_mapping()
    {
        using var menu = ControlsMenu();
        menu.Test.Expect("Something has gone seriously wrong");
        // The mapping checked at the end takes its name from the connected pad, so the pad must be
        // there before the screen is left.
        menu.World.Input.Feed.PadConnected(1, "Test pad");
        menu.World.RunFrame();
        StartRebinding(menu, "Jump1");
        Hold(menu, 'j');
        RunUntilTaken(menu);
        Release(menu, 'j');
        // Gives the menu a frame with j up, so that Escape arrives on its own and is read as
        // leaving the screen.
        menu.World.RunFrame();

        menu.Press(KeyCodes.Escape);

        int[]? stored = null;
        SettingsConfig.GetKeyBindings(codes => stored = codes);
        Assert.Equal(28, stored!.Length);
        // The stored array is indexed by the numeric value of the input type, so reordering that
        // enum would change what saved codes mean.
        Assert.Equal('j', stored[(int)InputType.Jump]);
        Assert.Equal(menu.Manager.temporaryCustomKeybind.ToIntArray(), stored);
        // Up to here the edit lived in the temporary bindings; leaving the screen is what brings
        // it into play.
        Assert.Equal('j', BrassholmInput.activeKeyBindings.bindings[InputType.Jump]);
        Assert.Equal("Test pad", GamepadMapping.customMapping!.gamepadName);
        Assert.Equal(stored, GamepadMapping.customMapping.customControls);
        Assert.Contains("SAVE CUSTOM CONTROLS!", menu.Test.Messages(LogLevel.Debug));
        Assert.Equal(MenuSet.OptionSet, menu.Manager.activeButtonSet);
    }

    [Fact]
    public void A_reset_puts_the_standard_keys_back_in_its_column_and_moves_the_set()
    {
        using var menu = ControlsMenu();
        // Both columns are edited first, so each reset can be seen to touch its own column alone.
        StartRebinding(menu, "Jump1");
        Hold(menu, 'j');
        RunUntilTaken(menu);
        Release(menu, 'j');
        StartRebinding(menu, "Jump2");
        Hold(menu, 'k');
        RunUntilTaken(menu);
        Release(menu, 'k');
        Assert.Equal(ControllerSet.Custom, BrassholmInput.currentControllerSet);

        menu.Manager.LockInput();
        menu.Manager.ResetControllerSet(menu["Reset1"]);
        // Column 2 still holds k, so the set falls from Custom to CustomSecond and not to
        // Standard. The handler also gives the input lock back.
        Assert.Equal((ControllerSet.CustomSecond, KeyCodes.Space, "Space"), (BrassholmInput.currentControllerSet, Bound(menu, InputType.Jump), Label(menu, "Jump1")));
        Assert.False(menu["Reset1"].objectsForResettable[0].ActiveSelf);
        Assert.False(menu.Manager.allInputLocked);

        menu.Manager.ResetControllerSet(menu["Reset2"]);
        // With the last edited column reset the set is Standard again. The standard second column
        // has no jump key, hence code 0 and the label None.
        Assert.Equal((ControllerSet.Standard, 0, "None"), (BrassholmInput.currentControllerSet, Bound(menu, InputType.JumpAlt), Label(menu, "Jump2")));
        SettingsConfig.Load(state => Assert.Equal(ControllerSet.Standard, state.controllerChoice));
    }

    [Fact]
    public void The_cloak_switch_trades_the_toggle_key_for_separate_keys_and_greys_out_what_the_mode_rules_out()
    {
        using var menu = ControlsMenu();
        var mode = menu["Cloak1"].objectsForSuitTogglingMode[0];
        Assert.False(mode.ActiveSelf);
        // The screen starts in toggle mode: the single suit key can be bound and the separate red
        // key is blocked. The pairs in this test are in the order Suit1, SuitRed1.
        Assert.Equal((false, true), (menu["Suit1"].isBlocked, menu["SuitRed1"].isBlocked));

        menu.Manager.ChangeToggleCloakMode(menu["Cloak1"]);

        // Separate keys replace the toggle key, so its slot is emptied. That makes column 1 differ
        // from the standard and moves the set to CustomFirst without any rebinding.
        Assert.Equal(0, Bound(menu, InputType.Suit));
        Assert.True(mode.ActiveSelf);
        Assert.Equal((true, false), (menu["Suit1"].isBlocked, menu["SuitRed1"].isBlocked));
        Assert.Equal(ControllerSet.CustomFirst, BrassholmInput.currentControllerSet);
        Assert.Equal("None", Label(menu, "Suit1"));

        menu.Manager.ChangeToggleCloakMode(menu["Cloak1"]);

        // Switching back restores the standard toggle key, not the empty slot the first switch
        // left.
        Assert.Equal(KeyCodes.DownArrow, Bound(menu, InputType.Suit));
        Assert.Equal((false, true), (menu["Suit1"].isBlocked, menu["SuitRed1"].isBlocked));
    }
}
