/*
 * Checks the pause cycle of a MenuPrefabLoader in a small world: who is told, in what order, and
 * what state is left behind. xUnit makes a new instance for each test, so the constructor gives
 * each its own world, loader and list. Recorder adds a line to the shared list with the clock and
 * reverb state at the moment of the call, so one list comparison checks order and timing together.
 */
using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class MenuPrefabLoaderPauseTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly MenuPrefabLoader loader;
    private readonly List<string> heard = [];

    public MenuPrefabLoaderPauseTests()
    {
        world = GameWorld.Create(log);
        loader = world.CreateEntity("Menu").Add<MenuPrefabLoader>();
    }

    public void Dispose() => world.Dispose();

    private sealed class Recorder(string name, List<string> heard) : IPauseListener
    {
        public void OnPause() => heard.Add(name + " pause, " + State());

        public void OnUnpause() => heard.Add(name + " resume, " + State());

        /// <summary>
        /// Reads the live world when called, giving for example "a pause, stopped reverb" once the
        /// clock stands still and the reverb is on.
        /// </summary>
        private static string State() =>
            (World.Current!.Clock.TimeScale == 0 ? "stopped" : "running") + (MicController.mic!.Entity.Get<SoundListener>()!.ReverbEnabled ? " reverb" : " dry");
    }

    [Fact]
    public void Listeners_hear_the_pause_after_it_took_hold_and_the_resume_before_it_is_undone_in_registration_order()
    {
        var first = new Recorder("a", heard);
        loader.AddPauseListener(first);
        loader.AddPauseListener(new Recorder("b", heard));
        // Registered a second time, yet the expected list names it once per event: a duplicate is
        // ignored.
        loader.AddPauseListener(first);

        loader.PauseGame();
        loader.Unpause();

        Assert.Equal(["a pause, stopped reverb", "b pause, stopped reverb", "a resume, stopped reverb", "b resume, stopped reverb"], heard);
        Assert.Equal(1, world.Clock.TimeScale);
        Assert.False(MicController.mic!.Entity.Get<SoundListener>()!.ReverbEnabled);
    }

    [Fact]
    public void A_removed_or_destroyed_listener_is_not_told_and_is_dropped_from_the_list()
    {
        var removed = new Recorder("removed", heard);
        var gone = world.CreateEntity("Gone").Add<AudioSourcePauser>();
        loader.AddPauseListener(removed);
        loader.AddPauseListener(gone);
        loader.RemovePauseListener(removed);
        // Removing a listener that is no longer in the list must do nothing.
        loader.RemovePauseListener(removed);
        // Destroyed while still registered, so the loader itself has to notice and drop it.
        gone.Entity.DestroyImmediate();
        loader.AddPauseListener(new Recorder("kept", heard));

        loader.PauseGame();

        Assert.Equal(["kept pause, stopped reverb"], heard);
        Assert.Single(loader.activePauseListeners);
    }

    [Fact]
    public void Pausing_blocks_the_player_input_until_the_game_resumes_and_two_cycles_leave_the_reverb_off()
    {
        var input = world.CreateEntity("Input").Add<PlayerInputController>();
        for (var cycle = 0; cycle < 2; cycle++)
        {
            loader.PauseGame();
            // A second pause without a resume between them must not stack: the single Unpause
            // below frees the input, and the pause count ends at 0.
            loader.PauseGame();
            Assert.True(input.blocked);
            Assert.True(MicController.mic!.Entity.Get<SoundListener>()!.ReverbEnabled);
            loader.Unpause();
            Assert.False(input.blocked);
        }

        Assert.False(MicController.mic!.Entity.Get<SoundListener>()!.ReverbEnabled);
        Assert.Equal((1.0, 0), (world.Clock.TimeScale, PauseCenter.PauseCount));
    }
}
