/*
 * Checks how key codes, stored custom controls and connected gamepads become the controls the game
 * reads. Bindings form a table of 28 codes: 14 primary slots followed by 14 alternative slots in
 * the same order, with 0 meaning unbound. A controller set chooses which columns come from the
 * shipped tables and which from the stored custom controls. `BrassholmInput` is static, so each
 * test first creates a world, which resets bindings and choices, then installs or edits a table
 * and reads it back directly or through simulated input.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class BrassholmInputTests
{
    /// <summary>
    /// Slot order follows `InputType`: index 0 is MoveLeft, 4 is Jump with 32, 7 is the cloak with
    /// 274. Index 14 starts the alternative column, where 113 ('q') is a second key for MoveLeft.
    /// Tests share this array and compare against it, so none may write to it.
    /// </summary>
    private static readonly int[] StandardTable =
        [97, 100, 119, 115, 32, 273, 274, 275, 276, 27, 9, 0, 0, 0, 113, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// Movement and the four action controls swap keys compared with the table above: arrows move,
    /// and the letters take over blink, cloak, positive and negative. Its alternative column is
    /// empty.
    /// </summary>
    private static readonly int[] StandardAltTable =
        [276, 275, 273, 274, 32, 119, 115, 100, 97, 27, 9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    private readonly LogCapture log = new();

    /// <summary>
    /// MoveLeft is listed twice because 'q' reaches it through the alternative slot.
    /// </summary>
    public static TheoryData<int, InputType> StandardKeys => new()
    {
        { 'a', InputType.MoveLeft },
        { 'q', InputType.MoveLeft },
        { 'd', InputType.MoveRight },
        { 'w', InputType.MoveUp },
        { 's', InputType.MoveDown },
        { KeyCodes.Space, InputType.Jump },
        { KeyCodes.UpArrow, InputType.Blink },
        { KeyCodes.DownArrow, InputType.Suit },
        { KeyCodes.RightArrow, InputType.Positive },
        { KeyCodes.LeftArrow, InputType.Negative },
        { KeyCodes.Escape, InputType.Menu },
        { KeyCodes.Tab, InputType.Map },
    };

    [Theory]
    [MemberData(nameof(StandardKeys))]
    public void Standard_table_reads_each_key_as_its_control_and_no_other(int code, InputType control)
    {
        using var world = GameWorld.Create(log);
        world.Press(code);

        // Runs over the 14 primary controls, so a key that also triggered a second control would
        // fail here.
        for (var type = InputType.MoveLeft; type <= InputType.SuitNegative; type++)
        {
            Assert.Equal(type == control, BrassholmInput.GetKey(type));
        }
    }

    [Fact]
    public void Primary_query_answers_from_the_alternative_slot_and_the_phone_map()
    {
        using var world = GameWorld.Create(log);
        // The code goes into the alternative slot, yet the query below names the primary control:
        // one query covers both columns.
        BrassholmInput.SetThisKey(InputType.JumpAlt, 'j');

        world.Press('j');
        Assert.True(BrassholmInput.GetKey(InputType.Jump));
        world.Release('j');

        // No binding names the pad's stick, start button or trigger; the phone map does.
        world.ConnectPad("Any pad");
        world.Input.Feed.PadAxis(1, PadAxis.LeftX, -0.5f);
        world.Input.Feed.PadButton(1, 6, true);
        world.Input.Feed.PadAxis(1, PadAxis.RightTrigger, 0.8f);
        // Fed pad events are read when a frame runs, so the queries come after it.
        world.RunFrame();
        Assert.True(BrassholmInput.GetKey(InputType.MoveLeft));
        Assert.True(BrassholmInput.GetKey(InputType.Menu));
        Assert.True(BrassholmInput.GetKey(InputType.Positive));
        Assert.False(BrassholmInput.GetKey(InputType.MoveRight));
    }

    /// <summary>
    /// The second value says whether the alternative column follows the pad. It does for the sets
    /// whose alternative column is not custom, which includes `CustomFirst`, since that set
    /// customises just the primary one.
    /// </summary>
    [Theory]
    [InlineData(ControllerSet.Standard, true)]
    [InlineData(ControllerSet.StandardAlt, true)]
    [InlineData(ControllerSet.CustomFirst, true)]
    [InlineData(ControllerSet.Custom, false)]
    [InlineData(ControllerSet.CustomSecond, false)]
    public void A_known_pad_puts_its_shipped_mapping_in_the_alternative_column_while_connected_unless_the_set_customises_it(ControllerSet set, bool follows)
    {
        using var world = GameWorld.WithContent(log);
        BrassholmInput.ApplyControllerSet(set);
        // Taken before the pad connects, because connecting changes the table in force.
        var own = BrassholmInput.activeKeyBindings.ToIntArray();
        var shipped = GamepadMappings.instance!.mappings.First(m => m.gamepadName == "Xbox 360 Controller").customControls;

        world.ConnectPad("Xbox 360 Controller");
        world.Input.Feed.PadButton(1, 10, true);
        world.RunFrame();

        var inForce = BrassholmInput.activeKeyBindings.ToIntArray();
        // The primary column stays the player's own in all cases. Slots 14 to 27 are the ones the
        // pad's mapping may replace.
        Assert.Equal(own[..14], inForce[..14]);
        Assert.Equal(follows ? shipped[14..] : own[14..], inForce[14..]);
        Assert.Equal(follows, BrassholmInput.GetKey(InputType.Positive)); // the right shoulder

        world.Input.Feed.PadDisconnected(1);
        world.RunFrame();
        // Disconnecting brings the own table back in full, so the pad's mapping must not have
        // overwritten it.
        Assert.Equal(own, BrassholmInput.activeKeyBindings.ToIntArray());
        Assert.False(BrassholmInput.GetKey(InputType.Positive));
    }

    /// <summary>
    /// One pad button must answer to one control here, or walking down would also open the menu.
    /// </summary>
    [Fact]
    public void Dpad_down_does_not_open_the_menu_on_the_phone_map()
    {
        using var world = GameWorld.Create(log);
        world.ConnectPad("Any pad");
        world.Input.Feed.PadButton(1, 12, true);
        world.RunFrame();

        Assert.True(BrassholmInput.GetKey(InputType.MoveDown));
        Assert.False(BrassholmInput.GetKey(InputType.Menu));
    }

    /// <summary>
    /// Two neighbouring codes share one axis: 7016 reads its positive direction and 7017 its
    /// negative one. The stick has to pass 0.4, not just reach it, so -0.41 holds 7017 and -0.4
    /// does not. A full push the other way leaves a code unheld.
    /// </summary>
    [Theory]
    [InlineData(-0.41f, 7017, true)]
    [InlineData(-0.4f, 7017, false)]
    [InlineData(-1f, 7016, false)]
    [InlineData(0.41f, 7016, true)]
    [InlineData(0.4f, 7016, false)]
    [InlineData(0.9f, 7017, false)]
    public void Virtual_axis_code_reads_its_direction_strictly_past_the_threshold(float stick, int code, bool held)
    {
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, InputSettings = InputFixtures.JoyAxesOnly() });
        BrassholmInput.SetThisKey(InputType.Map, code);
        world.ConnectPad("Any pad");
        world.Input.Feed.PadAxis(1, PadAxis.LeftX, stick);
        world.RunFrame();

        // Both codes of the pair give the same axis name, without the direction.
        Assert.Equal("Joy8", BrassholmInput.GetAxisName(code));
        Assert.Equal(held, BrassholmInput.DigitalInput(code));
        Assert.Equal(held, BrassholmInput.GetKey(InputType.Map));
    }

    [Fact]
    public void Applying_the_standard_set_drops_edits_and_installs_a_fresh_copy()
    {
        using var world = GameWorld.Create(log);
        BrassholmInput.SetThisKey(InputType.Jump, 'k');
        Assert.Equal('k', BrassholmInput.activeKeyBindings.jump);

        BrassholmInput.ApplyControllerSet(ControllerSet.Standard);
        Assert.Equal(StandardTable, BrassholmInput.activeKeyBindings.ToIntArray());

        // Edits the table just installed. The shipped table must still say 32, which fails if
        // applying a set hands out the shipped table itself instead of a copy.
        BrassholmInput.SetThisKey(InputType.Jump, 'k');
        Assert.Equal(32, BrassholmInput.standardKeyBindings.jump);
    }

    public static TheoryData<ControllerSet, int[]> SetTables
    {
        get
        {
            // The codes 1000 to 1027 do not occur in the shipped tables, so each slot shows its
            // source. `CustomFirst` is expected as 1000 to 1013 followed by the standard
            // alternative column, `CustomSecond` as the standard primary column followed by 1014
            // to 1027.
            var custom = Enumerable.Range(1000, 28).ToArray();
            return new()
            {
                { ControllerSet.Standard, StandardTable },
                { ControllerSet.StandardAlt, StandardAltTable },
                { ControllerSet.Custom, custom },
                { ControllerSet.CustomFirst, [.. custom.Take(14), .. StandardTable.Skip(14)] },
                { ControllerSet.CustomSecond, [.. StandardTable.Take(14), .. custom.Skip(14)] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(SetTables))]
    public void Each_controller_set_installs_its_columns(ControllerSet set, int[] expected)
    {
        using var world = GameWorld.Create(log);
        var stored = Enumerable.Range(1000, 28).ToArray();
        // Saved before the set is applied, because applying reads the stored controls.
        SettingsConfig.SaveCustomControls(stored);

        BrassholmInput.ApplyControllerSet(set);

        Assert.Equal(expected, BrassholmInput.activeKeyBindings.ToIntArray());
        // Writing to the active table must reach neither the saved array nor a shipped table.
        BrassholmInput.SetThisKey(InputType.MoveLeft, 5);
        Assert.Equal(1000, stored[0]);
        Assert.Equal(StandardTable, BrassholmInput.standardKeyBindings.ToIntArray());
        Assert.Equal(StandardAltTable, BrassholmInput.standardAltKeyBindings.ToIntArray());
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Damaged_stored_custom_controls_install_what_fits_with_one_warning()
    {
        using var world = GameWorld.Create(log);
        // Three codes instead of 28: they fill slots 0 to 2 and the other 25 stay unbound, with a
        // single warning for the whole table.
        SettingsConfig.SaveCustomControls([97, 100, 119]);

        BrassholmInput.ApplyControllerSet(ControllerSet.Custom);

        Assert.Equal([97, 100, 119, .. new int[25]], BrassholmInput.activeKeyBindings.ToIntArray());
        Assert.Contains("Settings", Assert.Single(log.At(LogLevel.Warning)).Message);
        // Jump is slot 4 and holds 0 here, which must not read as pressed.
        Assert.False(BrassholmInput.GetKey(InputType.Jump));
    }

    [Fact]
    public void An_unknown_controller_set_installs_the_standard_table_with_a_warning()
    {
        using var world = GameWorld.Create(log);
        // The edit makes the result meaningful: without it the standard table would already be in
        // place, and a call that did nothing would pass as well.
        BrassholmInput.SetThisKey(InputType.Jump, 'k');

        BrassholmInput.ApplyControllerSet((ControllerSet)7);

        Assert.Equal(StandardTable, BrassholmInput.activeKeyBindings.ToIntArray());
        Assert.Contains("unknown controller set 7", Assert.Single(log.At(LogLevel.Warning)).Message);
    }

    /// <summary>
    /// A source of 30 codes loses its last two, one of 5 is followed by 23 zeros, and an empty one
    /// gives 28 zeros. A wrong length gives one warning and no exception.
    /// </summary>
    [Theory]
    [InlineData(30, 28)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void Key_bindings_from_an_array_of_another_length_copy_what_fits_and_warn(int length, int copied)
    {
        using var world = GameWorld.Create(log);
        var codes = Enumerable.Range(1, length).ToArray();

        var bindings = new KeyBindings(codes);

        Assert.Equal(28, bindings.numBindings);
        Assert.Equal([.. codes.Take(copied), .. new int[28 - copied]], bindings.ToIntArray());
        Assert.Single(log.At(LogLevel.Warning));
        // Overwriting the source afterwards shows that the bindings hold their own copy of the
        // codes.
        System.Array.Fill(codes, -1);
        Assert.NotEqual(-1, bindings.bindings[0]);
    }

    [Fact]
    public void Slots_beyond_the_table_read_unbound_and_ignore_writes()
    {
        using var world = GameWorld.Create(log);
        var bindings = new KeyBindings(StandardTable);
        // Both views write through to the same table. The alternative view counts from slot 14, so
        // its index MoveLeft is the slot MoveLeftAlt.
        var slots = bindings.bindings;
        var alternative = bindings.alternative_bindings;

        // Valid slots are 0 to 27, and 0 to 13 in the alternative view. Indices outside them,
        // negative ones included, are ignored on writing and read as 0, without exception or
        // warning.
        slots[28] = 5;
        slots[-1] = 5;
        alternative[14] = 5;
        alternative[InputType.MoveLeft] = 7;

        Assert.Equal(0, slots[28]);
        Assert.Equal(0, alternative[14]);
        Assert.Equal(7, slots[InputType.MoveLeftAlt]);
        // Slot 14 is the one difference, so the writes out of range did not land in a neighbouring
        // slot.
        Assert.Equal([.. StandardTable.Take(14), 7, .. StandardTable.Skip(15)], bindings.ToIntArray());
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Column_setters_copy_one_column_and_copies_of_a_table_share_it()
    {
        using var world = GameWorld.Create(log);
        var target = new KeyBindings(new int[28]);
        // Taken before the setters run, so it shows their writes only if both variables refer to
        // the same storage.
        var shared = target;

        target.firstOption = new KeyBindings(Enumerable.Range(1, 28).ToArray());
        Assert.Equal([.. Enumerable.Range(1, 14), .. new int[14]], shared.ToIntArray());

        // The second column comes from the second column of the source: 101 + 14 = 115 up to 128.
        // The primary column set before stays as it was.
        target.secondOption = new KeyBindings(Enumerable.Range(101, 28).ToArray());
        Assert.Equal([.. Enumerable.Range(1, 14), .. Enumerable.Range(115, 14)], shared.ToIntArray());
    }

    /// <summary>
    /// Resetting a column drops its custom part, so `Custom` with its first column reset becomes
    /// `CustomSecond`, and a set left with no custom column becomes `Standard`. A reset also turns
    /// `StandardAlt` into `Standard`. The toggle switches the second column between custom and
    /// standard but leaves `StandardAlt` alone.
    /// </summary>
    [Theory]
    [InlineData("ResetFirst", ControllerSet.Standard, ControllerSet.Standard)]
    [InlineData("ResetFirst", ControllerSet.StandardAlt, ControllerSet.Standard)]
    [InlineData("ResetFirst", ControllerSet.Custom, ControllerSet.CustomSecond)]
    [InlineData("ResetFirst", ControllerSet.CustomFirst, ControllerSet.Standard)]
    [InlineData("ResetFirst", ControllerSet.CustomSecond, ControllerSet.CustomSecond)]
    [InlineData("ResetSecond", ControllerSet.Standard, ControllerSet.Standard)]
    [InlineData("ResetSecond", ControllerSet.StandardAlt, ControllerSet.Standard)]
    [InlineData("ResetSecond", ControllerSet.Custom, ControllerSet.CustomFirst)]
    [InlineData("ResetSecond", ControllerSet.CustomFirst, ControllerSet.CustomFirst)]
    [InlineData("ResetSecond", ControllerSet.CustomSecond, ControllerSet.Standard)]
    [InlineData("ToggleSecond", ControllerSet.Standard, ControllerSet.CustomSecond)]
    [InlineData("ToggleSecond", ControllerSet.StandardAlt, ControllerSet.StandardAlt)]
    [InlineData("ToggleSecond", ControllerSet.Custom, ControllerSet.CustomFirst)]
    [InlineData("ToggleSecond", ControllerSet.CustomFirst, ControllerSet.Custom)]
    [InlineData("ToggleSecond", ControllerSet.CustomSecond, ControllerSet.Standard)]
    public void Reset_and_toggle_operations_move_the_chosen_set(string operation, ControllerSet from, ControllerSet to)
    {
        using var world = GameWorld.Create(log);
        BrassholmInput.currentControllerSet = from;

        switch (operation)
        {
            case "ResetFirst":
                BrassholmInput.ResetFirstControllerOption();
                break;
            case "ResetSecond":
                BrassholmInput.ResetSecondControllerOption();
                break;
            default:
                BrassholmInput.ToggleSecondControllerOption();
                break;
        }

        Assert.Equal(to, BrassholmInput.currentControllerSet);
    }

    [Fact]
    public void Hold_mode_for_the_primary_column_unbinds_the_cloak_and_cancels_a_running_toggle()
    {
        using var world = GameWorld.Create(log);
        var responder = new RecordingResponder();
        // The controller has to exist before the mode changes, because its listener is what
        // records the cancel.
        world.CreateEntity("Player").Add<PlayerInputController>().SetListener(responder);
        var active = BrassholmInput.activeKeyBindings;
        Assert.True(BrassholmInput.IsUsingSuitToggle(active, true));

        // The first flag selects the primary column, the second asks for toggle mode. Switching it
        // off clears the three cloak slots and sends one cancel, so a cloak toggled on does not
        // stay on without a key to end it.
        BrassholmInput.UseSuitToggle(active, true, false);

        Assert.Equal(0, active.bindings[InputType.Suit]);
        Assert.Equal(0, active.bindings[InputType.SuitPositive]);
        Assert.Equal(0, active.bindings[InputType.SuitNegative]);
        Assert.False(BrassholmInput.IsUsingSuitToggle(active, true));
        Assert.Equal(["SuitCancel"], responder.Calls);

        BrassholmInput.UseSuitToggle(active, true, true);
        // Toggle mode puts back the standard cloak key 274. The call list is unchanged, so
        // switching the mode on sends no further cancel.
        Assert.Equal(274, active.bindings[InputType.Suit]);
        Assert.Equal(["SuitCancel"], responder.Calls);
    }

    /// <summary>
    /// Without a pad the three slots are cleared in both modes. An unknown pad gets a general
    /// toggle button and nothing for hold mode, while a known one gets its own codes for either
    /// mode. The world is created with content because the pad mappings are loaded from there.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0, 0, 0)]
    [InlineData(null, false, 0, 0, 0)]
    [InlineData("Unknown pad", true, 330, 0, 0)]
    [InlineData("Unknown pad", false, 0, 0, 0)]
    [InlineData("Xbox 360 Controller", true, 333, 0, 0)]
    [InlineData("Xbox 360 Controller", false, 0, 330, 331)]
    public void Cloak_mode_of_the_alternative_column_comes_from_the_first_gamepad(
        string? pad, bool useToggle, int suit, int suitPositive, int suitNegative)
    {
        using var world = GameWorld.WithContent(log);
        if (pad is not null)
        {
            world.ConnectPad(pad);
        }

        // Filled with 9 so that a slot set to 0 can be told from one left untouched. The primary
        // cloak slot must still hold 9 at the end.
        var table = new KeyBindings(Enumerable.Repeat(9, 28).ToArray());
        BrassholmInput.UseSuitToggle(table, false, useToggle);

        Assert.Equal(suit, table.bindings[InputType.SuitAlt]);
        Assert.Equal(suitPositive, table.bindings[InputType.SuitPositiveAlt]);
        Assert.Equal(suitNegative, table.bindings[InputType.SuitNegativeAlt]);
        Assert.Equal(9, table.bindings[InputType.Suit]);
    }

    [Fact]
    public void Mapable_codes_are_the_engine_codes_ascending_without_mouse_zero_and_numbered_pads()
    {
        using var world = GameWorld.Create(log);
        var codes = BrassholmInput.MapableKeyCode().ToList();

        // The pattern `is < 350 or > 429` binds as one test, so this reads as "not 323, and
        // outside 350 to 429". Both ends of that range are excluded.
        var expected = KeyCodes.All.ToArray().Where(c => c != 323 && c is < 350 or > 429).ToList();
        Assert.Equal(expected, codes);
        Assert.Equal(codes.OrderBy(c => c), codes);
        Assert.Contains(KeyCodes.AnyPadButton(19), codes);
        Assert.Contains(324, codes);
        Assert.Contains(KeyCodes.Return, codes);
        Assert.DoesNotContain(0, codes);
    }

    [Fact]
    public void Dump_lists_every_slot_with_its_key_name()
    {
        using var world = GameWorld.Create(log);
        // An axis code in one slot lets the dump show a name with its direction, "Joy8 +".
        BrassholmInput.SetThisKey(InputType.SuitPositive, 7016);

        BrassholmInput.DumpBindings();

        var text = Assert.Single(log.At(LogLevel.Info), e => e.Message.StartsWith("Bindings: ", System.StringComparison.Ordinal)).Message;
        var lines = text.Split('\n');
        Assert.Equal("Bindings: ", lines[0]);
        Assert.Equal("MoveLeft:A", lines[1]);
        Assert.Equal("Jump:Space", lines[5]);
        Assert.Equal("SwitchScreens:None", lines[12]);
        Assert.Equal("SuitPositive:Joy8 +", lines[13]);
        Assert.Equal("MoveLeftAlt:Q", lines[15]);
        // The heading, 28 slots and the empty piece after the last line break.
        Assert.Equal(30, lines.Length);
    }

    [Fact]
    public void Every_world_starts_from_the_standard_bindings()
    {
        // The first world is disposed before the second is created. It leaves behind an edited
        // key, a changed set and a saved choice, none of which may carry over through the static
        // state.
        using (GameWorld.Create(log))
        {
            BrassholmInput.SetThisKey(InputType.Jump, 'k');
            BrassholmInput.currentControllerSet = ControllerSet.Custom;
            SettingsConfig.SaveControlChoice(ControllerSet.Custom);
        }

        using var world = GameWorld.Create(log);
        Assert.Equal(StandardTable, BrassholmInput.activeKeyBindings.ToIntArray());
        Assert.Equal(ControllerSet.Standard, BrassholmInput.currentControllerSet);
        SettingsConfig.Load(state => Assert.Equal(ControllerSet.Standard, state.controllerChoice));
    }

    [Fact]
    public void Confirm_any_answers_to_each_confirming_control()
    {
        using var world = GameWorld.Create(log);
        var confirming = new List<int> { KeyCodes.Space, KeyCodes.UpArrow, KeyCodes.RightArrow, KeyCodes.LeftArrow, KeyCodes.Escape, KeyCodes.Tab };
        Assert.False(BrassholmInput.GetKeyConfirmAny());
        foreach (var code in confirming)
        {
            world.Press(code);
            Assert.True(BrassholmInput.GetKeyConfirmAny());
            // Each key is released before the next one is pressed, so a confirmation cannot come
            // from the key before it.
            world.Release(code);
        }

        // Moving and cloaking are bound controls too, but neither confirms, even when both keys
        // are held.
        world.Press('a', KeyCodes.DownArrow);
        Assert.False(BrassholmInput.GetKeyConfirmAny());
    }
}
