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
    private readonly SdlLease audio;
    private GCHandle callbackHandle;

    private SdlAudioDevice(uint device, GCHandle callbackHandle, CallbackTarget target, SdlLease audio)
    {
        this.device = device;
        this.callbackHandle = callbackHandle;
        this.audio = audio;
        Faults = target.Faults;
    }

    /// <summary>Failures of the callback, for the world's thread to report.</summary>
    public AudioCallbackFaults Faults { get; }

    /// <summary>
    /// Opens the default device and starts it, on the audio subsystem the SDL platform started (given back when the
    /// device is disposed); null and a reason when no device opens.
    /// </summary>
    internal static SdlAudioDevice? Open(Mixer mixer, SdlLease audio, out string error)
    {
        var target = new CallbackTarget(mixer, new AudioCallbackFaults());
        var handle = GCHandle.Alloc(target);
        var opened = false;
        try
        {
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
                return null;
            }

            Sdl2.SDL_PauseAudioDevice(id, 0);
            opened = true;
            error = string.Empty;
            return new SdlAudioDevice(id, handle, target, audio);
        }
        finally
        {
            if (!opened)
            {
                handle.Free();
            }
        }
    }

    /// <summary>Stops the callback, closes the device and gives the audio subsystem back.</summary>
    public void Dispose()
    {
        if (!callbackHandle.IsAllocated)
        {
            return;
        }

        // Closing waits for a running callback, so the handle is unused once it returns.
        Sdl2.SDL_CloseAudioDevice(device);
        audio.Dispose();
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
