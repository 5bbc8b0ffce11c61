/*
 * Checks two components that stop sounds while the game is paused: one for the shared sources of a
 * pool, one for a single source. Both register with a MenuPrefabLoader, whose PauseGame and
 * Unpause drive them. Each remembers what it stopped, so that resuming does not start a source
 * that was silent before.
 */
using System;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class AudioSourcePauserTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly SoundClip clip = SoundFixtures.Clip("hum", 30);
    private readonly AudioSourcePool pool;

    public AudioSourcePauserTests()
    {
        world = GameWorld.Create(log, frameLengthNanoseconds: 50_000_000);
        pool = AudioSourcePool.On(world.CreateEntity("Machine"));
    }

    public void Dispose() => world.Dispose();

    private static SoundSource Started(SoundSource source, SoundClip clip)
    {
        source.Clip = clip;
        source.Play();
        return source;
    }

    [Fact]
    public void The_pool_pauser_registers_once_the_manager_exists_and_pauses_exactly_the_playing_shared_sources()
    {
        // The pauser is added and run for three frames with no loader in the world, so
        // registration has to be retried later and must still leave a single entry in the listener
        // list.
        var pauser = pool.Entity.Add<AudioSourcePoolPauser>();
        var shared = Started(pool.GetIdle(), clip);
        var second = Started(pool.GetIdle(), clip);
        // The first two sources are playing, so this is a third one. It stays silent and must be
        // missing from the paused list and still be silent after Unpause.
        var idle = pool.GetIdle();
        var loop = Started(pool.GetUnshared(), clip);
        var lease = Started(pool.GetManagedIdle().audioSource, clip);
        world.RunFrames(3);

        var loader = world.CreateEntity("Menu").Add<MenuPrefabLoader>();
        world.RunFrames(3);
        Assert.Equal([pauser], loader.activePauseListeners);

        loader.PauseGame();
        // The unshared loop and the managed lease belong to the same pool but keep playing, since
        // pausing reaches just the sources handed out by GetIdle.
        Assert.Equal([shared, second], pauser.currentlyPaused);
        Assert.Equal((false, false, true, true), (shared.IsPlaying, second.IsPlaying, loop.IsPlaying, lease.IsPlaying));

        loader.Unpause();
        Assert.Equal((true, true, false), (shared.IsPlaying, second.IsPlaying, idle.IsPlaying));
        Assert.Empty(pauser.currentlyPaused!);
    }

    [Fact]
    public void The_source_pauser_resumes_only_a_source_it_paused_and_leaves_the_manager_when_destroyed()
    {
        var loader = world.CreateEntity("Menu").Add<MenuPrefabLoader>();
        var entity = world.CreateEntity("Lamp");
        var source = entity.Add<SoundSource>();
        var pauser = entity.Add<AudioSourcePauser>();
        world.RunFrame();

        // The source has not been started yet, so paused stays false and Unpause has nothing to
        // resume.
        loader.PauseGame();
        Assert.Same(source, pauser.targetAudioSource);
        Assert.False(pauser.paused);
        loader.Unpause();
        Assert.False(source.IsPlaying);

        Started(source, clip);
        loader.PauseGame();
        Assert.True(pauser.paused);
        Assert.False(source.IsPlaying);
        loader.Unpause();
        Assert.True(source.IsPlaying);

        // No frame runs after this, so the pauser has to unregister during the destruction itself.
        entity.DestroyImmediate();
        Assert.Empty(loader.activePauseListeners);
    }
}
