/*
 * Checks that SdlRuntime counts the users of a subsystem and keeps SDL's own state in step with
 * that count, using audio on the dummy driver.
 */
using Brassholm.Engine.Native;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class SdlRuntimeTests
{
    [Fact]
    public void Each_start_counts_one_user_and_only_the_last_release_stops_the_subsystem()
    {
        Sdl2.SDL_SetHint("SDL_AUDIODRIVER", "dummy");
        // The later counts are absolute, so the test needs audio to have no user left over from an
        // earlier test.
        Assert.Equal(0, SdlRuntime.UsersOf(SdlSubsystem.Audio));

        Assert.True(SdlRuntime.Acquire(SdlSubsystem.Audio, out var first), first);
        Assert.True(SdlRuntime.Acquire(SdlSubsystem.Audio, out var second), second);
        Assert.Equal(2, SdlRuntime.UsersOf(SdlSubsystem.Audio));

        SdlRuntime.Release(SdlSubsystem.Audio);
        Assert.NotEqual(0u, Sdl2.SDL_WasInit(Sdl2.InitAudio));
        SdlRuntime.Release(SdlSubsystem.Audio);
        Assert.Equal(0u, Sdl2.SDL_WasInit(Sdl2.InitAudio));

        // A release nobody started is ignored, so a later user still gets a running subsystem.
        SdlRuntime.Release(SdlSubsystem.Audio);
        Assert.True(SdlRuntime.Acquire(SdlSubsystem.Audio, out var third), third);
        Assert.NotEqual(0u, Sdl2.SDL_WasInit(Sdl2.InitAudio));
        SdlRuntime.Release(SdlSubsystem.Audio);
        // One start and one release after the stray release end at zero; had the stray one been
        // counted, this would read -1.
        Assert.Equal(0, SdlRuntime.UsersOf(SdlSubsystem.Audio));
    }
}
