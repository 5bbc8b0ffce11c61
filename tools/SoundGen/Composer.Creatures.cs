using System.Collections.Generic;

namespace Brassholm.SoundGen;

/// <summary>
/// The creatures met on the way: the little volt walker of tin and springs, and the soldier in his armour, whose voice
/// lies low and short so that a chase stays under the music.
/// </summary>
public static partial class Composer
{
    private static IEnumerable<SoundFile> CreatureEffects() =>
    [
        Effect("walker_step", 0.09, t =>
        {
            t.Note(0, 0.012, Waveform.Square, 950, 700, 0.3f, attack: 0.001, decay: 0.008, sustain: 0, release: 0.02, lowPass: 4000);
            t.Drum(0, 210, 0.3f, 0.25f, 0.04);
        }),
        Effect("walker_clank", 0.3, t =>
        {
            t.Drum(0, 110, 0.7f, 0.5f, 0.12);
            t.Bell(0, 430, 0.25f, 0.18);
        }),
        Effect("walker_fold", 0.35, t =>
        {
            // A spring wound down, then the shell clicking shut.
            t.Note(0, 0.2, Waveform.Square, 520, 230, 0.25f, attack: 0.01, decay: 0.15, sustain: 0.5f, release: 0.04, lowPass: 1800);
            t.Drum(0.22, 160, 0.4f, 0.4f, 0.05);
        }),
        Effect("walker_unfold", 0.35, t =>
        {
            t.Drum(0, 160, 0.35f, 0.35f, 0.05);
            t.Note(0.04, 0.2, Waveform.Square, 230, 520, 0.25f, attack: 0.01, decay: 0.15, sustain: 0.5f, release: 0.04, lowPass: 1800);
        }),
        Loop("walker_hum_positive", 1.0, t => Hum(t, 220, 4)),
        Loop("walker_hum_negative", 1.0, t => Hum(t, 180, 5)),
        Effect("soldier_step", 0.14, t =>
        {
            // A boot and the rattle of the armour on it.
            t.Drum(0, 90, 0.6f, 0.35f, 0.08);
            t.Bell(0.01, 880, 0.06f, 0.08);
        }),
        Effect("soldier_land", 0.3, t =>
        {
            t.Drum(0, 70, 0.85f, 0.45f, 0.14);
            t.Bell(0.01, 760, 0.08f, 0.15);
            t.Bell(0.03, 1040, 0.06f, 0.12);
        }),
        Effect("soldier_growl", 0.8, t =>
        {
            t.Note(0, 0.55, Waveform.Saw, 96, 82, 0.45f, attack: 0.08, decay: 0.4, sustain: 0.6f, release: 0.2, vibrato: 0.04, lowPass: 700);
            t.Note(0, 0.5, Waveform.Noise, 1, 1, 0.15f, attack: 0.08, decay: 0.3, sustain: 0.5f, release: 0.2, lowPass: 900);
        }),
        Effect("soldier_shout", 0.5, t =>
        {
            // The soldier sees the player and runs.
            t.Note(0, 0.3, Waveform.Saw, 170, 235, 0.45f, attack: 0.02, decay: 0.2, sustain: 0.6f, release: 0.12, vibrato: 0.02, lowPass: 1300);
            t.Note(0, 0.3, Waveform.Noise, 1, 1, 0.12f, attack: 0.02, decay: 0.2, sustain: 0.4f, release: 0.1, lowPass: 1500);
        }),
        Effect("soldier_attack", 0.4, t =>
        {
            // A blade swung, then the armour's clank.
            t.Note(0, 0.16, Waveform.Noise, 1, 1, 0.45f, attack: 0.06, decay: 0.08, sustain: 0.3f, release: 0.06, lowPass: 3000);
            t.Bell(0.16, 620, 0.25f, 0.2);
            t.Drum(0.16, 120, 0.4f, 0.3f, 0.08);
        }),
        Effect("soldier_jump", 0.3, t =>
        {
            t.Note(0, 0.12, Waveform.Saw, 150, 195, 0.35f, attack: 0.01, decay: 0.08, sustain: 0.4f, release: 0.08, lowPass: 1100);
            t.Note(0, 0.1, Waveform.Noise, 1, 1, 0.15f, attack: 0.01, decay: 0.06, sustain: 0.3f, release: 0.06, lowPass: 1500);
        }),
        Effect("soldier_give_up", 0.8, t =>
        {
            t.Note(0, 0.55, Waveform.Saw, 160, 92, 0.4f, attack: 0.04, decay: 0.4, sustain: 0.5f, release: 0.2, vibrato: 0.03, lowPass: 900);
        }),
        Effect("soldier_death", 1.1, t =>
        {
            // A last cry, and the armour falling apart on the stones.
            t.Note(0, 0.5, Waveform.Saw, 210, 70, 0.45f, attack: 0.02, decay: 0.3, sustain: 0.5f, release: 0.2, vibrato: 0.04, lowPass: 1200);
            double[] pieces = [0.45, 0.58, 0.7, 0.86];
            for (var i = 0; i < pieces.Length; i++)
            {
                t.Drum(pieces[i], 100 + (i * 15), 0.4f, 0.3f, 0.08);
                t.Bell(pieces[i], 700 + (i * 130), 0.07f, 0.12);
            }
        }),
    ];
}
