using System;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests;

public sealed class GameLogTests
{
    private static readonly string[] Traces =
        ["START WAS CALLED!", "OPEN MENU ON ITS WAY", "SHOW BUTTON SET WILL CALL NOW", "WILL SHOW BUTTON SET", "SaveCheckpoint scene index"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_menus_and_a_new_game_write_their_development_traces_only_at_the_debug_level(bool debug)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);

        // A player's run: the world as the host builds it writes no debug lines.
        world.Log.DebugEnabled = debug;
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        world.RunFramesUntil(() => loader.inGame, 600, "the game running");
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        world.RunFramesUntil(() => loader.activeMenu is { allInputLocked: false }, 120, "the pause entries shown");

        var entries = log.Entries;
        foreach (var trace in Traces)
        {
            var lines = entries.Where(e => e.Message.StartsWith(trace, StringComparison.Ordinal)).ToList();
            Assert.All(lines, e => Assert.Equal(LogLevel.Debug, e.Level));
            Assert.Equal(debug, lines.Count > 0);
        }
    }
}
