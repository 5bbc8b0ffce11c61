/*
 * Opens the shipped main and pause menus from real content and checks that a button set leaves
 * nothing visible once it has hidden. The theory shows and hides the sets directly through the
 * menu manager; the fact walks in and out of the controls screen by keys, as a player would. Both
 * judge by Drawn, which gathers what would show on screen beneath an entity. Both capture the log
 * and finish by requiring it to be free of warnings and errors.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

/// <summary>Every set of the shipped menus leaves nothing drawn behind it when it hides.</summary>
public sealed class MenuSetHidingSampleTests
{
    /// <summary>
    /// False opens the main menu and true the pause menu.
    /// </summary>
    public static TheoryData<bool> Menus => new() { false, true };

    // Each set the menu's elements belong to is shown, then hidden, in turn.
    [Theory]
    [MemberData(nameof(Menus))]
    public void Every_set_of_a_shipped_menu_draws_nothing_once_it_has_hidden(bool pauseMenu)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var menu = pauseMenu ? OpenPauseMenu(world) : OpenMainMenu(world);
        var elements = menu.menuSceneParent!;
        // Many elements share a set, so Distinct leaves one round of the loop per set.
        var sets = menu.allMenuElements.Select(e => e.belongsToSet).Where(s => s != MenuSet.NoSet).Distinct().ToList();
        // Guards against a list that came out empty or too short, with which the loop below could
        // pass without testing much.
        Assert.Contains(MenuSet.ControlSet, sets);

        // The menu's cover belongs to no set: it shows only while a load fades the menu out.
        var cover = menu.cover?.Entity;
        // Shares its name with the static helper, hence the qualified call. A menu without a cover
        // gives null here, which matches no entity, so nothing is filtered out.
        List<Drawable> Drawn(Entity root) => MenuSetHidingSampleTests.Drawn(root).FindAll(d => !ReferenceEquals(d.Entity, cover));
        // The menu opens with a set already on screen; it has to go first, or its drawables would
        // be counted against the first set of the loop.
        menu.HideButtonSet(menu.activeButtonSet, false);
        world.RunFrames(40);
        foreach (var set in sets)
        {
            menu.ShowButtonSet(set);
            world.RunFramesUntil(() => !menu.allInputLocked, 120, set + " shown");
            world.RunFrames(20);
            // Proves the set was really on screen; without this, a set that never draws would pass
            // the check after hiding.
            Assert.True(Drawn(elements).Exists(d => menu.allMenuElements.Exists(e => e.belongsToSet == set && Under(d.Entity, e.Entity))), set + " draws nothing");

            menu.HideButtonSet(set, false);
            world.RunFrames(40);
            // Looks at the whole element tree rather than the hidden set's own elements, so a
            // leftover that belongs to another set fails too.
            Assert.True(Drawn(elements).Count == 0, set + " leaves drawn: " + string.Join(", ", Drawn(elements).Select(d => d.Entity.Path)));
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Leaving_the_controls_screen_by_keys_takes_its_title_labels_and_plate_away_from_the_options_and_the_main_menu()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var menu = OpenMainMenu(world);
        var controls = world.Find("/MainMenu/Elements/ControlSet")!;

        // Three downs and Return reach the options; two more downs and Return reach the controls.
        Keys(world, menu, KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return);
        Keys(world, menu, KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return);
        GameWorld.Shown(world, MenuSet.ControlSet);
        // Counts direct children with something drawn beneath them, not single drawables, so a row
        // of several parts counts once. Adding or removing a visible child in the shipped screen
        // changes this number.
        Assert.Equal(49, controls.Children.Count(c => Drawn(c).Count > 0));

        Keys(world, menu, KeyCodes.Escape);
        GameWorld.Shown(world, MenuSet.OptionSet);
        world.RunFrames(20);
        Assert.Empty(Drawn(controls));
        Keys(world, menu, KeyCodes.Escape);
        GameWorld.Shown(world, MenuSet.MainSet);
        world.RunFrames(20);
        Assert.Empty(Drawn(controls));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    private static QuorlGUIManager OpenMainMenu(World world)
    {
        var test = TestWorld.Of(world);
        test.Expect("START WAS CALLED!");
        test.Expect("OPEN MENU ON ITS WAY");
        test.Expect("WILL SHOW BUTTON SET");
        test.Expect("SHOW BUTTON SET WILL CALL NOW");
        GameStartup.Boot(world);
        return GameWorld.Shown(world, MenuSet.MainSet);
    }

    private static QuorlGUIManager OpenPauseMenu(World world)
    {
        // The order matters: the loader is read once the game runs, and its active menu only after
        // Escape has opened it.
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        GameWorld.Press(world, KeyCodes.Escape);
        var menu = loader.activeMenu!;
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries shown");
        return menu;
    }

    // Presses each key once the menu takes input again.
    private static void Keys(World world, QuorlGUIManager menu, params int[] codes)
    {
        foreach (var code in codes)
        {
            world.RunFramesUntil(() => !menu.allInputLocked, 120, "the menu taking input");
            world.RunFrame();
            GameWorld.Press(world, code);
        }
    }

    // The enabled drawables under the object that would show on screen.
    private static List<Drawable> Drawn(Entity root)
    {
        var all = new List<Drawable>();
        root.GetAllInChildren(all);
        // A text drawable with null or empty text puts nothing on screen, so it is left out even
        // when enabled.
        return all.Where(d => d.Enabled && d.Entity.ActiveInHierarchy && d is not TextDrawable { Text: null or "" }).ToList();
    }

    /// <summary>
    /// The walk starts at the entity itself, so an entity counts as being under itself.
    /// </summary>
    private static bool Under(Entity entity, Entity ancestor)
    {
        for (var e = entity; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
