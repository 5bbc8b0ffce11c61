using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>
/// Counted pause of game time: the first open request stops it, the last release restores the time scale found
/// when the first began. A second count blocks the pause menu while any request that asked for it is open.
/// </summary>
public static class PauseCenter
{
    /// <summary>Open pause requests.</summary>
    public static int PauseCount => Statics.pauseCount;

    /// <summary>Open requests that also block the pause menu.</summary>
    public static int MenuBlockCount => Statics.blockMenuCount;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>Opens a pause request; with <paramref name="blockMenu"/> the pause menu stays shut until its release.</summary>
    public static void Pause(bool blockMenu)
    {
        var world = World.RequireCurrent();

        var statics = WorldSlot<WorldStatics>.Of(world);
        if (statics.pauseCount == 0)
        {
            statics.originalTimeScale = world.Clock.TimeScale;
            world.Clock.TimeScale = 0;
        }

        if (blockMenu)
        {
            if (statics.blockMenuCount == 0)
            {
                SetMenuBlocked(world, true);
            }

            statics.blockMenuCount++;
        }

        statics.pauseCount++;
    }

    /// <summary>Releases a request opened by <see cref="Pause"/> with the same <paramref name="blockMenu"/>; an unmatched release is refused.</summary>
    public static void Unpause(bool blockMenu)
    {
        var world = World.RequireCurrent();

        var statics = WorldSlot<WorldStatics>.Of(world);
        var matching = blockMenu ? statics.blockMenuCount : statics.pauseCount - statics.blockMenuCount;
        if (matching == 0)
        {
            world.Log.Warning(blockMenu
                ? "Unpause with menu block without a matching pause; ignored"
                : "Unpause without a matching pause; ignored");
            return;
        }

        statics.pauseCount--;
        if (statics.pauseCount == 0)
        {
            world.Clock.TimeScale = statics.originalTimeScale;
        }

        if (blockMenu)
        {
            statics.blockMenuCount--;
            if (statics.blockMenuCount == 0)
            {
                SetMenuBlocked(world, false);
            }
        }
    }

    /// <summary>
    /// Drops every open request, as at a fresh start, with game time running at scale 1: a game that ends may leave
    /// requests whose release it never reached (a loading pause whose scene went).
    /// </summary>
    public static void ReleaseAll()
    {
        var world = World.RequireCurrent();

        var statics = WorldSlot<WorldStatics>.Of(world);
        statics.pauseCount = 0;
        statics.blockMenuCount = 0;
        statics.originalTimeScale = 0;
        world.Clock.TimeScale = 1;
    }

    private static void SetMenuBlocked(World world, bool blocked)
    {
        if (Port<IGameSession>.Of(world) is { } session)
        {
            session.MenuBlocked = blocked;
        }
        else
        {
            world.Log.Warning(blocked
                ? "Pause menu blocked while no in-game manager exists; it applies when one wakes"
                : "Pause menu unblocked while no in-game manager exists");
        }
    }

    private sealed class WorldStatics
    {
        public int pauseCount;
        public double originalTimeScale;
        public int blockMenuCount;
    }
}
