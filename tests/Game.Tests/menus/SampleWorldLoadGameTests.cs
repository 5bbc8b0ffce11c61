/*
 * Saves a game in slot 1, boots the shipped content and continues from that save. It then checks
 * that the title screen is gone, that the in-game menu survives and that Escape still opens the
 * pause menu. The world gets a temporary data folder, so the save it reads is the one written
 * here.
 */
using System.IO;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class SampleWorldLoadGameTests
{
    [Fact]
    public void A_loaded_game_drops_the_title_screen_but_keeps_the_in_game_manager_so_escape_pauses_it()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-load-");
        using var cleanup = new TempFolder(data);
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        // The save has to exist before the boot and the continue, which look for it in the stores.
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint("101Home", 0);

        GameStartup.Boot(world);
        GameWorld.ContinueGame(world);
        // The player can stand before the main menu is gone, so the wait asks for both.
        world.RunFramesUntil(() => Player.player is { } p && p.Grounded && world.Find(GameWorld.MainMenuManager) is null, 600, "the saved game loaded");
        world.RunFrames(30);

        Assert.Null(world.Find("/100 Menu Cutscene/TitleScreen"));
        Assert.NotNull(world.Find("/100 Menu Cutscene/Menu"));
        var loader = MenuPrefabLoader.loader;
        Assert.NotNull(loader);

        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFramesUntil(() => loader!.menuActive, 30, "the pause menu");
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
