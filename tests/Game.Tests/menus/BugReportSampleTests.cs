/*
 * Walks from a running game through the pause menu into the bug report box and back, once by
 * keyboard and once by gamepad. Both tests start a new game on the repository's content, pause it,
 * move the selection to the BugReport entry and open the box. Input is fed as raw events and
 * frames are run in between, since menus change state over several frames. The loader and the
 * reporter are reached through static members, and the loader is read only after the new game has
 * been started.
 */
using System.IO;
using Brassholm.BugTool;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class BugReportSampleTests
{
    private const string PauseElements = "/[Camera]/Camera/PauseMenu/Elements/";

    [Fact]
    public void The_pause_menus_bug_entry_opens_the_report_box_by_keys_and_escape_leads_back_to_the_menu_and_the_game()
    {
        using var test = new TestWorld(repositoryContent: true);
        var world = test.World;
        // This method disposes the backend itself, which is why UseBackend is later told not to
        // take ownership. Its width of 1280 is what the captured picture is checked against.
        using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(1280, 720, world.Log);
        Assert.NotNull(offscreen);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        world.RunFramesUntil(() => loader.inGame, 600, "the game running");

        GameWorld.Press(world, KeyCodes.Escape);
        // Having the right button set is not enough; the menu must also have released its input
        // lock before keys are sent to it.
        world.RunFramesUntil(() => loader.activeMenu is { allInputLocked: false, activeButtonSet: MenuSet.InGameSet }, 120, "the pause entries shown");
        var menu = loader.activeMenu!;
        Assert.True(world.Find(PauseElements + "BugReport")!.ActiveInHierarchy);
        Assert.Equal("Report a bug", world.Find(PauseElements + "BugReport")!.Get<QuorlGUIButton>()!.textContainer!.Text);
        // The entry is sought by name, so the test does not depend on its place in the list. After
        // eight presses the loop gives up and the assertion below reports what is selected.
        for (var i = 0; i < 8 && menu.currentlySelectedButton?.Entity.Name != "BugReport"; i++)
        {
            GameWorld.Press(world, KeyCodes.DownArrow);
        }

        Assert.Equal("BugReport", menu.currentlySelectedButton?.Entity.Name);

        // The screen is captured in software, so the box opens on the picture of the paused level.
        world.Graphics.UseBackend(offscreen!, takeOwnership: false);
        // Runs a frame on the new backend before Return opens the box and the screen is captured.
        world.RunFrame();
        GameWorld.Press(world, KeyCodes.Return);
        var reporter = BugReporter.instance;
        world.RunFramesUntil(() => reporter.showBugBox, 60, "the report box open");
        Assert.True(loader.bugReportIsActive && menu.allInputLocked);
        // A width of 1280 ties the picture to the offscreen backend.
        Assert.Equal(1280, reporter.texFile!.Width);
        Assert.True(File.Exists(world.Storage.FullPath(reporter.imagePath + ".png")));
        Assert.Equal(0, world.Clock.TimeScale);

        // Escape steps back one level at a time: this press closes only the box and leaves the
        // game paused with the menu up, and the second one below resumes play.
        GameWorld.Press(world, KeyCodes.Escape);
        Assert.False(reporter.showBugBox || loader.bugReportIsActive);
        // The box closes at once, but the menu may hold its input lock for some frames more, so
        // the next key has to wait.
        world.RunFramesUntil(() => !menu.allInputLocked, 60, "the pause menu taking keys again");
        Assert.True(loader.menuActive);
        Assert.Equal(MenuSet.InGameSet, menu.activeButtonSet);
        Assert.Equal(0, world.Clock.TimeScale);

        GameWorld.Press(world, KeyCodes.Escape);
        world.RunFramesUntil(() => !loader.menuActive && world.Clock.TimeScale == 1, 60, "the game resumed");
        Assert.False(Player.player!.buttons!.blocked);
    }

    [Fact]
    public void On_a_pad_the_bug_entry_opens_the_box_by_buttons_digits_typed_into_it_stay_there_and_b_leads_back_to_the_menu()
    {
        using var test = new TestWorld(repositoryContent: true);
        var world = test.World;
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        world.RunFramesUntil(() => loader.inGame, 600, "the game running");
        // The pad joins under id 1 once the game is running; all later pad events use the same id.
        world.Input.Feed.PadConnected(1, "Xbox 360 Controller");
        world.RunFrame();

        PressPad(world, 6); // Start
        world.RunFramesUntil(() => loader.activeMenu is { allInputLocked: false, activeButtonSet: MenuSet.InGameSet }, 120, "the pause entries shown");
        var menu = loader.activeMenu!;
        for (var i = 0; i < 8 && menu.currentlySelectedButton?.Entity.Name != "BugReport"; i++)
        {
            // The stick is pushed down for one frame and centred for the next, so that each round
            // is a separate push.
            world.Input.Feed.PadAxis(1, PadAxis.LeftY, 1);
            world.RunFrame();
            world.Input.Feed.PadAxis(1, PadAxis.LeftY, 0);
            world.RunFrame();
        }

        var reporter = BugReporter.instance;
        // Replaces the screen capture with one that writes a 4 by 4 black PNG to the path the
        // reporter expects, so this test needs no offscreen backend.
        reporter.screenCapture = _ => world.Storage.WriteBytes(reporter.imagePath + ".png", Texture.Solid(4, 4, ColorRgba.Black).EncodePng());
        PressPad(world, 0); // A
        world.RunFramesUntil(() => reporter.showBugBox, 60, "the report box open");

        // The sound-priority test listens to the number keys; typed into the description they are text, not play.
        var tester = world.CreateEntity("AudioTest", world.Find("/101Home")).Add<AudioSourceDebugger>();
        world.RunFrame();
        world.Input.Feed.MouseMove(640, 220); // GUI y 500: the description
        world.Input.Feed.MouseButton(0, true);
        world.RunFrame();
        world.Input.Feed.MouseButton(0, false);
        foreach (var digit in "012")
        {
            // Each digit is fed both as a key press and as text: the press is what a listener for
            // number keys could react to, the text is what belongs in the description.
            world.Input.Feed.KeyDown(digit);
            world.Input.Feed.Text(digit.ToString());
            world.RunFrame();
        }

        Assert.Equal("012", reporter.bugDescript);
        // The tester must neither have started nor moved its index from -1, although it was live
        // while the digits were pressed.
        Assert.False(tester.testing);
        Assert.Equal(-1, tester.testIndex);

        PressPad(world, 1); // B
        Assert.False(reporter.showBugBox || loader.bugReportIsActive);
        world.RunFramesUntil(() => !menu.allInputLocked, 60, "the pause menu taking input again");
        Assert.True(loader.menuActive);
        Assert.Equal(MenuSet.InGameSet, menu.activeButtonSet);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees both states. The pad must
    /// have been connected as id 1 before.
    /// </summary>
    private static void PressPad(World world, int button)
    {
        world.Input.Feed.PadButton(1, button, true);
        world.RunFrame();
        world.Input.Feed.PadButton(1, button, false);
        world.RunFrame();
    }
}
