/*
 * Drives one menu manager through a fixture of buttons named by letter and checks opening, moving,
 * selecting, pressing and going back. Each test builds its own fixture, waits for the input lock
 * to fall where it needs live input, then feeds keys or the mouse and runs frames, or calls the
 * manager directly. Buttons sit on a grid of x and y indexes, and the moves and the first
 * selection are decided from those indexes. Several tests also read the captured log, so the
 * wording and number of messages are part of what is pinned here.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;
using Dir = Brassholm.Menus.QuorlGUIManager.SelectDirection;

namespace Brassholm.Game.Tests.Menus;

public sealed class QuorlGUIManagerTests
{
    /// <summary>
    /// Reads visibility from the element's text, so an element without a TextDrawable throws here.
    /// </summary>
    private static bool Shown(QuorlGUIElement element) => element.Entity.Get<TextDrawable>()!.Enabled;

    [Fact]
    public void The_start_step_hides_everything_and_unlocks_on_real_time_only_after_the_slowest_flip_in()
    {
        using var menu = new MenuFixture(pausedGame: true);
        var buttons = new[] { menu["A"], menu["B"], menu["C"], menu["D"] };
        var id = QuorlGUIManager.timeDelayIdentifier;

        // Game time stands still in a paused game, so the delayed flip-ins and the unlock can come
        // about on real time alone.
        Assert.Equal(0, menu.World.Clock.TimeScale);
        Assert.All(buttons, b => Assert.False(Shown(b)));
        Assert.True(menu.Manager.allInputLocked);
        Assert.NotEmpty(TimeDelayFramework.instance!.callList);
        Assert.All(TimeDelayFramework.instance.callList, call => Assert.Equal(id, call.id));

        var opened = menu.World.Clock.RealTime;
        menu.RunUntilUnlocked();
        var took = menu.World.Clock.RealTime - opened;

        Assert.All(buttons, b => Assert.True(Shown(b) && !b.ourAnims!.isPlaying));
        // The lock may not fall before one whole flip has played, nor later than 0.28 seconds of
        // delay plus that flip, with two frames at 60 per second as slack.
        Assert.InRange(took, MenuFixture.FlipLength, 0.09 + 0.19 + MenuFixture.FlipLength + (2.0 / 60));
        Assert.Equal(MenuSet.InGameSet, menu.Manager.activeButtonSet);
        Assert.Same(menu["A"], menu.Manager.currentlySelectedButton);
    }

    [Fact]
    public void Cancelling_the_menu_delays_leaves_the_elements_hidden_and_the_input_locked()
    {
        using var menu = new MenuFixture(pausedGame: true);

        // The flip-ins and the unlock hang on delayed calls under this identifier. Whoever stops
        // them also drops the unlock, so the menu stays locked a full 60 frames later.
        TimeDelayFramework.StopAllWithIdent(QuorlGUIManager.timeDelayIdentifier);
        menu.Test.RunFrames(60);

        Assert.True(menu.Manager.allInputLocked);
        Assert.False(Shown(menu["A"]));
    }

    /// <summary>
    /// Each row gives a start, a direction and the element reached, with null for no target. E at
    /// row 0 and F at row 15 have 14 empty cells between them, so the move lands; G and H at rows 0
    /// and 16 have 15, so it finds nothing.
    /// </summary>
    public static TheoryData<string, Dir, string?> Moves => new()
    {
        { "A", Dir.Down, "B" },
        { "B", Dir.Down, "C" },
        { "A", Dir.Right, "D" },
        { "D", Dir.Left, "A" },
        { "C", Dir.Down, null },
        { "E", Dir.Down, "F" },
        { "G", Dir.Down, null },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_crosses_up_to_fourteen_empty_cells_and_no_more(string from, Dir dir, string? to)
    {
        using var menu = new MenuFixture(more: e =>
        {
            MenuFixture.Button(e, "E", 5, 0, new Vector2(10, 0));
            MenuFixture.Button(e, "F", 5, 15, new Vector2(10, -4));
            MenuFixture.Button(e, "G", 7, 0, new Vector2(14, 0));
            MenuFixture.Button(e, "H", 7, 16, new Vector2(14, -4));
        });

        var found = menu.Manager.GetNextElementInDirection(dir, menu[from]);

        Assert.Equal(to, found?.Entity.Name);
    }

    [Fact]
    public void Index_exceptions_are_tried_only_after_the_neighbour_and_a_blocked_target_is_skipped()
    {
        using var menu = new MenuFixture();
        var manager = menu.Manager;
        // Cell (1, 0) holds D, so this exception would lead to D if it came before the neighbour
        // B.
        menu["A"].indexExceptions = [new() { direction = Dir.Down, xIndex = 1, yIndex = 0 }];
        menu["B"].indexExceptions =
        [
            new() { direction = Dir.Down, xIndex = 1, yIndex = 0 },
            new() { direction = Dir.Down, xIndex = 0, yIndex = 0 },
        ];

        Assert.Same(menu["B"], manager.GetNextElementInDirection(Dir.Down, menu["A"]));
        // Without exceptions a move down from B reaches C, as the rows of Moves show. Here the
        // exception wins, so exceptions come after the adjacent cell but before the search across
        // empty cells.
        Assert.Same(menu["D"], manager.GetNextElementInDirection(Dir.Down, menu["B"]));
        menu["D"].isBlocked = true;
        // A blocked target doesn't end the search: the second exception, cell (0, 0), is tried
        // next and gives A.
        Assert.Same(menu["A"], manager.GetNextElementInDirection(Dir.Down, menu["B"]));
    }

    [Fact]
    public void Two_elements_on_one_cell_log_the_duplicate_and_give_the_first()
    {
        using var menu = new MenuFixture(more: e => MenuFixture.Button(e, "Twin", 0, 1, new Vector2(-3, 0)));
        // Counts the errors already logged, so the slice below compares just those of this lookup.
        var before = menu.Errors().Count;

        Assert.Same(menu["B"], menu.Manager.GetElementWithIndex(0, 1));

        Assert.Equal(["Duplicate button indexes found, returning first hit with index 0, 1", "Match 2", "next has index 0, 1"], menu.Errors()[before..]);
    }

    [Fact]
    public void Up_and_right_in_one_frame_let_right_decide()
    {
        using var menu = new MenuFixture();
        menu.RunUntilUnlocked();

        // From A, up has no say once right is pressed in the same frame; right leads to D. The
        // keyboard move also updates the remembered hover, which the last check pins.
        menu.World.Input.Feed.KeyDown(KeyCodes.UpArrow);
        menu.World.Input.Feed.KeyDown(KeyCodes.RightArrow);
        menu.World.RunFrame();

        Assert.Same(menu["D"], menu.Manager.currentlySelectedButton);
        Assert.Same(menu["D"], menu.Manager.previousMouseOverButton);
    }

    [Fact]
    public void A_set_without_cell_zero_selects_down_column_zero_and_one_without_either_selects_nothing()
    {
        using var menu = new MenuFixture();
        menu.Errors();
        // Moving A away empties cell (0, 0), so the selection falls to the next element of column
        // zero, B at (0, 1).
        menu["A"].xIndex = 3;
        menu.Manager.ShowButtonSet(MenuSet.MainSet);
        Assert.Same(menu["B"], menu.Manager.currentlySelectedButton);

        // Column zero is now empty while D still stands in column one. An element elsewhere is not
        // taken as a substitute: the selection becomes null and an error is logged.
        foreach (var name in new[] { "A", "B", "C" })
        {
            menu[name].xIndex = 4;
        }

        menu.Manager.ShowButtonSet(MenuSet.MainSet);
        Assert.Null(menu.Manager.currentlySelectedButton);
        Assert.Contains("Something has gone seriously wrong", menu.Errors());
    }

    [Fact]
    public void A_fresh_press_on_a_button_presses_it_and_sliding_onto_one_with_the_button_held_does_not()
    {
        using var menu = new MenuFixture();
        menu.RunUntilUnlocked();
        var b = menu["B"];

        // The offset moves the pointer off the button's origin but still within its area, so the
        // hit test covers more than the exact position.
        menu.PointAt(b.Entity.Position + new Vector3(0.5f, -0.5f, 0));
        menu.World.Input.Feed.MouseButton(0, true);
        menu.World.RunFrame();
        Assert.Equal(1, b.presses);
        Assert.False(menu.Manager.allInputLocked);

        menu.World.Input.Feed.MouseButton(0, false);
        menu.World.RunFrame();
        // This press begins on empty ground, and the pointer then slides onto A with the button
        // held. A becomes the hovered element, yet its press count stays at zero.
        menu.PointAt(new Vector3(-6, -6, 0));
        menu.World.Input.Feed.MouseButton(0, true);
        menu.World.RunFrame();
        menu.PointAt(menu["A"].Entity.Position);
        menu.Test.RunFrames(3);

        Assert.Equal(0, menu["A"].presses);
        Assert.Same(menu["A"], menu.Manager.previousMouseOverButton);
    }

    [Fact]
    public void A_fresh_press_outside_every_element_clears_the_hover_and_reports_it()
    {
        using var menu = new MenuFixture();
        menu.RunUntilUnlocked();
        Assert.NotNull(menu.Manager.currentlySelectedButton);
        // With the input locked, the frame leaves the press to the direct CheckMouse call below,
        // which can then report the change itself.
        menu.Manager.LockInput();
        menu.PointAt(new Vector3(-6, -6, 0));
        menu.World.Input.Feed.MouseButton(0, true);
        menu.World.RunFrame();

        Assert.True(menu.Manager.CheckMouse());
        Assert.Null(menu.Manager.currentlySelectedButton);
        Assert.Null(menu.Manager.previousMouseOverButton);
        // The hover is already cleared, so a second look at the same press has nothing to change
        // and returns false.
        Assert.False(menu.Manager.CheckMouse());
    }

    [Theory]
    [InlineData(ButtonFunction.StartGame, "names no menu operation")]
    [InlineData(ButtonFunction.CHANGEME_TO_CHANGE_KEY_BINDING, "names no menu operation")]
    [InlineData(ButtonFunction.ToggleCustomControllerSet, "does nothing")]
    public void A_press_of_a_function_without_an_operation_releases_the_lock_and_warns_once(ButtonFunction function, string warning)
    {
        using var menu = new MenuFixture();
        menu.RunUntilUnlocked();
        menu["A"].function = function;

        // The lock must be free again after this press, or the second one would never reach the
        // button. Both presses count, but the function is warned about once.
        menu.Press(KeyCodes.Return);
        Assert.False(menu.Manager.allInputLocked);
        menu.Press(KeyCodes.Return);

        Assert.Equal(2, menu["A"].presses);
        var warnings = menu.Test.Messages(LogLevel.Warning);
        Assert.Single(warnings);
        Assert.Contains(warning, warnings[0]);
    }

    [Fact]
    public void Every_function_named_after_an_operation_finds_it_through_the_table()
    {
        foreach (var function in new[] { ButtonFunction.Back, ButtonFunction.Exit, ButtonFunction.RateUs, ButtonFunction.Credits })
        {
            Assert.True(QuorlGUIManager.HasOperation(function), function.ToString());
        }

        // Visuals is the counterexample: without it, a lookup that answered true for everything
        // would pass.
        Assert.False(QuorlGUIManager.HasOperation(ButtonFunction.Visuals));
    }

    /// <summary>
    /// The second row shows that the main set alone is not enough to quit: in a paused game, Back
    /// leaves the application running there too.
    /// </summary>
    [Theory]
    [InlineData(false, MenuSet.MainSet, true)]
    [InlineData(true, MenuSet.MainSet, false)]
    [InlineData(true, MenuSet.InGameSet, false)]
    public void Back_on_the_entries_quits_only_the_main_menu(bool pausedGame, MenuSet set, bool quits)
    {
        using var menu = new MenuFixture(pausedGame);
        menu.RunUntilUnlocked();
        menu.Manager.activeButtonSet = set;

        menu.Press(KeyCodes.Escape);

        Assert.Equal(quits, menu.World.Platform.QuitRequested);
        // A quit keeps the input locked, so no further press gets in. When Back does nothing, the
        // menu stays usable.
        Assert.Equal(quits, menu.Manager.allInputLocked);
    }

    [Fact]
    public void Back_from_a_screen_shows_its_parent_set()
    {
        using var menu = new MenuFixture();
        menu.RunUntilUnlocked();
        menu.Manager.activeButtonSet = MenuSet.AudioSet;

        menu.Manager.Back(null);

        Assert.Equal(MenuSet.OptionSet, menu.Manager.activeButtonSet);
        // The fixture has no element to select in the options set, hence the error. The active set
        // changes all the same.
        Assert.Contains("Something has gone seriously wrong", menu.Errors());
        Assert.Equal(MenuSet.MainSet, QuorlGUILookup.GetParent(MenuSet.OptionSet));
        Assert.Equal(MenuSet.SlotSet, QuorlGUILookup.GetParent(MenuSet.OverWrite));
    }

    [Fact]
    public void Elements_keep_their_own_manager_and_the_static_one_is_cleared_only_by_its_own_destruction()
    {
        using var menu = new MenuFixture(openAutomatically: false);
        var first = menu.Manager;
        // An element holds on to the manager it was created under, while the static field follows
        // the newest manager. Destroying the first one must therefore leave both the static field
        // and A's own reference as they were.
        Assert.Same(first, menu["A"].manager);

        var second = menu.World.CreateEntity("Second").Add<QuorlGUIManager>();
        second.openAutomatically = false;
        Assert.Same(second, QuorlGUIManager.manager);
        first.Entity.Destroy();
        menu.World.RunFrame();
        Assert.Same(second, QuorlGUIManager.manager);
        Assert.Same(first, menu["A"].manager);

        second.Entity.Destroy();
        menu.World.RunFrame();
        Assert.Null(QuorlGUIManager.manager);
        var lone = menu.World.CreateEntity("Lone").Add<QuorlGUIButton>();
        // With no manager left to bind to, a hover has to answer 0 instead of throwing.
        Assert.Equal(0, lone.OnMouseOver());
    }
}
