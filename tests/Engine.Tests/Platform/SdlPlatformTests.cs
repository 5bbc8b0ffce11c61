/*
 * Checks that SDL backends take and return their subsystem users correctly, and that an opened
 * window set shares one graphics object. The user counts belong to the process, so the tests read
 * a baseline first and compare differences with it. The class belongs to the shared SDL
 * collection, which keeps its tests from running in parallel with others that change the same
 * counts and hints.
 */
using Brassholm.Engine.Native;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class SdlPlatformTests
{
    [Fact]
    public void A_backend_holds_one_user_of_its_subsystem_until_disposed_and_a_refused_or_failed_one_holds_none()
    {
        using var test = new TestWorld();
        var log = test.World.Log;
        var video = SdlRuntime.UsersOf(SdlSubsystem.Video);
        var audio = SdlRuntime.UsersOf(SdlSubsystem.Audio);

        // A zero width is refused with null, and the count must not move, since the caller gets no
        // object through which it could release a user.
        Assert.Null(SdlPlatform.CreateOffscreen(0, 8, log));
        Assert.Equal(video, SdlRuntime.UsersOf(SdlSubsystem.Video));
        var offscreen = SdlPlatform.CreateOffscreen(8, 8, log);
        Assert.NotNull(offscreen);
        Assert.Equal(video + 1, SdlRuntime.UsersOf(SdlSubsystem.Video));
        offscreen.Dispose();
        // The second Dispose must change nothing; releasing twice would take the count below the
        // baseline and away from another holder.
        offscreen.Dispose();
        Assert.Equal(video, SdlRuntime.UsersOf(SdlSubsystem.Video));

        Sdl2.SDL_SetHint("SDL_AUDIODRIVER", "no-such-driver");
        try
        {
            Assert.Null(SdlPlatform.OpenAudio(test.World.Audio.Mixer, out var error));
            Assert.NotEmpty(error);
            Assert.Equal(audio, SdlRuntime.UsersOf(SdlSubsystem.Audio));
        }
        finally
        {
            // The hint applies to the whole process, so it is put back even when an assertion
            // above fails; the successful open below depends on it.
            Sdl2.SDL_SetHint("SDL_AUDIODRIVER", "dummy");
        }

        var device = SdlPlatform.OpenAudio(test.World.Audio.Mixer, out var none);
        Assert.True(device is not null, none);
        Assert.Equal(audio + 1, SdlRuntime.UsersOf(SdlSubsystem.Audio));
        device.Dispose();
        device.Dispose();
        Assert.Equal(audio, SdlRuntime.UsersOf(SdlSubsystem.Audio));
        // The one warning comes from the zero-width surface; the failed audio open reports through
        // its out parameter instead.
        Assert.Contains("refused", Assert.Single(test.Capture.At(LogLevel.Warning)).Message, System.StringComparison.Ordinal);
    }

    [Fact]
    public void A_window_set_draws_its_gui_and_text_onto_its_own_graphics_and_gives_the_controllers_back_apart_from_them()
    {
        using var test = new TestWorld();
        var log = test.World.Log;

        // The offscreen surface starts SDL on the dummy driver, which then also serves the window.
        using var offscreen = SdlPlatform.CreateOffscreen(8, 8, log);
        // Read after the offscreen surface was created, so its own video user is already part of
        // this baseline.
        var video = SdlRuntime.UsersOf(SdlSubsystem.Video);
        var input = SdlRuntime.UsersOf(SdlSubsystem.Input);
        var set = SdlPlatform.OpenWindow("set", 32, 32, vsync: false, log);
        Assert.NotNull(set);
        Assert.Same(set.Graphics, set.Presentation.Graphics);
        Assert.Same(Sdl2TextRasterizer.Instance, set.Presentation.Text);
        var gui = Assert.IsType<Sdl2GuiBackend>(set.Presentation.CreateGui!(null!, log));
        Assert.Same(set.Graphics, gui.Target);
        Assert.Equal((video + 1, input + 1), (SdlRuntime.UsersOf(SdlSubsystem.Video), SdlRuntime.UsersOf(SdlSubsystem.Input)));

        set.Dispose();
        // Disposing the set gives back the input user only. The video user stays until the
        // graphics are disposed, so a caller has to dispose both.
        Assert.Equal((video + 1, input), (SdlRuntime.UsersOf(SdlSubsystem.Video), SdlRuntime.UsersOf(SdlSubsystem.Input)));
        set.Graphics.Dispose();
        Assert.Equal(video, SdlRuntime.UsersOf(SdlSubsystem.Video));
    }
}
