using System;
using System.Collections.Concurrent;
using System.Threading;

namespace Brassholm.Engine;

/// <summary>
/// The engine's own software mixer: 48 kHz float stereo. The world thread changes it only through commands on a
/// lock-free queue, applied at the start of the next buffer in order; the audio side (the device's thread, or the world
/// thread for the headless and offline outputs) owns every voice's state and publishes per-buffer reports back. A voice
/// cut short while heard falls to silence over <see cref="FadeFrames"/>; one that ends on its own is not touched.
/// </summary>
public sealed partial class Mixer
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 48_000;

    /// <summary>The largest buffer mixed at once; longer requests are mixed in buffers of this size.</summary>
    public const int BufferFrames = 512;

    /// <summary>The default number of voices mixed per buffer; the rest advance unmixed.</summary>
    public const int DefaultRealVoices = 32;

    private readonly ConcurrentQueue<MixerCommand> commands = new();
    private readonly VoiceState[] voices;
    private readonly VoiceReport[] reports;
    private readonly int[] ranked;
    private readonly float[] dryBus = new float[BufferFrames * 2];
    private readonly float[] bypassBus = new float[BufferFrames * 2];
    private readonly float[] voiceScratch = new float[BufferFrames * 2];
    private readonly float[] fallScratch = new float[BufferFrames * 2];
    private readonly RoomReverb reverb = new(SampleRate);
    private readonly Limiter limiter = new(SampleRate);
    private readonly Logger? log;

    // World-thread side.
    private readonly int[] freeVoices;
    private int freeCount;
    private long nextSequence;

    // Audio side.
    private long framesMixed;
    private long publishedFrames;
    private long nextPlayOrder;
    private int highestVoice;
    private int realVoiceLimit = DefaultRealVoices;
    private bool reverbEnabled;

    // True while the reverb holds no tail (cleared, and fed only silence since): silence through it stays silence.
    private bool reverbSilent = true;
    private IAudioFilter[]? listenerFilters;

    // The buses hold zeros between buffers; a flag says a voice (or the reverb) wrote into one since it was cleared.
    private bool dryWritten;
    private bool bypassWritten;

    // Unheard buffers left the reverb's tail and the limiter's gain behind the voices; the next heard one drops both.
    private bool unheardSound;
    private int lastRealCount;
    private int lastVirtualCount;

    // The world whose game state filters reach on the audio thread.
    internal World? Owner { get; init; }

    /// <summary>Makes a mixer with room for <paramref name="voiceCapacity"/> sources.</summary>
    public Mixer(int voiceCapacity = 1024, Logger? log = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(voiceCapacity, 1);
        this.log = log;
        voices = new VoiceState[voiceCapacity];
        reports = new VoiceReport[voiceCapacity];
        ranked = new int[voiceCapacity];
        freeVoices = new int[voiceCapacity];
        for (var i = 0; i < voiceCapacity; i++)
        {
            freeVoices[i] = voiceCapacity - 1 - i;
        }

        freeCount = voiceCapacity;
    }

    /// <summary>The audio clock as last published: frames mixed / 48,000, in seconds.</summary>
    public double Clock => ClockFrames / (double)SampleRate;

    /// <summary>Frames mixed so far, as published after the last buffer.</summary>
    public long ClockFrames => Volatile.Read(ref publishedFrames);

    /// <summary>Voices mixed in the last buffer.</summary>
    public int LastRealVoiceCount => Volatile.Read(ref lastRealCount);

    /// <summary>Voices advanced unmixed in the last buffer because of the real-voice limit.</summary>
    public int LastVirtualVoiceCount => Volatile.Read(ref lastVirtualCount);

    /// <summary>Sources the mixer can still take.</summary>
    public int FreeVoiceCount => freeCount;

    // ---- World-thread side ----

    /// <summary>Takes a voice for a new source; null when every voice is taken.</summary>
    internal MixerVoice? CreateVoice()
    {
        if (freeCount == 0)
        {
            return null;
        }

        var index = freeVoices[--freeCount];
        var voice = new MixerVoice(this, index);
        var command = new MixerCommand { Kind = MixerCommandKind.ResetVoice, Voice = index };
        voice.NoteSent(Send(ref command));
        return voice;
    }

    /// <summary>Gives a voice back; the mixer drops its clip and filters at its next buffer.</summary>
    internal void ReleaseVoice(int index)
    {
        var command = new MixerCommand { Kind = MixerCommandKind.ReleaseVoice, Voice = index };
        Send(ref command);
        freeVoices[freeCount++] = index;
    }

    /// <summary>Queues a command, stamping it with the next sequence number, which it returns.</summary>
    internal long Send(ref MixerCommand command)
    {
        command.Sequence = ++nextSequence;
        commands.Enqueue(command);
        return command.Sequence;
    }

    /// <summary>Switches the room reverb on or off from the next buffer; switching on starts without an old tail.</summary>
    public void SetReverbEnabled(bool enabled)
    {
        var command = new MixerCommand { Kind = MixerCommandKind.SetReverbEnabled, Loop = enabled };
        Send(ref command);
    }

    /// <summary>Gives the room reverb new parameters from the next buffer.</summary>
    public void SetReverbSettings(RoomReverbSettings settings)
    {
        var command = new MixerCommand { Kind = MixerCommandKind.SetReverbSettings, Payload = new ReverbPayload(settings) };
        Send(ref command);
    }

    /// <summary>Sets the filters run over the whole mix before the limiter (null or empty for none).</summary>
    public void SetListenerFilters(IAudioFilter[]? filters)
    {
        var command = new MixerCommand { Kind = MixerCommandKind.SetListenerFilters, Payload = filters };
        Send(ref command);
    }

    /// <summary>Sets how many voices are mixed per buffer (at least 0).</summary>
    public void SetRealVoiceLimit(int count)
    {
        var command = new MixerCommand { Kind = MixerCommandKind.SetRealVoiceLimit, Priority = Math.Max(0, count) };
        Send(ref command);
    }

    /// <summary>Reads a voice's last report; false if none was published since the given command.</summary>
    internal bool TryReadReport(int index, long sinceSequence, out VoiceMode mode, out double position)
    {
        ref var report = ref reports[index];
        while (true)
        {
            var before = Volatile.Read(ref report.Version);
            if ((before & 1) != 0)
            {
                Thread.SpinWait(1);
                continue;
            }

            var sequence = report.Sequence;
            mode = report.Mode;
            position = report.Position;
            Interlocked.MemoryBarrier();
            if (Volatile.Read(ref report.Version) != before)
            {
                continue;
            }

            return sequence >= sinceSequence;
        }
    }

    // ---- Audio side ----

    /// <summary>Mixes interleaved stereo into <paramref name="output"/>, in buffers of at most 512 frames.</summary>
    public void Mix(Span<float> output)
    {
        while (output.Length >= 2)
        {
            var frames = Math.Min(BufferFrames, output.Length / 2);
            MixBuffer(output[..(frames * 2)]);
            output = output[(frames * 2)..];
        }
    }

    /// <summary>
    /// Moves the mix on by <paramref name="frames"/> frames that no one hears: voices, the clock and the reports move
    /// exactly as <see cref="Mix"/> would move them, but only voices whose filters listen are rendered, and the whole
    /// mix only while listener filters listen to it. <paramref name="scratch"/> holds at least one buffer.
    /// </summary>
    internal void MixUnheard(int frames, Span<float> scratch)
    {
        while (frames > 0)
        {
            var count = Math.Min(BufferFrames, frames);
            var output = scratch[..(count * 2)];

            // Commands apply at a buffer's start, and one of them may give the mix a listener filter.
            ApplyCommands();
            if (listenerFilters is null)
            {
                AdvanceUnheard(count);
            }
            else
            {
                MixBuffer(output);
            }

            frames -= count;
        }
    }

    /// <summary>Mixes <paramref name="frames"/> frames into a new array (for tests and tools).</summary>
    public float[] Render(int frames)
    {
        var result = new float[Math.Max(0, frames) * 2];
        Mix(result);
        return result;
    }

    private void MixBuffer(Span<float> output)
    {
        ApplyCommands();
        var frames = output.Length / 2;
        var bufferStart = framesMixed;
        var bufferEnd = bufferStart + frames;
        if (unheardSound)
        {
            reverb.Clear();
            reverbSilent = true;
            limiter.Reset();
            unheardSound = false;
        }

        var candidates = RankCandidates(bufferEnd);

        // Nothing to hear and nothing holding a tail: the buffer is exactly silence, so only the clock moves.
        if (candidates == 0 && fadingCount == 0 && listenerFilters is null && limiter.Gain == 1f && (reverbSilent || !reverbEnabled))
        {
            output.Clear();
            Volatile.Write(ref lastRealCount, 0);
            Volatile.Write(ref lastVirtualCount, 0);
            framesMixed = bufferEnd;
            Publish();
            return;
        }

        var dry = dryBus.AsSpan(0, frames * 2);
        var bypass = bypassBus.AsSpan(0, frames * 2);
        var real = Math.Min(candidates, realVoiceLimit);
        for (var r = 0; r < candidates; r++)
        {
            ref var voice = ref voices[ranked[r]];
            var offset = 0;
            if (voice.Mode == VoiceMode.Pending)
            {
                offset = (int)Math.Max(0, voice.StartFrame - bufferStart);
                voice.Mode = VoiceMode.Playing;
            }

            if (r < real)
            {
                // Set before rendering, which clears it when the clip ends.
                voice.Heard = true;
                RenderVoice(ref voice, ranked[r], offset, frames, voice.Bypass ? bypass : dry);
                reverbSilent &= voice.Bypass || !reverbEnabled;
                bypassWritten |= voice.Bypass;
                dryWritten |= !voice.Bypass;
            }
            else
            {
                Cut(ref voice, ranked[r]);
                AdvanceVoice(ref voice, frames - offset);
            }
        }

        RenderFading(frames, dry, bypass);

        Volatile.Write(ref lastRealCount, real);
        Volatile.Write(ref lastVirtualCount, candidates - real);

        if (reverbEnabled)
        {
            reverb.Process(dry);
            dryWritten = true;
        }

        // A bus no voice wrote holds zeros, so the sum stays the same to the bit; only what was written is cleared.
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = dry[i] + bypass[i];
        }

        ClearWrittenBuses();
        if (listenerFilters is { } filters)
        {
            RunFilters(filters, output, 2);
        }

        limiter.Process(output);
        framesMixed = bufferEnd;
        Publish();
    }

    // Lists the voices to hear in this buffer, by (priority, earlier play).
    private int RankCandidates(long bufferEnd)
    {
        var candidates = 0;
        for (var v = 0; v < highestVoice; v++)
        {
            ref var voice = ref voices[v];
            if (voice.Clip is null)
            {
                continue;
            }

            var audible = voice.Mode == VoiceMode.Playing
                || (voice.Mode == VoiceMode.Pending && voice.StartFrame < bufferEnd);
            if (audible && voice.Pitch != 0f)
            {
                ranked[candidates++] = v;
            }
            else
            {
                // Held at pitch 0 after it was heard.
                Cut(ref voice, v);
            }
        }

        RankByPriority(candidates);
        return candidates;
    }

    private void ClearWrittenBuses()
    {
        // Whole buses: a buffer cut short by a failure may have left more than this buffer's frames behind.
        if (dryWritten)
        {
            Array.Clear(dryBus);
            dryWritten = false;
        }

        if (bypassWritten)
        {
            Array.Clear(bypassBus);
            bypassWritten = false;
        }
    }

    // A buffer no one hears and no listener filter reads: real voices without filters only move on, as rendering
    // would move them; a voice whose filters listen is still rendered for them, into a bus cleared afterwards.
    private void AdvanceUnheard(int frames)
    {
        ApplyCommands();
        var bufferStart = framesMixed;
        var bufferEnd = bufferStart + frames;
        var candidates = RankCandidates(bufferEnd);
        var real = Math.Min(candidates, realVoiceLimit);
        for (var r = 0; r < candidates; r++)
        {
            ref var voice = ref voices[ranked[r]];
            var offset = 0;
            if (voice.Mode == VoiceMode.Pending)
            {
                offset = (int)Math.Max(0, voice.StartFrame - bufferStart);
                voice.Mode = VoiceMode.Playing;
            }

            voice.Heard = false;
            if (r >= real)
            {
                AdvanceVoice(ref voice, frames - offset);
                continue;
            }

            unheardSound = true;
            if (voice.Filters is not null && !voice.Bypass)
            {
                RenderVoice(ref voice, ranked[r], offset, frames, dryBus);
                dryWritten = true;
            }
            else
            {
                StepVoice(ref voice, offset, frames);
            }
        }

        DropFading();
        ClearWrittenBuses();
        Volatile.Write(ref lastRealCount, real);
        Volatile.Write(ref lastVirtualCount, candidates - real);
        framesMixed = bufferEnd;
        Publish();
    }

    // Ranks candidates by (priority, earlier play); insertion sort keeps equal keys stable and allocates nothing.
    private void RankByPriority(int count)
    {
        for (var i = 1; i < count; i++)
        {
            var item = ranked[i];
            ref var key = ref voices[item];
            var j = i - 1;
            while (j >= 0 && Before(ref key, ref voices[ranked[j]]))
            {
                ranked[j + 1] = ranked[j];
                j--;
            }

            ranked[j + 1] = item;
        }
    }

    private static bool Before(ref VoiceState a, ref VoiceState b) =>
        a.Priority < b.Priority || (a.Priority == b.Priority && a.PlayOrder < b.PlayOrder);

    private void RunFilters(IAudioFilter[] filters, Span<float> samples, int channels)
    {
        foreach (var filter in filters)
        {
            try
            {
                filter.ProcessBuffer(samples, channels);
            }
            catch (Exception exception)
            {
                // The audio thread must survive a faulty filter; the rest of the chain still runs.
                log?.ErrorOnce(
                    "audio-filter:" + filter.GetType().FullName,
                    "Audio filter " + filter.GetType().Name + " failed: " + exception.Message);
            }
        }
    }

    private void Publish()
    {
        Volatile.Write(ref publishedFrames, framesMixed);
        for (var v = 0; v < highestVoice; v++)
        {
            ref var voice = ref voices[v];
            // Moving voices report every buffer; idle and paused ones once after each change.
            if (!voice.Dirty && voice.Mode is VoiceMode.Idle or VoiceMode.Paused)
            {
                continue;
            }

            voice.Dirty = false;
            ref var report = ref reports[v];
            Interlocked.Increment(ref report.Version);
            report.Sequence = voice.AppliedSequence;
            report.Mode = voice.Mode;
            report.Position = voice.Position;
            Interlocked.Increment(ref report.Version);
        }
    }

    private sealed class ReverbPayload(RoomReverbSettings settings)
    {
        public RoomReverbSettings Settings { get; } = settings;
    }
}
