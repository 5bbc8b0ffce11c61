/*
 * Tests how a connected gamepad's name is turned into a table of 28 control codes, and when the
 * unknown-controller icon shows. Load picks the first connected pad, looks its name up in the
 * GamepadMappings instance and hands a table to the callback, falling back on the default for an
 * unknown name. The tests feed pads into a world, collect what the callback receives and compare
 * it with the asset or with DefaultMapping. Two tests put their own entries into the shared
 * instance first, which has to happen after the world is created and before the lookup.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class GamepadMappingTests
{
    /// <summary>
    /// Slots 0 to 13 are empty and the alternative column starts at slot 14, so the codes sit at 14
    /// to 18 and at 23. The length must stay 28 to match what Load delivers.
    /// </summary>
    private static readonly int[] DefaultMapping =
        [0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 7017, 7016, 7019, 7018, 330, 0, 0, 0, 0, 331, 0, 0, 0, 0];

    /// <summary>
    /// The test framework builds a new instance for each test case, so the log starts empty and the
    /// checks for no warnings see just that case.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void Without_a_gamepad_load_calls_nothing_and_returns_false()
    {
        using var world = GameWorld.WithContent(log);
        var called = false;

        Assert.False(GamepadMapping.Load(_ => called = true));
        Assert.False(called);
    }

    [Fact]
    public void An_unknown_gamepad_gets_a_fresh_copy_of_the_default_mapping_and_is_logged()
    {
        using var world = GameWorld.WithContent(log);
        world.ConnectPad("Homemade Pad");
        var delivered = new List<int[]>();

        Assert.True(GamepadMapping.Load(delivered.Add));
        // Overwrites 7017 in the array already delivered. Were the array shared, the second load
        // would bring the 1 back and the comparison below would fail.
        delivered[0][14] = 1;
        Assert.True(GamepadMapping.Load(delivered.Add));

        Assert.Equal(DefaultMapping, delivered[1]);
        Assert.True(log.Contains("----------------------NAME OF GAMEPAD|Homemade Pad"));
        Assert.True(log.Contains("\"Homemade Pad\" has no known mapping"));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void The_first_connected_gamepad_counts_and_a_known_name_gets_a_copy_of_its_table()
    {
        using var world = GameWorld.WithContent(log);
        world.ConnectPad("Homemade Pad", 1);
        world.ConnectPad("PS4 Controller", 2);
        // With pad 1 gone, pad 2 is the first one still connected, though it was not the first to
        // arrive.
        world.Input.Feed.PadDisconnected(1);
        world.RunFrame();
        int[]? delivered = null;

        Assert.True(GamepadMapping.Load(m => delivered = m));

        var known = GamepadMappings.instance!.mappings.First(m => m.gamepadName == "PS4 Controller");
        Assert.Equal(known.customControls, delivered);
        // Equal content is not enough: a caller editing its table must not change the loaded
        // asset.
        Assert.NotSame(known.customControls, delivered);
    }

    [Fact]
    public void Of_two_entries_with_one_name_the_first_wins_and_letter_case_matters()
    {
        using var world = GameWorld.WithContent(log);
        // The codes 1 and 2 mark which entry was used, as the names are the same.
        GamepadMappings.instance!.mappings =
        [
            new GamepadMapping { gamepadName = "Pad", customControls = Enumerable.Repeat(1, 28).ToArray() },
            new GamepadMapping { gamepadName = "Pad", customControls = Enumerable.Repeat(2, 28).ToArray() },
        ];
        int[]? delivered = null;

        Assert.True(GamepadMapping.LoadByGamepadName("Pad", m => delivered = m));
        Assert.All(delivered!, code => Assert.Equal(1, code));
        Assert.False(GamepadMapping.KnownName("pad"));
        // The lookup by name returns false without calling back; it is Load that supplies the
        // default, as the step after this shows.
        Assert.False(GamepadMapping.LoadByGamepadName("PAD", _ => Assert.Fail("a name in other letter case matched")));

        world.ConnectPad("pad");
        GamepadMapping.Load(m => delivered = m);
        Assert.Equal(DefaultMapping, delivered);
    }

    [Fact]
    public void A_damaged_known_entry_is_delivered_at_full_length_with_a_warning_naming_the_asset()
    {
        using var world = GameWorld.WithContent(log);
        GamepadMappings.instance!.mappings = [new GamepadMapping { gamepadName = "Short Pad", customControls = [97, 100] }];
        world.ConnectPad("Short Pad");
        int[]? delivered = null;

        GamepadMapping.Load(m => delivered = m);

        // The two codes keep their slots and 26 zeros fill the rest, since 2 + 26 = 28; readers of
        // the table can rely on its length.
        Assert.Equal([97, 100, .. new int[26]], delivered!);
        var warning = Assert.Single(log.At(LogLevel.Warning)).Message;
        Assert.Contains("Standard/GamepadMappings", warning);
        Assert.Contains("Short Pad", warning);
    }

    [Fact]
    public void Shipped_mappings_are_full_tables_that_walk_jump_and_open_the_menu_on_the_alternative_column()
    {
        using var world = GameWorld.WithContent(log);
        var mappings = GamepadMappings.instance!.mappings;

        Assert.NotEmpty(mappings);
        Assert.All(mappings, m => Assert.Equal(28, m.customControls.Length));
        // Names must be unique because the lookup takes the first match, so a later duplicate
        // could not be reached.
        Assert.Equal(mappings.Length, mappings.Select(m => m.gamepadName).Distinct().Count());
        // Skipping 14 slots lands on the start of the alternative column; its first five codes
        // equal those of the default mapping.
        Assert.All(mappings, m => Assert.Equal([7017, 7016, 7019, 7018, 330], m.customControls.Skip(14).Take(5)));
        Assert.True(GamepadMapping.KnownName("Xbox 360 Controller"));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_default_mapping_walks_on_the_first_pads_left_stick_jumps_with_button_0_and_opens_the_menu_with_button_1()
    {
        // Only the virtual-axis sticks have a source, so the phone map cannot answer for the stick.
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, InputSettings = InputFixtures.JoyAxesOnly() });
        world.ConnectPad("Homemade Pad");
        // Negative X is expected to walk left and positive Y to walk down, both with 0.8 of the
        // stick's travel.
        world.Input.Feed.PadAxis(1, PadAxis.LeftX, -0.8f);
        world.Input.Feed.PadAxis(1, PadAxis.LeftY, 0.8f);
        world.RunFrame();
        // The stick is already pushed here, so the later success must come from the loaded mapping
        // and not from a binding that was there before.
        Assert.False(BrassholmInput.GetKey(InputType.MoveLeft));

        var bindings = BrassholmInput.activeKeyBindings;
        // Puts the delivered table in as the second option of the bindings in force. No frame runs
        // before the checks that follow, so the new table must answer at once.
        GamepadMapping.Load(m => bindings.secondOption = new KeyBindings(m));

        Assert.True(BrassholmInput.GetKey(InputType.MoveLeft));
        Assert.True(BrassholmInput.GetKey(InputType.MoveDown));
        Assert.False(BrassholmInput.GetKey(InputType.MoveRight));
        Assert.False(BrassholmInput.GetKey(InputType.MoveUp));
        // Taken before the buttons go down, so that Menu turning true below is owed to the press.
        Assert.False(BrassholmInput.GetKey(InputType.Menu));
        world.Input.Feed.PadButton(1, 0, true);
        world.Input.Feed.PadButton(1, 1, true);
        world.RunFrame();
        Assert.True(BrassholmInput.GetKey(InputType.Jump, true));
        Assert.True(BrassholmInput.GetKey(InputType.Menu, true));
        Assert.True(BrassholmInput.GetKey(InputType.Menu));
    }

    [Fact]
    public void A_saved_custom_mapping_is_held_in_memory_as_given()
    {
        // A data folder, so that nothing written to it would show.
        using var test = new TestWorld(repositoryContent: true);
        var world = test.World;
        var controls = new int[28];

        GamepadMapping.SaveCustomMapping("Homemade Pad", controls);

        Assert.Equal("Homemade Pad", GamepadMapping.customMapping!.gamepadName);
        // The very array is kept, unlike Load, which delivers a copy; later changes to the
        // caller's array show in the custom mapping.
        Assert.Same(controls, GamepadMapping.customMapping.customControls);
        // Saving must stay in memory, so no folder may appear in the storage.
        Assert.False(world.Storage.FolderExists("ConfiguredGamepads"));
    }

    /// <summary>
    /// The icon needs both an unknown name and a choice of Standard or CustomFirst. The lower-case
    /// row counts as unknown because names are matched with their letter case.
    /// </summary>
    public static TheoryData<string?, ControllerSet, bool> IconCases => new()
    {
        { null, ControllerSet.Standard, false },
        { "Xbox 360 Controller", ControllerSet.Standard, false },
        { "xbox 360 controller", ControllerSet.Standard, true },
        { "Homemade Pad", ControllerSet.Standard, true },
        { "Homemade Pad", ControllerSet.CustomFirst, true },
        { "Homemade Pad", ControllerSet.Custom, false },
        { "Homemade Pad", ControllerSet.CustomSecond, false },
    };

    [Theory]
    [MemberData(nameof(IconCases))]
    public void Unknown_controller_icon_stays_visible_only_for_an_unknown_gamepad_without_a_custom_alternative_column(
        string? pad, ControllerSet stored, bool visible)
    {
        using var world = GameWorld.WithContent(log);
        // Stored before the icon is created, so the icon finds the choice in place from its first
        // frame.
        SettingsConfig.SaveControlChoice(stored);
        if (pad is not null)
        {
            world.ConnectPad(pad);
        }

        var picture = world.CreateEntity("Warning").Add<SpriteDrawable>();
        picture.Entity.Add<UnknownControllerIcon>();
        world.RunFrames(200);

        Assert.Equal(visible, picture.Enabled);
    }

    [Fact]
    public void Unknown_controller_icon_hides_within_a_second_of_the_gamepad_going_and_stays_hidden()
    {
        using var world = GameWorld.WithContent(log);
        world.ConnectPad("Homemade Pad");
        var picture = world.CreateEntity("Warning").Add<SpriteDrawable>();
        picture.Entity.Add<UnknownControllerIcon>();
        world.RunFrames(120);
        // Proves that the icon outlived its first checks, so the hiding below is caused by the
        // pad's going.
        Assert.True(picture.Enabled);

        world.Input.Feed.PadDisconnected(1);
        world.RunFrames(62);
        Assert.False(picture.Enabled);

        world.ConnectPad("Homemade Pad");
        // Switching the entity off and on, with the unknown pad back, must not bring the picture
        // back either.
        picture.Entity.SetActive(false);
        picture.Entity.SetActive(true);
        world.RunFrames(120);
        Assert.False(picture.Enabled);
    }
}
