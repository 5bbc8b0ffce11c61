/*
 * Opens the world's audio output through SDL, once with the dummy driver and once with a driver
 * name that doesn't exist. The SDL hint picks the driver and must be set before OpenDevice. It
 * holds for the whole process, so the class joins the SDL collection, whose tests don't run in
 * parallel with each other.
 */
using Brassholm.Engine.Native;
using Xunit;

namespace Brassholm.Engine.Tests;

[Collection(SdlCollection.Name)]
public sealed class SdlAudioDeviceTests
{
    [Fact]
    public void The_device_output_opens_on_an_available_driver_and_closes_with_the_world()
    {
        var capture = new LogCapture();
        Sdl2.SDL_SetHint("SDL_AUDIODRIVER", "dummy");
        using (var world = TestWorld.Checked(new WorldOptions { Capture = capture }))
        {
            Assert.True(world.Audio.OpenDevice());
            Assert.Equal(AudioOutputKind.Device, world.Audio.Output);
            var source = world.CreateEntity("S").Add<SoundSource>();
            source.Clip = TestClips.Constant(0.5f, 48_000);
            source.Play();
            world.RunFrames(2);
            Assert.True(source.IsPlaying);
        }

        // Checked after the world is disposed, so a warning from closing counts too.
        Assert.Empty(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Without_an_audio_device_the_game_goes_on_silent_with_one_warning()
    {
        var capture = new LogCapture();
        Sdl2.SDL_SetHint("SDL_AUDIODRIVER", "no-such-driver");
        try
        {
            using var world = TestWorld.Checked(new WorldOptions { Capture = capture });

            Assert.False(world.Audio.OpenDevice());
            world.RunFrames(3);

            Assert.Equal(AudioOutputKind.None, world.Audio.Output);
            // The clock goes on without a device: 800 frames per world frame, 1/60 s at 48 kHz.
            Assert.Equal(3 * 800, world.Audio.Mixer.ClockFrames);
            var warning = Assert.Single(capture.At(LogLevel.Warning));
            Assert.StartsWith("Audio runs silent: ", warning.Message, System.StringComparison.Ordinal);
        }
        finally
        {
            // Restores the working driver for later tests, even when an assertion fails.
            Sdl2.SDL_SetHint("SDL_AUDIODRIVER", "dummy");
        }
    }
}
