using System.IO;
using Brassholm.BugTool;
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
        using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(1280, 720, world.Log);
        Assert.NotNull(offscreen);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        world.RunFramesUntil(() => loader.inGame, 600, "the game running");

        GameWorld.Press(world, KeyCodes.Escape);
        world.RunFramesUntil(() => loader.activeMenu is { allInputLocked: false, activeButtonSet: MenuSet.InGameSet }, 120, "the pause entries shown");
        var menu = loader.activeMenu!;
        Assert.True(world.Find(PauseElements + "BugReport")!.ActiveInHierarchy);
        Assert.Equal("Report a bug", world.Find(PauseElements + "BugReport")!.Get<QuorlGUIButton>()!.textContainer!.Text);
        for (var i = 0; i < 8 && menu.currentlySelectedButton?.Entity.Name != "BugReport"; i++)
        {
            GameWorld.Press(world, KeyCodes.DownArrow);
        }

        Assert.Equal("BugReport", menu.currentlySelectedButton?.Entity.Name);

        // The screen is captured in software, so the box opens on the picture of the paused level.
        world.Graphics.UseBackend(offscreen!, takeOwnership: false);
        world.RunFrame();
        GameWorld.Press(world, KeyCodes.Return);
        var reporter = BugReporter.instance;
        world.RunFramesUntil(() => reporter.showBugBox, 60, "the report box open");
        Assert.True(loader.bugReportIsActive && menu.allInputLocked);
        Assert.Equal(1280, reporter.texFile!.Width);
        Assert.True(File.Exists(world.Storage.FullPath(reporter.imagePath + ".png")));
        Assert.Equal(0, world.Clock.TimeScale);

        GameWorld.Press(world, KeyCodes.Escape);
        Assert.False(reporter.showBugBox || loader.bugReportIsActive);
        world.RunFramesUntil(() => !menu.allInputLocked, 60, "the pause menu taking keys again");
        Assert.True(loader.menuActive);
        Assert.Equal(MenuSet.InGameSet, menu.activeButtonSet);
        Assert.Equal(0, world.Clock.TimeScale);

        GameWorld.Press(world, KeyCodes.Escape);
        world.RunFramesUntil(() => !loader.menuActive && world.Clock.TimeScale == 1, 60, "the game resumed");
        Assert.False(Player.player!.buttons!.blocked);
    }
}
