using System;

namespace Brassholm.Engine;

public sealed partial class Mixer
{
    /// <summary>
    /// Frames (5 ms) over which a voice that was heard and is cut short (stopped, paused, released, given another clip,
    /// restarted, held at pitch 0 or pushed past the real-voice limit) falls to silence, so that no click is heard.
    /// </summary>
    public const int FadeFrames = 240;

    // More cuts at once than this are rare; beyond it the quietest fall is cut off to make room.
    private const int MaxFading = 64;

    // Copies of voices cut short, going on from where each was cut while they fall to silence. The voice itself changes
    // at once, as its commands and reports say; only what is heard lingers.
    private readonly VoiceState[] fading = new VoiceState[MaxFading];
    private readonly int[] fadingSource = new int[MaxFading];
    private int fadingCount;

    // A heard voice about to be cut short, at the start of a buffer: a copy of it goes on falling to silence.
    private void Cut(ref VoiceState voice, int index)
    {
        if (!voice.Heard)
        {
            return;
        }

        voice.Heard = false;
        var slot = fadingCount;
        if (slot < MaxFading)
        {
            fadingCount++;
        }
        else
        {
            slot = 0;
            for (var t = 1; t < MaxFading; t++)
            {
                if (fading[t].FadeLeft < fading[slot].FadeLeft)
                {
                    slot = t;
                }
            }
        }

        fading[slot] = voice;
        fading[slot].Mode = VoiceMode.Playing;
        fading[slot].FadeLeft = FadeFrames;
        fadingSource[slot] = index;
    }

    // A play that goes on from the very sample where a cut in the same buffer left the voice (a pause and a resume
    // before anything was mixed) is no cut: the fall is taken back.
    private void Uncut(ref VoiceState voice, int index)
    {
        if (voice.Mode != VoiceMode.Playing)
        {
            return;
        }

        for (var t = fadingCount - 1; t >= 0; t--)
        {
            ref var tail = ref fading[t];
            if (fadingSource[t] == index && tail.FadeLeft == FadeFrames && ReferenceEquals(tail.Clip, voice.Clip)
                && tail.Position == voice.Position)
            {
                voice.Heard = true;
                RemoveFading(t);
                return;
            }
        }
    }

    // Renders every falling copy not yet mixed into its voice's stream into its bus, and drops those that reached silence
    // (or the end of their clip).
    private void RenderFading(int frames, Span<float> dry, Span<float> bypass)
    {
        for (var t = 0; t < fadingCount; t++)
        {
            ref var tail = ref fading[t];
            if (tail.Merged)
            {
                tail.Merged = false;
            }
            else
            {
                // A filter holds the state of one stream: while its voice plays on through it (with a clip of another
                // channel count, or the fall would have been merged), the fall goes without it.
                ref var source = ref voices[fadingSource[t]];
                var filters = tail.Bypass || (source.Heard && ReferenceEquals(source.Filters, tail.Filters)) ? null : tail.Filters;
                RenderThroughScratch(ref tail, 0, frames, tail.Bypass ? bypass : dry, filters);
                reverbSilent &= tail.Bypass || !reverbEnabled;
                bypassWritten |= tail.Bypass;
                dryWritten |= !tail.Bypass;
            }

            if (tail.FadeLeft == 0 || tail.Mode == VoiceMode.Idle)
            {
                RemoveFading(t--);
            }
        }
    }

    // A voice that plays on through its filters after a cut (a restart) carries the fall of what was cut in the same
    // stream, so that the filters hear one stream, as they would have without the cut.
    private void MergeFalls(int index, IAudioFilter[] filters, int channels, int frames, Span<float> scratch)
    {
        for (var t = 0; t < fadingCount; t++)
        {
            ref var tail = ref fading[t];
            if (fadingSource[t] != index || tail.Merged || tail.Bypass || !ReferenceEquals(tail.Filters, filters)
                || tail.Clip!.Channels != channels)
            {
                continue;
            }

            var fall = fallScratch.AsSpan(0, frames * channels);
            Resample(ref tail, 0, frames, fall);
            for (var i = 0; i < fall.Length; i++)
            {
                scratch[i] += fall[i];
            }

            tail.Merged = true;
        }
    }

    // Unheard buffers hear no fall either.
    private void DropFading()
    {
        while (fadingCount > 0)
        {
            RemoveFading(fadingCount - 1);
        }
    }

    private void RemoveFading(int slot)
    {
        var last = --fadingCount;
        fading[slot] = fading[last];
        fadingSource[slot] = fadingSource[last];

        // The clip and filters of a released voice are let go.
        fading[last] = default;
    }

    // Scales the frames [from, to) of the scratch by a gain falling in equal steps from just under 1 to 0 at the last
    // frame of the fall, of which fadeLeft frames are left at frame from.
    private static void Fade(Span<float> scratch, int channels, int from, int to, int fadeLeft)
    {
        const float Step = 1f / FadeFrames;
        for (var i = from; i < to; i++)
        {
            var gain = (fadeLeft - 1 - (i - from)) * Step;
            if (channels == 1)
            {
                scratch[i] *= gain;
            }
            else
            {
                scratch[i * 2] *= gain;
                scratch[(i * 2) + 1] *= gain;
            }
        }
    }
}
