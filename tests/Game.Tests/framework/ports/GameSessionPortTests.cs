/*
 * Checks that the first MenuPrefabLoader to claim a world's IGameSession port keeps it until
 * destroyed, and that pausing and scene loading still work out without one. The first test goes
 * through a world with no session, then one, then none, then a new one. The second removes the
 * manager from a corridor of scenes and counts the frames until a held load is let through.
 */
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class GameSessionPortTests
{
    [Fact]
    public void The_session_port_holds_the_in_game_manager_that_claimed_it_until_that_one_goes()
    {
        var log = new LogCapture();
        using var world = GameWorld.Create(log);
        // The pauser exists before there is any session, so the manager that arrives later has to
        // pick it up for its activePauseListeners.
        var pauser = world.CreateEntity("Lamp").Add<AudioSourcePauser>();
        world.RunFrame();
        Assert.Null(Port<IGameSession>.Of(world));

        var first = world.CreateEntity("Menu").Add<MenuPrefabLoader>();
        var second = world.CreateEntity("Second").Add<MenuPrefabLoader>();
        world.RunFrames(10);
        Assert.True(log.Contains("A second in-game manager was found and destroys itself"));
        Assert.False(second.IsAlive);
        Assert.Same(first, Port<IGameSession>.Of(world));
        Assert.Equal([pauser], first.activePauseListeners);

        first.Entity.DestroyImmediate();
        // DestroyImmediate empties the port without a frame being run.
        Assert.Null(Port<IGameSession>.Of(world));

        // Without a session the lower readers do without it, as they did without a manager.
        PauseCenter.Pause(true);
        Assert.True(log.Contains("Pause menu blocked while no in-game manager exists"));
        // Removed before the next manager arrives, so that manager must find no pauser to list.
        pauser.Entity.DestroyImmediate();
        var later = world.CreateEntity("Later").Add<MenuPrefabLoader>();
        Assert.Same(later, Port<IGameSession>.Of(world));
        Assert.True(later.menuBlocked);
        Assert.Empty(later.activePauseListeners);
    }

    [Fact]
    public void A_held_scene_load_without_a_session_is_let_through_by_its_loader_after_three_frame_ends()
    {
        using var c = Corridor.ThreeScenes();
        c.Manager.Entity.DestroyImmediate();
        c.Start("A", 0);
        c.World.RunFramesUntil(() => c.World.Find("[SceneLoader (B)]") is not null, 250);
        // The count starts on the frame where B's loader is first seen, and B's root has to appear
        // exactly three frames later.
        var requested = c.World.Clock.FrameCount;
        c.World.RunFramesUntil(() => c.Root("B") is not null, 250);

        Assert.Equal(requested + 3, c.World.Clock.FrameCount);
        Assert.True(c.Loaded("B"));
        Assert.True(c.Log.Contains("Scene loads without an in-game manager are activated by their loader"));
    }
}
