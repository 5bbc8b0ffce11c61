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
    private GCHandle callbackHandle;

    private SdlAudioDevice(uint device, GCHandle callbackHandle, CallbackTarget target)
    {
        this.device = device;
        this.callbackHandle = callbackHandle;
        Faults = target.Faults;
    }

    /// <summary>Failures of the callback, for the world's thread to report.</summary>
    public AudioCallbackFaults Faults { get; }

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
            var target = new CallbackTarget(mixer, new AudioCallbackFaults());
            handle = GCHandle.Alloc(target);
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
            return new SdlAudioDevice(id, handle, target);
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
        if (!callbackHandle.IsAllocated)
        {
            return;
        }

        // Closing waits for a running callback, so the handle is unused once it returns.
        Sdl2.SDL_CloseAudioDevice(device);
        SdlRuntime.Release(SdlSubsystem.Audio);
        callbackHandle.Free();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(nint userData, byte* stream, int length) =>
        Fill(GCHandle.FromIntPtr(userData).Target as CallbackTarget, new Span<float>(stream, length / sizeof(float)));

    /// <summary>The callback's body: mixes into the buffer; a failure is recorded and the buffer is silent instead.</summary>
    internal static void Fill(CallbackTarget? target, Span<float> output)
    {
        if (target is null)
        {
            output.Clear();
            return;
        }

        try
        {
            // Filters on this thread reach their own world's state.
            World.current = target.Mixer.Owner;
            target.Mixer.Mix(output);
        }
        catch (Exception exception)
        {
            // No managed exception may leave a native callback.
            target.Faults.Record(exception);
            output.Clear();
        }
    }

    /// <summary>What the callback reaches through its user data.</summary>
    internal sealed record CallbackTarget(Mixer Mixer, AudioCallbackFaults Faults);
}
