using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>An SDL2 audio device (48 kHz float stereo) whose callback runs the mixer on SDL's audio thread.</summary>
internal sealed unsafe class SdlAudioDevice : IDisposable
{
    private const int DeviceBufferFrames = 1024;

    private readonly uint device;
    private GCHandle mixerHandle;

    private SdlAudioDevice(uint device, GCHandle mixerHandle)
    {
        this.device = device;
        this.mixerHandle = mixerHandle;
    }

    /// <summary>Opens the default device and starts it; null and a reason when that fails.</summary>
    public static SdlAudioDevice? TryOpen(Mixer mixer, out string error)
    {
        GCHandle handle = default;
        var subsystem = false;
        try
        {
            if (!SdlRuntime.Acquire(SdlSubsystem.Audio, out var reason))
            {
                error = "SDL audio could not start: " + reason;
                return null;
            }

            subsystem = true;
            handle = GCHandle.Alloc(mixer);
            var desired = new Sdl2.AudioSpec
            {
                Frequency = Mixer.SampleRate,
                Format = Sdl2.AudioF32Sys,
                Channels = 2,
                Samples = DeviceBufferFrames,
                Callback = &Fill,
                UserData = GCHandle.ToIntPtr(handle),
            };
            Sdl2.AudioSpec obtained;

            // No allowed changes: SDL converts to the device's own format if it differs.
            var id = Sdl2.SDL_OpenAudioDevice(null, 0, &desired, &obtained, 0);
            if (id == 0)
            {
                error = "no audio device opened: " + Sdl2.LastError();
                handle.Free();
                SdlRuntime.Release(SdlSubsystem.Audio);
                return null;
            }

            Sdl2.SDL_PauseAudioDevice(id, 0);
            error = string.Empty;
            return new SdlAudioDevice(id, handle);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            if (handle.IsAllocated)
            {
                handle.Free();
            }

            if (subsystem)
            {
                SdlRuntime.Release(SdlSubsystem.Audio);
            }

            error = "SDL2 is not available: " + exception.Message;
            return null;
        }
    }

    /// <summary>Stops the callback, closes the device and releases the audio subsystem.</summary>
    public void Dispose()
    {
        if (!mixerHandle.IsAllocated)
        {
            return;
        }

        // Closing waits for a running callback, so the handle is unused once it returns.
        Sdl2.SDL_CloseAudioDevice(device);
        SdlRuntime.Release(SdlSubsystem.Audio);
        mixerHandle.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(nint userData, byte* stream, int length)
    {
        var output = new Span<float>(stream, length / sizeof(float));
        try
        {
            if (GCHandle.FromIntPtr(userData).Target is Mixer mixer)
            {
                mixer.Mix(output);
                return;
            }
        }
        catch (Exception)
        {
            // No managed exception may leave a native callback; this buffer is silent instead.
        }

        output.Clear();
    }
}
