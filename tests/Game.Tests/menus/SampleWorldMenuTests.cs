using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class SampleWorldMenuTests
{
    [Fact]
    public void The_shipped_pause_menu_shows_its_four_entries_and_the_shipped_map_pulses_the_home_room()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        var test = TestWorld.Of(world);
        test.Expect("START WAS CALLED!");
        test.Expect("OPEN MENU ON ITS WAY");
        test.Expect("WILL SHOW BUTTON SET");
        GameWorld.BootNewGame(world);
        world.RunFramesUntil(() => Player.player is not null && Scene.allScenes.Any(s => s.Entity.Name == "101Home" && s.turnedOn), 900, "the player at home");
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();

        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        var menu = loader.activeMenu!;
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries shown");
        Assert.Equal(["Resume", "Map", "Reset", "MainMenu"], menu.activeSelectionElements.Select(e => e.Entity.Name));
        Assert.Equal(["Resume", "Map", "Restart to \n checkpoint", "Main Menu"], menu.activeSelectionElements.Select(e => ((QuorlGUIButton)e).textContainer!.Text));

        world.RunFrames(40);
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        world.RunFrames(2);
        Assert.False(loader.menuActive);
        world.Input.Feed.KeyDown(KeyCodes.Tab);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Tab);
        world.RunFrames(2);

        var map = loader.activeMap!;
        Assert.True(loader.mapActive);
        Assert.Equal(MapElementState.Pulse, map.rooms[0].state);
        Assert.Equal(MapElementState.Low, map.rooms[12].state);
    }
}
