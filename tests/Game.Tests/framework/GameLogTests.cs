/*
 * Checks which lines reach a world's log, at which level, and which world receives them. The first
 * test plays the shipped menus into a new game and the pause menu, with debug lines off and then
 * on, and inspects the captured entries. The second calls static helpers on a thread that has no
 * world. The last keeps two worlds alive and shows that a line about an object follows that
 * object, while a loose line goes to the current world.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class GameLogTests
{
    /// <summary>
    /// Only the beginnings of lines: they are matched with StartsWith, so whatever follows them in
    /// a message may vary.
    /// </summary>
    private static readonly string[] Traces =
        ["START WAS CALLED!", "OPEN MENU ON ITS WAY", "SHOW BUTTON SET WILL CALL NOW", "WILL SHOW BUTTON SET"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_menus_and_a_new_game_write_their_development_traces_only_at_the_debug_level_and_the_home_checkpoint_at_the_information_level(bool debug)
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
            // This passes on an empty list, so the equality below carries the count: at least one
            // line for each trace with debug on, none with it off.
            Assert.All(lines, e => Assert.Equal(LogLevel.Debug, e.Level));
            Assert.Equal(debug, lines.Count > 0);
        }

        var checkpoint = Assert.Single(entries, e => e.Message == "SaveCheckpoint scene index = 0 checkpoint index = 0");
        Assert.Equal(LogLevel.Info, checkpoint.Level);
    }

    /// <summary>
    /// The theory passes only the key and looks the action up by it, which gives each case a
    /// readable string as its name.
    /// </summary>
    private static readonly Dictionary<string, Action> WorldlessCalls = new(StringComparer.Ordinal)
    {
        ["a log line"] = () => GameLog.Warning("lost"),
        ["a random sound level"] = () => SoundConfig.volumeRandom(new SoundGroupOne()),
        ["a rumble's start time"] = () => _ = new RumbleData(1f, 1f, 0f, 0f),
        ["the authoring flag"] = () => _ = GamePlatform.IsEditor,
    };

    public static TheoryData<string> WorldlessCallNames => [.. WorldlessCalls.Keys];

    [Theory]
    [MemberData(nameof(WorldlessCallNames))]
    public void A_static_helper_reached_on_a_thread_without_a_world_throws_as_a_world_slot_does(string call)
    {
        // The exception is recorded on the thread itself, since one left unhandled there would end
        // the test process; Join makes sure it is stored before it is read.
        Exception? caught = null;
        var thread = new Thread(() => caught = Record.Exception(WorldlessCalls[call]));
        thread.Start();
        thread.Join();

        var error = Assert.IsType<InvalidOperationException>(caught);
        Assert.StartsWith("No world is current", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_line_about_an_object_goes_to_the_log_of_its_world_whichever_world_is_current()
    {
        using var own = new TestWorld();
        var entity = own.World.CreateEntity("Lever");
        // Creating this world second makes it the current one, so the two log calls below have
        // different targets.
        using var other = new TestWorld();

        GameLog.Warning("stuck lever", entity);
        GameLog.Warning("loose line");

        Assert.Equal(["stuck lever"], own.Messages(LogLevel.Warning));
        Assert.Equal(["loose line"], other.Messages(LogLevel.Warning));
    }
}
