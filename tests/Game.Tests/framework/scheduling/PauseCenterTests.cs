/*
 * Checks how nested requests to the static PauseCenter drive the world clock's TimeScale and the
 * menuBlocked flag of the menu manager. A request may also block the menu, so two counts matter:
 * PauseCount for requests held and MenuBlockCount for those that block the menu. The constructor
 * builds a new world and manager before each test. The static calls act on that world, so it must
 * exist before the first request and is disposed after the test.
 */
using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class PauseCenterTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly MenuPrefabLoader manager;

    public PauseCenterTests()
    {
        world = GameWorld.Create(log);
        manager = world.CreateEntity("MenuManager").Add<MenuPrefabLoader>();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Menu_block_ends_with_its_own_release_and_time_returns_with_the_last()
    {
        PauseCenter.Pause(false);
        PauseCenter.Pause(true);
        Assert.Equal(0, world.Clock.TimeScale);
        Assert.True(manager.menuBlocked);

        PauseCenter.Unpause(true);
        Assert.Equal(0, world.Clock.TimeScale);
        Assert.False(manager.menuBlocked);

        PauseCenter.Unpause(false);
        Assert.Equal(1, world.Clock.TimeScale);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Release_restores_the_time_scale_found_by_the_first_request()
    {
        // Only the first request stores the scale, here 2. The 5 written during the pause survives
        // the inner release, because the clock is written back only when the last request ends.
        world.Clock.TimeScale = 2;
        PauseCenter.Pause(false);
        PauseCenter.Pause(false);
        world.Clock.TimeScale = 5;
        PauseCenter.Unpause(false);
        Assert.Equal(5, world.Clock.TimeScale);

        PauseCenter.Unpause(false);
        Assert.Equal(2, world.Clock.TimeScale);
    }

    /// <summary>
    /// In the first two rows nothing is held. In the third, the one pause held was taken with the
    /// menu block, so a release without it has no partner and must leave both counts at 1.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Unmatched_release_is_refused_with_a_warning(bool paused, bool blockMenu)
    {
        world.Clock.TimeScale = 0.5;
        if (paused)
        {
            PauseCenter.Pause(true);
        }

        PauseCenter.Unpause(blockMenu);

        Assert.Single(log.At(LogLevel.Warning));
        Assert.Equal(paused ? 1 : 0, PauseCenter.PauseCount);
        Assert.Equal(paused ? 1 : 0, PauseCenter.MenuBlockCount);
        Assert.Equal(paused ? 0 : 0.5, world.Clock.TimeScale);
        Assert.Equal(paused, manager.menuBlocked);
    }

    [Fact]
    public void Counts_stay_at_zero_after_an_unmatched_release()
    {
        // If the refused release took the count to -1, the next pair of calls would not end at 0
        // with time running.
        PauseCenter.Unpause(false);
        PauseCenter.Pause(false);
        PauseCenter.Unpause(false);

        Assert.Equal(0, PauseCenter.PauseCount);
        Assert.Equal(1, world.Clock.TimeScale);
        Assert.True(log.Contains("Unpause without a matching pause"));
    }

    [Fact]
    public void Manager_that_wakes_during_a_menu_block_starts_blocked()
    {
        // With the constructor's manager gone, the block lives only in the count until a new
        // manager wakes and reads it.
        manager.Entity.DestroyImmediate();
        PauseCenter.Pause(true);

        var later = world.CreateEntity("LaterManager").Add<MenuPrefabLoader>();

        Assert.True(later.menuBlocked);
        Assert.Same(later, MenuPrefabLoader.loader);
        Assert.True(log.Contains("Pause menu blocked while no in-game manager exists"));
    }
}
