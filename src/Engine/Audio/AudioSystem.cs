using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>Where the mixed sound goes.</summary>
public enum AudioOutputKind
{
    /// <summary>Nowhere: the mixer advances by each frame's unscaled delta (the headless default).</summary>
    None,

    /// <summary>Rendered on request: only <see cref="AudioSystem.Render(int)"/> advances the mixer.</summary>
    Offline,

    /// <summary>An SDL2 device, mixed on its audio thread.</summary>
    Device,
}

/// <summary>Sound sources, the listener and the mixer.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<SoundSource> sources = [];
    private readonly List<IAudioFilter> filterScratch = [];
    private readonly float[] discard = new float[Mixer.BufferFrames * 2];
    private SoundListener? listener;
    private IAudioFilter[]? listenerFilters;
    private float listenerVolume = 1f;
    private SdlAudioDevice? device;
    private long clockOriginNanoseconds;
    private long clockOriginFrames;

    internal AudioSystem(World world)
    {
        World = world;
        Mixer = new Mixer(log: world.Log) { Owner = world };
    }

    /// <summary>The output in use.</summary>
    public AudioOutputKind Output { get; private set; }

    /// <summary>The audio clock in seconds: frames mixed / 48,000.</summary>
    public double Clock => Mixer.Clock;

    /// <summary>Output frames per second.</summary>
    public int SampleRate => Mixer.SampleRate;

    /// <summary>The global listener volume, 0..1; values outside are refused.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set
        {
            World.CheckThread();
            if (!(value >= 0f && value <= 1f))
            {
                World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Refused listener volume {value}: it must be within 0..1"));
                return;
            }

            listenerVolume = value;
        }
    }

    /// <summary>The listener sounds are heard from (null: none, heard from the origin).</summary>
    public SoundListener? Listener => listener;

    /// <summary>How many voices are mixed per buffer (default 32); the rest advance unmixed.</summary>
    public int RealVoiceLimit
    {
        get => realVoiceLimit;
        set
        {
            World.CheckThread();
            if (value < 0)
            {
                World.Log.Warning($"Refused a real-voice limit of {value}");
                return;
            }

            realVoiceLimit = value;
            Mixer.SetRealVoiceLimit(value);
        }
    }

    internal World World { get; }

    internal Mixer Mixer { get; }

    private int realVoiceLimit = Mixer.DefaultRealVoices;

    /// <summary>Switches to the offline output: from now on only <see cref="Render(int)"/> advances the mixer.</summary>
    public void UseOfflineOutput()
    {
        World.CheckThread();
        CloseDevice();
        Output = AudioOutputKind.Offline;
    }

    /// <summary>
    /// Opens the SDL2 audio device. When none opens the game goes on silent on the none output, with one warning,
    /// and this returns false.
    /// </summary>
    public bool OpenDevice()
    {
        World.CheckThread();
        if (device is not null)
        {
            return true;
        }

        device = SdlPlatform.OpenAudio(Mixer, out var error);
        if (device is null)
        {
            World.Log.Warning("Audio runs silent: " + error);
            Output = AudioOutputKind.None;
            RestartFrameClockOrigin();
            return false;
        }

        Output = AudioOutputKind.Device;
        return true;
    }

    /// <summary>Mixes <paramref name="frames"/> frames on the offline output and returns them as interleaved stereo.</summary>
    public float[] Render(int frames)
    {
        var result = new float[Math.Max(0, frames) * 2];
        Render(result);
        return result;
    }

    /// <summary>Mixes interleaved stereo into <paramref name="destination"/> on the offline output.</summary>
    public void Render(Span<float> destination)
    {
        World.CheckThread();
        if (Output != AudioOutputKind.Offline)
        {
            World.Log.WarningOnce("audio-render-output", "Refused an audio render: the output is not offline");
            return;
        }

        Publish();
        Mixer.Mix(destination);
    }

    /// <summary>Buffers the audio device's callback failed to mix (each kind of failure is logged once).</summary>
    public long CallbackFailures => device?.Faults.Count ?? 0;

    /// <summary>Releases the audio device, if one is open.</summary>
    public void Dispose() => CloseDevice();

    internal void Register(SoundSource source) => sources.Add(source);

    internal void Unregister(SoundSource source) => sources.Remove(source);

    internal void ListenerEnabled(SoundListener candidate)
    {
        if (listener is not null && listener != candidate)
        {
            World.Log.WarningOnce(
                "second-listener",
                "A second sound listener is ignored while the first is enabled",
                candidate.Entity);
            return;
        }

        listener = candidate;
        Mixer.SetReverbSettings(candidate.Reverb);
        Mixer.SetReverbEnabled(candidate.ReverbEnabled);
    }

    internal void ListenerDisabled(SoundListener candidate)
    {
        if (listener != candidate)
        {
            return;
        }

        listener = null;
        Mixer.SetReverbEnabled(false);
        if (listenerFilters is not null)
        {
            listenerFilters = null;
            Mixer.SetListenerFilters(null);
        }
    }

    /// <summary>Phase 8: publishes every source's parameters, then advances the none output by the frame's real time.</summary>
    internal void EndFrame()
    {
        Publish();
        if (Output != AudioOutputKind.None)
        {
            device?.Faults.Report(World.Log);
            return;
        }

        var target = clockOriginFrames + (long)((Int128)(World.Clock.RealTimeNanoseconds - clockOriginNanoseconds)
            * Mixer.SampleRate / 1_000_000_000);
        var due = target - Mixer.ClockFrames;

        // After a long stall (a suspended machine) the backlog is dropped, as a device would, instead of mixing it all
        // in one frame: at most a third of a second, the longest game step, is mixed.
        var cap = Mixer.SampleRate / 3;
        var dropped = due > cap;
        due = Math.Min(due, cap);

        // No one hears the none output: only what filters listen to is mixed.
        Mixer.MixUnheard((int)Math.Max(0, due), discard);

        if (dropped)
        {
            RestartFrameClockOrigin();
        }
    }

    /// <summary>Collects the enabled filters on an entity into an array, reusing <paramref name="current"/> when unchanged.</summary>
    internal bool RefreshFilters(Entity entity, ref IAudioFilter[]? current)
    {
        filterScratch.Clear();
        entity.GetAll(filterScratch);
        for (var i = filterScratch.Count - 1; i >= 0; i--)
        {
            if (filterScratch[i] is Component { IsActiveAndEnabled: false })
            {
                filterScratch.RemoveAt(i);
            }
        }

        var same = (current?.Length ?? 0) == filterScratch.Count;
        for (var i = 0; same && i < filterScratch.Count; i++)
        {
            same = ReferenceEquals(current![i], filterScratch[i]);
        }

        if (same)
        {
            return false;
        }

        current = filterScratch.Count == 0 ? null : filterScratch.ToArray();
        return true;
    }

    internal void PublishOne(SoundSource source)
    {
        ReadListener(out var position, out var right);
        source.Publish(position, right, listenerVolume, World.Clock.UnscaledDeltaTime);
    }

    private void Publish()
    {
        ReadListener(out var position, out var right);
        if (listener is { IsAlive: true } active && RefreshFilters(active.Entity, ref listenerFilters))
        {
            Mixer.SetListenerFilters(listenerFilters);
        }

        var delta = World.Clock.UnscaledDeltaTime;
        for (var i = 0; i < sources.Count; i++)
        {
            sources[i].Publish(position, right, listenerVolume, delta);
        }
    }

    private void ReadListener(out Vector3 position, out Vector3 right)
    {
        if (listener is { IsAlive: true } active)
        {
            position = active.Entity.Position;
            right = active.Entity.Right;
        }
        else
        {
            position = Vector3.Zero;
            right = Vector3.UnitX;
        }
    }

    private void CloseDevice()
    {
        if (device is null)
        {
            return;
        }

        device.Dispose();
        device.Faults.Report(World.Log);
        device = null;
        Output = AudioOutputKind.None;
        RestartFrameClockOrigin();
    }

    // The none output counts real time from when it took over, so a switch never mixes a backlog at once.
    private void RestartFrameClockOrigin()
    {
        clockOriginNanoseconds = World.Clock.RealTimeNanoseconds;
        clockOriginFrames = Mixer.ClockFrames;
    }
}
