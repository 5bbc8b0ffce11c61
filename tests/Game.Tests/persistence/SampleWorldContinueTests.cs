using System.IO;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class SampleWorldContinueTests
{
    [Fact]
    public void A_game_quit_after_the_trail_checkpoint_and_the_glove_continues_from_the_main_menu_at_that_checkpoint_with_the_glove()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-continue-");
        using var cleanup = new TempFolder(data);

        // A new game played by input through the home pipe to the trail, its checkpoint and the glove; then the world ends.
        var first = new LogCapture();
        using (var world = Create(first, data))
        {
            world.Input.Script = InputScript.Load(ScriptPath("abilities"), world.Log)!;
            GameStartup.Boot(world);
            world.RunFramesUntil(() => Player.player is { haveGlove: true }, 800, "the glove picked up on the trail");
            Assert.Equal(TrailIndex(), SavedGame.Current!.checkpointIndex);
            Assert.True(SavedGame.Current.glove);
            Assert.Empty(first.At(LogLevel.Warning));
        }

        // A new run on the same data folder: Continue, slot 1.
        var second = new LogCapture();
        using (var world = Create(second, data))
        {
            GameStartup.Boot(world);
            GameWorld.ContinueGame(world);
            world.RunFramesUntil(() => Player.player is { } p && p.Grounded && world.Find(GameWorld.MainMenuManager) is null, 600, "the saved game loaded");
            var player = Player.player!;
            var trail = world.Find("/101Home/Checkpoints/Trail")!;
            Assert.InRange(player.Entity.Position.X, trail.Position.X - 1, trail.Position.X + 1);
            Assert.True(player.haveGlove);

            // The continued game runs under the in-game manager, with the title gone from the menu scene.
            world.RunFramesUntil(() => Brassholm.Menus.MenuPrefabLoader.loader is { inGame: true }, 120, "the in-game manager in game");
            Assert.NotNull(world.Find("/100 Menu Cutscene/Menu"));
            Assert.Null(world.Find("/100 Menu Cutscene/TitleScreen"));
            Assert.False(player.haveBlink || player.haveSuit || player.haveStaff);

            // The home scene's own player touched the start checkpoint on waking; the save is back at the trail.
            Assert.Same(trail.Get<Checkpoint>(), player.checkpoint);
            Assert.Equal(TrailIndex(), SavedGame.Current!.checkpointIndex);
            Assert.Empty(second.At(LogLevel.Warning));
            Assert.Empty(second.At(LogLevel.Error));
        }
    }

    private static World Create(LogCapture log, DirectoryInfo data) =>
        TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });

    private static string ScriptPath(string name) =>
        Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", name + ".json");

    private static int TrailIndex()
    {
        var home = Scene.allScenes.First(s => s.Entity.Name == "101Home");
        return System.Array.FindIndex(home.checkpoints, c => c.Entity.Name == "Trail");
    }
}
