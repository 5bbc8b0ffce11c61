using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brassholm.Engine;

/// <summary>Where a voice is in its life, as the mixer sees it.</summary>
internal enum VoiceMode : byte
{
    Idle,
    Pending,
    Playing,
    Paused,
}

/// <summary>A voice as the audio side owns it.</summary>
internal struct VoiceState
{
    public SoundClip? Clip;
    public IAudioFilter[]? Filters;
    public VoiceMode Mode;
    public bool Loop;
    public bool Bypass;
    public bool Dirty;

    /// <summary>Rendered in the last buffer, so that cutting it short now would be heard as a click.</summary>
    public bool Heard;
    public int Priority;
    public float Volume;
    public float Pitch;
    public float Doppler;
    public float Flat;
    public float PannedLeft;
    public float PannedRight;

    /// <summary>Position in clip frames; fractional while resampling.</summary>
    public double Position;

    /// <summary>Audio-clock frame at which a pending voice starts.</summary>
    public long StartFrame;
    public long PlayOrder;
    public long AppliedSequence;

    /// <summary>On the copy of a voice cut short: frames left until it has fallen to silence; 0 on a voice itself.</summary>
    public int FadeLeft;

    /// <summary>On the copy of a voice cut short: already mixed into its voice's stream, ahead of its filters, this buffer.</summary>
    public bool Merged;
}

/// <summary>A voice's state as published after a buffer, guarded by a sequence lock (odd version = being written).</summary>
internal struct VoiceReport
{
    public int Version;
    public long Sequence;
    public double Position;
    public VoiceMode Mode;
}

public sealed partial class Mixer
{
    private void ApplyCommands()
    {
        while (commands.TryDequeue(out var command))
        {
            Apply(ref command);
        }
    }

    private void Apply(ref MixerCommand command)
    {
        switch (command.Kind)
        {
            case MixerCommandKind.SetReverbEnabled:
                if (command.Loop && !reverbEnabled)
                {
                    reverb.Clear();
                    reverbSilent = true;
                }

                reverbEnabled = command.Loop;
                return;
            case MixerCommandKind.SetReverbSettings:
                if (command.Payload is ReverbPayload payload)
                {
                    reverb.Configure(payload.Settings);
                    reverbSilent = true;
                }

                return;
            case MixerCommandKind.SetListenerFilters:
                listenerFilters = command.Payload is IAudioFilter[] { Length: > 0 } filters ? filters : null;
                return;
            case MixerCommandKind.SetRealVoiceLimit:
                realVoiceLimit = command.Priority;
                return;
        }

        if ((uint)command.Voice >= (uint)voices.Length)
        {
            return;
        }

        ref var voice = ref voices[command.Voice];
        voice.AppliedSequence = command.Sequence;
        voice.Dirty = true;
        switch (command.Kind)
        {
            case MixerCommandKind.ResetVoice:
            case MixerCommandKind.ReleaseVoice:
                Cut(ref voice, command.Voice);
                voice = default;
                voice.Volume = 1f;
                voice.Pitch = 1f;
                voice.Doppler = 1f;
                voice.Flat = 1f;
                voice.Priority = 128;
                voice.AppliedSequence = command.Sequence;
                voice.Dirty = true;
                if (command.Kind == MixerCommandKind.ResetVoice)
                {
                    highestVoice = Math.Max(highestVoice, command.Voice + 1);
                }

                break;
            case MixerCommandKind.Configure:
                voice.Volume = command.Volume;
                voice.Pitch = command.Pitch;
                voice.Doppler = command.Doppler;
                voice.Loop = command.Loop;
                voice.Bypass = command.Bypass;
                voice.Priority = command.Priority;
                voice.Flat = command.Flat;
                voice.PannedLeft = command.PannedLeft;
                voice.PannedRight = command.PannedRight;
                break;
            case MixerCommandKind.SetClip:
                Cut(ref voice, command.Voice);
                voice.Clip = command.Payload as SoundClip;
                voice.Mode = VoiceMode.Idle;
                voice.Position = 0;
                break;
            case MixerCommandKind.SetFilters:
                voice.Filters = command.Payload is IAudioFilter[] { Length: > 0 } voiceFilters ? voiceFilters : null;
                break;
            case MixerCommandKind.Play:
                Cut(ref voice, command.Voice);
                StartVoice(ref voice, command.Mode, command.Frame);
                Uncut(ref voice, command.Voice);
                break;
            case MixerCommandKind.Pause:
                Cut(ref voice, command.Voice);
                if (voice.Mode is VoiceMode.Playing or VoiceMode.Pending)
                {
                    voice.Mode = VoiceMode.Paused;
                }

                break;
            case MixerCommandKind.Stop:
                Cut(ref voice, command.Voice);
                voice.Mode = VoiceMode.Idle;
                voice.Position = 0;
                break;
            case MixerCommandKind.Seek:
                var frames = voice.Clip?.SampleCount ?? 0;
                voice.Position = Math.Clamp(command.Value, 0, Math.Max(0, frames - 1));
                break;
        }
    }

    private void StartVoice(ref VoiceState voice, PlayMode mode, long startFrame)
    {
        if (voice.Clip is not { } clip)
        {
            return;
        }

        var last = Math.Max(0, clip.SampleCount - 1);
        if (mode == PlayMode.Restart)
        {
            voice.Position = voice.Pitch < 0f ? last : 0;
        }
        else if (mode == PlayMode.FromCurrent || voice.Mode != VoiceMode.Paused)
        {
            if (voice.Position == 0 && voice.Pitch < 0f)
            {
                voice.Position = last;
            }
        }

        voice.PlayOrder = ++nextPlayOrder;
        voice.StartFrame = startFrame;
        voice.Mode = startFrame > framesMixed ? VoiceMode.Pending : VoiceMode.Playing;
    }

    private void RenderVoice(ref VoiceState voice, int index, int offset, int frames, Span<float> bus)
    {
        if (voice.Bypass || voice.Filters is null)
        {
            RenderVoiceDirect(ref voice, offset, frames, bus);
        }
        else
        {
            RenderThroughScratch(ref voice, offset, frames, bus, voice.Filters, index);
        }
    }

    // Resamples the voice into the scratch buffer, then its filters (over the fall of its own cut too, when the voice of
    // that index plays on through them), gain and pan.
    private void RenderThroughScratch(ref VoiceState voice, int offset, int frames, Span<float> bus, IAudioFilter[]? filters, int index = -1)
    {
        var channels = voice.Clip!.Channels;
        var scratch = voiceScratch.AsSpan(0, frames * channels);
        Resample(ref voice, offset, frames, scratch);
        if (filters is not null)
        {
            if (index >= 0 && fadingCount > 0)
            {
                MergeFalls(index, filters, channels, frames, scratch);
            }

            RunFilters(filters, scratch, channels);
        }

        Pan(ref voice, frames, channels, scratch, bus);
    }

    // Resamples the voice linearly into the scratch from frame offset on, times its volume and, on the copy of a voice
    // cut short, its fall; frames it does not play are zero.
    private static void Resample(ref VoiceState voice, int offset, int frames, Span<float> scratch)
    {
        var clip = voice.Clip!;
        var channels = clip.Channels;
        var samples = clip.Samples;
        var length = clip.SampleCount;
        var rate = (double)clip.Frequency / SampleRate * Math.Abs(voice.Pitch) * voice.Doppler;
        var step = voice.Pitch < 0f ? -rate : rate;
        var position = voice.Position;
        var volume = voice.Volume;
        var ended = false;
        var fadeLeft = voice.FadeLeft;
        var end = fadeLeft > 0 ? Math.Min(frames, offset + fadeLeft) : frames;
        for (var i = offset; i < end; i++)
        {
            if (!Locate(ref position, length, voice.Loop, out var index, out var next, out var fraction))
            {
                ended = true;
                end = i;
                break;
            }

            if (channels == 1)
            {
                var a = samples[index];
                scratch[i] = (a + ((samples[next] - a) * fraction)) * volume;
            }
            else
            {
                var a = samples[index * 2];
                var b = samples[(index * 2) + 1];
                scratch[i * 2] = (a + ((samples[next * 2] - a) * fraction)) * volume;
                scratch[(i * 2) + 1] = (b + ((samples[(next * 2) + 1] - b) * fraction)) * volume;
            }

            position += step;
        }

        // Only the frames the voice did not play are cleared: it wrote every other one.
        scratch[..(offset * channels)].Clear();
        scratch[(end * channels)..].Clear();
        if (!ended && !voice.Loop && (position >= length || position < 0))
        {
            ended = true;
        }

        EndOrKeep(ref voice, position, ended);
        if (fadeLeft > 0)
        {
            Fade(scratch, channels, offset, end, fadeLeft);
            voice.FadeLeft = Math.Max(0, fadeLeft - (frames - offset));
        }
    }

    private static void Pan(ref VoiceState voice, int frames, int channels, Span<float> scratch, Span<float> bus)
    {
        var flat = voice.Flat;
        var panLeft = voice.PannedLeft;
        var panRight = voice.PannedRight;
        if (channels == 1)
        {
            var left = flat + panLeft;
            var right = flat + panRight;
            for (var i = 0; i < frames; i++)
            {
                var s = scratch[i];
                bus[i * 2] += s * left;
                bus[(i * 2) + 1] += s * right;
            }
        }
        else
        {
            for (var i = 0; i < frames; i++)
            {
                var l = scratch[i * 2];
                var r = scratch[(i * 2) + 1];
                var mid = (l + r) * 0.5f;
                bus[i * 2] += (l * flat) + (mid * panLeft);
                bus[(i * 2) + 1] += (r * flat) + (mid * panRight);
            }
        }
    }

    /// <summary>
    /// The same arithmetic as resampling into the scratch buffer and panning it into the bus, done in one pass for a
    /// voice without filters; frames it does not play add the zero sample's contribution, as the scratch would.
    /// </summary>
    private static void RenderVoiceDirect(ref VoiceState voice, int offset, int frames, Span<float> bus)
    {
        var clip = voice.Clip!;
        var stereo = clip.Channels == 2;
        var length = clip.SampleCount;
        var loop = voice.Loop;
        ref var samples = ref MemoryMarshal.GetArrayDataReference(clip.Samples);
        bus = bus[..(frames * 2)];
        ref var output = ref MemoryMarshal.GetReference(bus);

        var rate = (double)clip.Frequency / SampleRate * Math.Abs(voice.Pitch) * voice.Doppler;
        var step = voice.Pitch < 0f ? -rate : rate;
        var position = voice.Position;
        var volume = voice.Volume;
        var flat = voice.Flat;
        var panLeft = voice.PannedLeft;
        var panRight = voice.PannedRight;
        var left = flat + panLeft;
        var right = flat + panRight;
        var ended = false;
        var end = frames;

        // One loop per channel count, so that the per-frame work has no branch on it.
        if (stereo)
        {
            for (var i = offset; i < frames; i++)
            {
                if (!Locate(ref position, length, loop, out var index, out var next, out var fraction))
                {
                    ended = true;
                    end = i;
                    break;
                }

                ref var l = ref Unsafe.Add(ref output, i * 2);
                ref var r = ref Unsafe.Add(ref output, (i * 2) + 1);
                var a = Unsafe.Add(ref samples, index * 2);
                var b = Unsafe.Add(ref samples, (index * 2) + 1);
                var sl = (a + ((Unsafe.Add(ref samples, next * 2) - a) * fraction)) * volume;
                var sr = (b + ((Unsafe.Add(ref samples, (next * 2) + 1) - b) * fraction)) * volume;
                var mid = (sl + sr) * 0.5f;
                l += (sl * flat) + (mid * panLeft);
                r += (sr * flat) + (mid * panRight);
                position += step;
            }
        }
        else
        {
            for (var i = offset; i < frames; i++)
            {
                if (!Locate(ref position, length, loop, out var index, out var next, out var fraction))
                {
                    ended = true;
                    end = i;
                    break;
                }

                ref var l = ref Unsafe.Add(ref output, i * 2);
                ref var r = ref Unsafe.Add(ref output, (i * 2) + 1);
                var a = Unsafe.Add(ref samples, index);
                var s = (a + ((Unsafe.Add(ref samples, next) - a) * fraction)) * volume;
                l += s * left;
                r += s * right;
                position += step;
            }
        }

        if (offset > 0 || end < frames)
        {
            var mid = (0f + 0f) * 0.5f;
            var zeroLeft = stereo ? (0f * flat) + (mid * panLeft) : 0f * left;
            var zeroRight = stereo ? (0f * flat) + (mid * panRight) : 0f * right;
            for (var i = 0; i < frames; i++)
            {
                if (i < offset || i >= end)
                {
                    bus[i * 2] += zeroLeft;
                    bus[(i * 2) + 1] += zeroRight;
                }
            }
        }

        if (!ended && !loop && (position >= length || position < 0))
        {
            ended = true;
        }

        EndOrKeep(ref voice, position, ended);
    }

    /// <summary>
    /// Where a voice reads its next output frame: wraps a looping position back into the clip, then gives the clip
    /// frame, the one after it (the first again at a loop's end, the last held otherwise) and the fraction between
    /// them. False once a voice that does not loop, or an empty clip, has run off its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Locate(ref double position, int length, bool loop, out int index, out int next, out float fraction)
    {
        if (position >= length || position < 0)
        {
            if (!loop || length == 0)
            {
                index = next = 0;
                fraction = 0;
                return false;
            }

            position %= length;
            if (position < 0)
            {
                position += length;
            }
        }

        index = (int)position;
        fraction = (float)(position - index);
        next = index + 1;
        if (next >= length)
        {
            next = loop ? 0 : length - 1;
        }

        return true;
    }

    /// <summary>
    /// Moves an unheard voice through <paramref name="frames"/> frames from <paramref name="offset"/> on, step by step
    /// as rendering moves it, so that its position and its end come out the same to the bit.
    /// </summary>
    private static void StepVoice(ref VoiceState voice, int offset, int frames)
    {
        var clip = voice.Clip!;
        var length = clip.SampleCount;
        var loop = voice.Loop;
        var rate = (double)clip.Frequency / SampleRate * Math.Abs(voice.Pitch) * voice.Doppler;
        var step = voice.Pitch < 0f ? -rate : rate;
        var position = voice.Position;
        var ended = false;
        for (var i = offset; i < frames; i++)
        {
            if (position >= length || position < 0)
            {
                if (!loop || length == 0)
                {
                    ended = true;
                    break;
                }

                position %= length;
                if (position < 0)
                {
                    position += length;
                }
            }

            position += step;
        }

        if (!ended && !loop && (position >= length || position < 0))
        {
            ended = true;
        }

        EndOrKeep(ref voice, position, ended);
    }

    // A voice past the real-voice limit: its position moves exactly as if it had been mixed.
    private static void AdvanceVoice(ref VoiceState voice, int frames)
    {
        var clip = voice.Clip!;
        var length = clip.SampleCount;
        var rate = (double)clip.Frequency / SampleRate * Math.Abs(voice.Pitch) * voice.Doppler;
        var position = voice.Position + ((voice.Pitch < 0f ? -rate : rate) * frames);
        var ended = false;
        if (position >= length || position < 0)
        {
            if (voice.Loop && length > 0)
            {
                position %= length;
                if (position < 0)
                {
                    position += length;
                }
            }
            else
            {
                ended = true;
            }
        }

        EndOrKeep(ref voice, position, ended);
    }

    private static void EndOrKeep(ref VoiceState voice, double position, bool ended)
    {
        if (ended)
        {
            voice.Mode = VoiceMode.Idle;
            voice.Position = 0;
            voice.Dirty = true;
            voice.Heard = false;
        }
        else
        {
            voice.Position = position;
        }
    }
}
