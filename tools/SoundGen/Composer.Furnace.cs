using System.Collections.Generic;

namespace Brassholm.SoundGen;

/// <summary>
/// The furnace boss: heavy iron and fire, pitched low so that it sits under the fight music's lead. Its loops (the oven,
/// the beam, the machinery) hold whole cycles of every tone, so they repeat without a seam.
/// </summary>
public static partial class Composer
{
    private static IEnumerable<SoundFile> FurnaceEffects() =>
    [
        Effect("furnace_door", 0.9, t =>
        {
            // An iron door dragged along its runner, then stopped against its frame.
            t.Note(0, 0.45, Waveform.Noise, 1, 1, 0.35f, attack: 0.05, decay: 0.3, sustain: 0.6f, release: 0.08, lowPass: 700);
            t.Note(0, 0.45, Waveform.Saw, 72, 55, 0.35f, attack: 0.04, decay: 0.3, sustain: 0.7f, release: 0.08, vibrato: 0.03, lowPass: 420);
            t.Drum(0.45, 60, 0.9f, 0.35f, 0.3);
            t.Bell(0.45, 190, 0.12f, 0.4);
        }),
        Loop("furnace_oven", 2.0, t =>
        {
            // A steady draught of flame with the crackle of the coal in it.
            t.Note(0, 2.0, Waveform.Noise, 1, 1, 0.5f, attack: 0, decay: 1, sustain: 1, release: 0, lowPass: 380);
            t.Note(0, 2.0, Waveform.Sine, 45, 45, 0.25f, attack: 0, decay: 1, sustain: 1, release: 0);
            Crackle(t, 2.0, 24, 11u, 0.35f);
        }),
        Effect("furnace_roar", 1.9, t =>
        {
            t.Note(0, 1.3, Waveform.Saw, 110, 58, 0.55f, attack: 0.15, decay: 0.8, sustain: 0.55f, release: 0.5, vibrato: 0.035, lowPass: 900);
            t.Note(0, 1.3, Waveform.Saw, 166, 86, 0.3f, attack: 0.2, decay: 0.8, sustain: 0.5f, release: 0.5, vibrato: 0.03, lowPass: 900);
            t.Note(0, 1.2, Waveform.Noise, 1, 1, 0.35f, attack: 0.1, decay: 0.6, sustain: 0.5f, release: 0.5, lowPass: 1400);
            t.Note(0, 1.3, Waveform.Square, 55, 40, 0.25f, attack: 0.1, decay: 0.8, sustain: 0.6f, release: 0.4, lowPass: 300);
        }),
        Effect("furnace_quake", 1.2, t =>
        {
            t.Note(0, 0.7, Waveform.Noise, 1, 1, 0.9f, attack: 0.02, decay: 0.4, sustain: 0.4f, release: 0.4, lowPass: 140);
            t.Drum(0, 40, 0.8f, 0.15f, 0.5);
            t.Note(0, 0.8, Waveform.Sine, 36, 28, 0.45f, attack: 0.01, decay: 0.4, sustain: 0.3f, release: 0.3);
        }),
        Effect("furnace_clang", 1.0, t =>
        {
            // The head struck against the iron of the oven.
            t.Drum(0, 80, 1.0f, 0.5f, 0.25);
            t.Bell(0, 142, 0.45f, 0.8);
            t.Bell(0, 215, 0.25f, 0.6);
        }),
        Loop("furnace_beam", 1.0, t =>
        {
            // The magnetic breath: a low buzz swelling five times a second, under a thin whine.
            Hum(t, 60, 5);
            t.Note(0, 1.0, Waveform.Sine, 480, 480, 0.06f, attack: 0, decay: 1, sustain: 1, release: 0);
        }),
        Loop("furnace_machinery", 1.2, t =>
        {
            // The furnace's works turning: a grinding drive and the clatter of its links, eight to the loop.
            t.Note(0, 1.2, Waveform.Saw, 50, 50, 0.25f, attack: 0, decay: 1, sustain: 1, release: 0, lowPass: 260);
            t.Note(0, 1.2, Waveform.Square, 200, 200, 0.04f, attack: 0, decay: 1, sustain: 1, release: 0, lowPass: 700);
            for (var i = 0; i < 8; i++)
            {
                var accent = i % 4 == 0 ? 1f : 0.6f;
                t.Drum(i * 0.15, 150, 0.3f * accent, 0.35f * accent, 0.06);
            }
        }),
        Effect("furnace_chew", 0.95, t =>
        {
            // Three bites into coal.
            for (var i = 0; i < 3; i++)
            {
                var at = i * 0.28;
                t.Note(at, 0.07, Waveform.Noise, 1, 1, 0.6f, attack: 0.003, decay: 0.05, sustain: 0.2f, release: 0.06, lowPass: 1800);
                t.Drum(at, 70 - (i * 6), 0.6f, 0.25f, 0.14);
            }

            Crackle(t, 0.9, 10, 5u, 0.25f);
        }),
        Effect("furnace_hot", 1.3, t =>
        {
            // The full oven heats up: a hiss swelling under a rising whistle.
            t.Note(0, 0.9, Waveform.Noise, 1, 1, 0.3f, attack: 0.4, decay: 0.5, sustain: 0.8f, release: 0.35, lowPass: 5000);
            t.Note(0, 0.9, Waveform.Saw, 120, 360, 0.3f, attack: 0.3, decay: 0.5, sustain: 0.7f, release: 0.35, lowPass: 1500);
            t.Note(0.2, 0.7, Waveform.Sine, 620, 1240, 0.15f, attack: 0.3, decay: 0.4, sustain: 0.7f, release: 0.3);
        }),
        Effect("furnace_fire", 1.6, t =>
        {
            // The overheated furnace breathes fire.
            t.Note(0, 1.0, Waveform.Noise, 1, 1, 0.7f, attack: 0.08, decay: 0.6, sustain: 0.45f, release: 0.5, lowPass: 1200);
            t.Note(0, 1.0, Waveform.Noise, 1, 1, 0.6f, attack: 0.05, decay: 0.6, sustain: 0.5f, release: 0.5, lowPass: 300);
            t.Drum(0, 45, 0.6f, 0.2f, 0.4);
        }),
        Effect("furnace_explode", 0.7, t =>
        {
            t.Drum(0, 50, 1.0f, 0.7f, 0.35);
            t.Note(0, 0.25, Waveform.Noise, 1, 1, 0.55f, attack: 0.002, decay: 0.12, sustain: 0.15f, release: 0.25, lowPass: 2500);
        }),
        Effect("furnace_end", 3.6, t =>
        {
            // The beaten furnace groans down and its iron gives way piece by piece until the last fall.
            t.Note(0, 2.6, Waveform.Saw, 92, 30, 0.5f, attack: 0.1, decay: 1.5, sustain: 0.5f, release: 0.6, vibrato: 0.02, lowPass: 600);
            t.Note(0, 2.6, Waveform.Noise, 1, 1, 0.45f, attack: 0.2, decay: 1.5, sustain: 0.5f, release: 0.6, lowPass: 200);
            double[] falls = [0.4, 0.9, 1.5, 2.1];
            for (var i = 0; i < falls.Length; i++)
            {
                t.Drum(falls[i], 90 - (i * 10), 0.5f - (i * 0.06f), 0.3f, 0.2);
            }

            t.Drum(2.6, 40, 1.0f, 0.5f, 0.6);
            t.Bell(2.6, 110, 0.3f, 0.9);
        }),
    ];

    // Short clicks at fixed places spread over a span, as a fire or a crunch crackles.
    private static void Crackle(Track t, double span, int count, uint seed, float level)
    {
        for (var i = 0; i < count; i++)
        {
            seed = (seed * 1664525u) + 1013904223u;
            var at = span * (i + ((seed >> 8) / (double)(1u << 24))) / count;
            t.Note(at, 0.003, Waveform.Noise, 1, 1, level * (0.4f + (0.6f * (seed & 0xFF) / 255f)), attack: 0.0005, decay: 0.002, sustain: 0, release: 0.004, lowPass: 3500);
        }
    }
}
