/*
 * Builds the generator's clips in memory, each a path with an array of samples, which Program then
 * encodes and writes. MakeAll lists them and goes through Effect, Loop or Music; these give the
 * clip its own Track, run the callback that mixes notes into it, then scale the sum to a fixed
 * peak. As no Track is shared, adding or reordering clips leaves the samples of the others
 * unchanged. Inside one clip, noise notes draw in turn on the Track's single sequence, so swapping
 * them alters the result.
 */
using System;
using System.Collections.Generic;

namespace Brassholm.SoundGen;

/// <summary>
/// Every generated clip: the effects of the main actions and the menus, and the music loops of the title, the levels
/// and the fights. Each is built from notes alone, so the same code always writes the same samples.
/// </summary>
public static partial class Composer
{
    /// <summary>The folder of the effects under content/resources.</summary>
    public const string EffectsFolder = "Sounds/Clips/";

    /// <summary>The folder of the music loops under content/resources.</summary>
    public const string MusicFolder = "Sounds/Music/";

    /// <summary>Every clip the generator writes.</summary>
    public static List<SoundFile> MakeAll() =>
    [
        Effect("jump", 0.16, t => t.Note(0, 0.1, Waveform.Square, 280, 620, 0.5f, decay: 0.05, sustain: 0.3f, lowPass: 3000)),
        Effect("land", 0.14, t => t.Drum(0, 70, 0.9f, 0.35f, 0.1)),
        Effect("death", 0.8, t =>
        {
            // The glide falls by equal ratios, so halfway through its 0.6 seconds it stands near
            // 171 Hz before vibrato, not at the midpoint of 245.
            t.Note(0, 0.6, Waveform.Saw, 420, 70, 0.5f, decay: 0.4, sustain: 0.5f, release: 0.15, vibrato: 0.04, lowPass: 2500);
            t.Drum(0, 55, 0.6f, 0.3f, 0.3);
        }),
        Effect("respawn", 0.6, t =>
        {
            // A rising shimmer: the new player gathers out of the air.
            t.Note(0, 0.35, Waveform.Sine, 260, 1040, 0.3f, attack: 0.05, decay: 0.2, sustain: 0.5f, release: 0.1);
            // The last bell starts at 0.1 + 2 × 0.07 = 0.24 and rings for 0.3 plus a 0.05 release,
            // so it ends at 0.59, just inside the clip. A fourth note would be cut off unless the
            // clip grew too.
            double[] notes = [67, 72, 76];
            for (var i = 0; i < notes.Length; i++)
            {
                t.Bell(0.1 + (i * 0.07), Hz(notes[i]), 0.35f, 0.3);
            }
        }),
        Effect("checkpoint", 0.9, t =>
        {
            t.Bell(0, Hz(76), 0.5f, 0.5);
            t.Bell(0.14, Hz(83), 0.5f, 0.7);
        }),
        Effect("pickup", 0.45, t =>
        {
            // Each note sounds for 0.06 + 0.08 = 0.14 seconds but the next enters after 0.05, so
            // up to three overlap and the run blurs into a chord.
            double[] notes = [72, 76, 79, 84];
            for (var i = 0; i < notes.Length; i++)
            {
                t.Note(i * 0.05, 0.06, Waveform.Triangle, Hz(notes[i]), Hz(notes[i]), 0.5f, decay: 0.05, sustain: 0.2f, release: 0.08);
            }
        }),
        Effect("punch", 0.2, t =>
        {
            // Noise samples come from the Track's sequence and not from the phase, so the two
            // pitches of 1 do not colour the sound; the low-pass does.
            t.Note(0, 0.06, Waveform.Noise, 1, 1, 0.6f, attack: 0.001, decay: 0.03, sustain: 0, release: 0.03, lowPass: 2500);
            t.Note(0, 0.1, Waveform.Sine, 180, 60, 0.8f, attack: 0.001, decay: 0.05, sustain: 0.2f, release: 0.04);
        }),
        Loop("charge_positive", 1.0, t => Hum(t, 110, 3)),
        Loop("charge_negative", 1.0, t => Hum(t, 82.5, 4)),
        Effect("charge_hit", 0.35, t =>
        {
            t.Note(0, 0.2, Waveform.Saw, 660, 330, 0.35f, decay: 0.1, sustain: 0.2f, release: 0.1, lowPass: 3500);
            t.Bell(0, 990, 0.3f, 0.25);
        }),
        Effect("blink", 0.35, t =>
        {
            t.Note(0, 0.22, Waveform.Noise, 1, 1, 0.45f, attack: 0.04, decay: 0.1, sustain: 0.3f, release: 0.08, lowPass: 4000);
            t.Note(0, 0.22, Waveform.Sine, 300, 1400, 0.35f, attack: 0.02, decay: 0.1, sustain: 0.4f, release: 0.08);
        }),
        Loop("staff_beam", 1.0, t =>
        {
            // Two tones a few hertz apart beat against each other: whole cycles in the loop keep it seamless.
            t.Note(0, 1.0, Waveform.Sine, 440, 440, 0.35f, attack: 0, decay: 1, sustain: 1, release: 0);
            // The 4 Hz gap gives four swells in the one-second loop. With attack and release at 0
            // and sustain at 1 the envelope stays flat, so the level does not dip where the loop
            // repeats.
            t.Note(0, 1.0, Waveform.Sine, 444, 444, 0.3f, attack: 0, decay: 1, sustain: 1, release: 0);
            t.Note(0, 1.0, Waveform.Triangle, 220, 220, 0.2f, attack: 0, decay: 1, sustain: 1, release: 0);
        }),
        Effect("staff_start", 0.3, t => t.Note(0, 0.2, Waveform.Triangle, 220, 880, 0.45f, decay: 0.1, sustain: 0.4f, release: 0.08)),
        Effect("charge_loose", 0.3, t => t.Note(0, 0.2, Waveform.Triangle, 700, 200, 0.4f, decay: 0.1, sustain: 0.4f, release: 0.08)),
        Effect("menu_move", 0.06, t => t.Note(0, 0.02, Waveform.Square, 1200, 1200, 0.3f, attack: 0.001, decay: 0.01, sustain: 0, release: 0.02, lowPass: 5000)),
        Effect("menu_choose", 0.25, t =>
        {
            t.Note(0, 0.05, Waveform.Square, Hz(72), Hz(72), 0.3f, decay: 0.04, sustain: 0.3f, release: 0.03, lowPass: 4000);
            t.Note(0.07, 0.08, Waveform.Square, Hz(79), Hz(79), 0.3f, decay: 0.05, sustain: 0.3f, release: 0.05, lowPass: 4000);
        }),
        Effect("menu_back", 0.2, t =>
        {
            // Falls seven semitones, from 74 to 67, where menu_choose rises by seven, from 72 to
            // 79.
            t.Note(0, 0.05, Waveform.Square, Hz(74), Hz(74), 0.3f, decay: 0.04, sustain: 0.3f, release: 0.03, lowPass: 4000);
            t.Note(0.07, 0.07, Waveform.Square, Hz(67), Hz(67), 0.3f, decay: 0.05, sustain: 0.3f, release: 0.05, lowPass: 4000);
        }),
        Loop("gramophone", 12 * 60 / 126.0, t => GramophoneRecord(t, 60 / 126.0)),
        Effect("thunder", 2.8, t =>
        {
            // A crack close by, then the roll going away over the hills.
            t.Note(0, 0.1, Waveform.Noise, 1, 1, 0.5f, attack: 0.002, decay: 0.05, sustain: 0.2f, release: 0.1, lowPass: 3000);
            // The roll lasts longest: 0.05 + 1.7 + a release of 0.9 ends at 2.65, which the clip's
            // 2.8 seconds must cover.
            t.Note(0.05, 1.7, Waveform.Noise, 1, 1, 0.9f, attack: 0.05, decay: 0.9, sustain: 0.3f, release: 0.9, lowPass: 160);
            t.Note(0.05, 1.5, Waveform.Sine, 42, 30, 0.35f, attack: 0.05, decay: 0.8, sustain: 0.3f, release: 0.8);
            t.Drum(0.5, 38, 0.4f, 0.05f, 0.5);
            t.Drum(1.1, 34, 0.3f, 0.05f, 0.6);
        }),
        Music("title_theme", 72, TitleTheme),
        Music("level_theme", 104, LevelTheme),
        Music("fight_theme", 144, FightTheme),
        .. FurnaceEffects(),
        .. CreatureEffects(),
    ];

    /// <summary>The frequency of a note by its number on the keyboard (69 is the A of 440 Hz).</summary>
    public static double Hz(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>
    /// Makes a clip that plays once: the Track does not wrap, so whatever a note adds past the
    /// given seconds is dropped.
    /// </summary>
    private static SoundFile Effect(string name, double seconds, Action<Track> play)
    {
        var track = new Track(seconds);
        play(track);
        // Scaling comes last because the mixed sum may exceed 1. It also means the levels in a
        // callback only balance its notes against each other: doubling all of them gives the same
        // clip.
        return new SoundFile(EffectsFolder + name + ".wav", track.Normalized(0.8f));
    }

    /// <summary>
    /// Differs from Effect in that tails past the end are added to the start, and in a lower peak
    /// of 0.7. A steady tone needs a whole number of cycles in the given seconds to meet itself at
    /// the join.
    /// </summary>
    private static SoundFile Loop(string name, double seconds, Action<Track> play)
    {
        var track = new Track(seconds, loop: true);
        play(track);
        return new SoundFile(EffectsFolder + name + ".wav", track.Normalized(0.7f));
    }

    // Four bars of four beats, every note wrapped into the loop.
    private static SoundFile Music(string name, double tempo, Action<Track, double> play)
    {
        // Tempo is in beats a minute: 72 gives a beat of about 0.833 seconds and a loop of 16 ×
        // 0.833 = 13.33. The themes lay out 16 beats to match; a longer one would wrap onto its
        // own opening.
        var beat = 60 / tempo;
        var track = new Track(16 * beat, loop: true);
        play(track, beat);
        return new SoundFile(MusicFolder + name + ".wav", track.Normalized(0.7f));
    }

    // A charged buzz: whole cycles of a saw and its fifth in one second, with a slow swell.
    private static void Hum(Track t, double hertz, int swells)
    {
        // The length is fixed at one second, so callers pass a loop of 1.0 or the buzz would stop
        // short or overlap itself.
        t.Note(0, 1.0, Waveform.Saw, hertz, hertz, 0.4f, attack: 0, decay: 1, sustain: 1, release: 0, lowPass: 900);
        t.Note(0, 1.0, Waveform.Saw, hertz * 1.5, hertz * 1.5, 0.2f, attack: 0, decay: 1, sustain: 1, release: 0, lowPass: 900);
        for (var i = 0; i < swells; i++)
        {
            // Each pulse takes 0.5 + 0.4 = 0.9 of its share of the second, so it fades before the
            // next begins: with 3 swells they start at 0, 0.333 and 0.667 and last 0.3. The cast
            // matters, as whole-number division would put every start at 0.
            t.Note(i / (double)swells, 0.5 / swells, Waveform.Sine, hertz * 4, hertz * 4, 0.15f, attack: 0.1 / swells, decay: 0.2, sustain: 0.5f, release: 0.4 / swells);
        }
    }

    // A waltz as an old record plays it: thin, with no deep bass, under a soft hiss and the crackle of the groove.
    private static void GramophoneRecord(Track t, double beat)
    {
        // One root, one chord and three melody notes for each of the four bars. Their 4 × 3 beats
        // must agree with the 12 beats MakeAll gives the loop.
        double[] roots = [55, 50, 48, 50];
        double[][] chords = [[59, 62, 67], [57, 60, 66], [55, 60, 64], [57, 62, 66]];
        double[] melody = [74, 71, 74, 76, 72, 69, 72, 74, 71, 67, 71, 72];
        for (var bar = 0; bar < 4; bar++)
        {
            var at = bar * 3 * beat;
            // The root sounds on the first beat alone; the loop below puts the chord on the second
            // and third, which makes the waltz.
            t.Note(at, 0.6 * beat, Waveform.Triangle, Hz(roots[bar]), Hz(roots[bar]), 0.4f, decay: 0.2, sustain: 0.3f, release: 0.08, lowPass: 1800);
            for (var b = 1; b < 3; b++)
            {
                foreach (var note in chords[bar])
                {
                    t.Note(at + (b * beat), 0.35 * beat, Waveform.Square, Hz(note), Hz(note), 0.07f, decay: 0.1, sustain: 0.2f, release: 0.06, lowPass: 1600);
                }
            }

            for (var n = 0; n < 3; n++)
            {
                var note = melody[(bar * 3) + n];
                // The last note runs to 11.9 beats plus its release, about 5.77 seconds in a loop
                // of 5.71, and the rest wraps to the start.
                t.Note(at + (n * beat), 0.9 * beat, Waveform.Triangle, Hz(note), Hz(note), 0.3f, attack: 0.02, decay: 0.4, sustain: 0.5f, release: 0.1, vibrato: 0.004, lowPass: 2400);
            }
        }

        var length = 12 * beat;
        t.Note(0, length, Waveform.Noise, 1, 1, 0.05f, attack: 0, decay: 1, sustain: 1, release: 0, lowPass: 3000);

        // The groove's clicks, at fixed places spread over the loop.
        var seed = 7u;
        for (var i = 0; i < 28; i++)
        {
            seed = (seed * 1664525u) + 1013904223u;
            // The span is cut into 28 equal slots with one click in each. The seed's upper 24 bits
            // give a fraction from 0 up to but not including 1 for the place in the slot, so
            // clicks look random yet stay in order and never bunch up.
            var at = length * (i + ((seed >> 8) / (double)(1u << 24))) / 28;
            // The seed's low byte sets the loudness, from 0.25 to 0.55.
            t.Note(at, 0.002, Waveform.Noise, 1, 1, 0.25f + (0.3f * (seed & 0xFF) / 255f), attack: 0.0005, decay: 0.001, sustain: 0, release: 0.003, lowPass: 6000);
        }
    }

    // Slow chords under a bell melody: A minor, F, C, G.
    private static void TitleTheme(Track t, double beat)
    {
        double[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
        double[] melody = [76, 72, 74, 71, 72, 69, 71, 67, 69, 64, 67, 72, 74, 71, 67, 71];
        for (var bar = 0; bar < 4; bar++)
        {
            foreach (var note in chords[bar])
            {
                // The release of 0.6 seconds carries each chord into the next bar, and the fourth
                // chord into the first when the loop wraps.
                t.Note(bar * 4 * beat, 4 * beat, Waveform.Triangle, Hz(note), Hz(note), 0.16f, attack: 0.4, decay: 1.5, sustain: 0.7f, release: 0.6, lowPass: 1500);
            }

            // Takes the first note of the chord as its root, an octave down (57 becomes 45), so a
            // reordered chord would change the bass.
            t.Note(bar * 4 * beat, 3.5 * beat, Waveform.Sine, Hz(chords[bar][0] - 12), Hz(chords[bar][0] - 12), 0.3f, attack: 0.05, decay: 1, sustain: 0.6f, release: 0.4);
        }

        for (var i = 0; i < melody.Length; i++)
        {
            // Sixteen notes, one a beat, each ringing 1.2 beats so that it overlaps its successor.
            t.Bell(i * beat, Hz(melody[i]), 0.22f, 1.2 * beat);
        }
    }

    // A walking bass, a plucked arpeggio and a light hat: D minor, B flat, F, C.
    private static void LevelTheme(Track t, double beat)
    {
        double[] roots = [50, 46, 53, 48];
        for (var bar = 0; bar < 4; bar++)
        {
            var root = roots[bar];
            // Offsets in semitones: the root an octave down twice, then the fifth and the second
            // above it. Root 50 gives 38, 38, 45, 40.
            double[] bass = [root - 12, root - 12, root - 5, root - 10];
            double[] arpeggio = [root, root + 3, root + 7, root + 12, root + 7, root + 3, root + 7, root + 10];
            if (bar == 1 || bar == 2)
            {
                // Bars 1 and 2 take the major third (+4) and major seventh (+11) in place of +3
                // and +10: root 46 gives 46, 50, 53, 58, 53, 50, 53, 57.
                arpeggio = [root, root + 4, root + 7, root + 12, root + 7, root + 4, root + 7, root + 11];
            }

            for (var b = 0; b < 4; b++)
            {
                var at = ((bar * 4) + b) * beat;
                t.Note(at, 0.8 * beat, Waveform.Triangle, Hz(bass[b]), Hz(bass[b]), 0.45f, decay: 0.3, sustain: 0.5f, release: 0.1);
                // The hat falls half a beat after each bass note.
                t.Note(at + (beat / 2), 0.03, Waveform.Noise, 1, 1, 0.12f, attack: 0.001, decay: 0.02, sustain: 0, release: 0.02, lowPass: 8000);
            }

            for (var n = 0; n < 8; n++)
            {
                var at = ((bar * 4) + (n * 0.5)) * beat;
                // Raised an octave, which keeps the arpeggio clear of the bass below the root.
                t.Note(at, 0.35 * beat, Waveform.Square, Hz(arpeggio[n] + 12), Hz(arpeggio[n] + 12), 0.1f, decay: 0.12, sustain: 0.1f, release: 0.08, lowPass: 2200);
            }
        }
    }

    // Driving eighths in E minor with a kick and snare, and a lead over the second half.
    private static void FightTheme(Track t, double beat)
    {
        double[] roots = [40, 40, 36, 38];
        double[] lead = [64, 67, 71, 69, 67, 66, 64, 62];
        for (var bar = 0; bar < 4; bar++)
        {
            for (var n = 0; n < 8; n++)
            {
                var at = ((bar * 4) + (n * 0.5)) * beat;
                // The fourth and eighth notes of the bar jump up a fifth: 40 becomes 47.
                var note = roots[bar] + (n % 4 == 3 ? 7 : 0);
                t.Note(at, 0.4 * beat, Waveform.Saw, Hz(note), Hz(note), 0.35f, decay: 0.1, sustain: 0.4f, release: 0.05, lowPass: 900);
            }

            for (var b = 0; b < 4; b++)
            {
                var at = ((bar * 4) + b) * beat;
                // Kick on the first and third beats, a noise snare on the second and fourth.
                if (b % 2 == 0)
                {
                    t.Drum(at, 55, 0.7f, 0.15f, 0.2);
                }
                else
                {
                    t.Note(at, 0.08, Waveform.Noise, 1, 1, 0.35f, attack: 0.001, decay: 0.05, sustain: 0, release: 0.05, lowPass: 5000);
                }
            }
        }

        for (var i = 0; i < lead.Length; i++)
        {
            // Starts at beat 8, so its eight notes fill bars 2 and 3; a ninth would wrap onto the
            // opening.
            t.Note((8 + i) * beat, 0.9 * beat, Waveform.Square, Hz(lead[i]), Hz(lead[i]), 0.12f, decay: 0.3, sustain: 0.5f, release: 0.1, vibrato: 0.006, lowPass: 2800);
        }
    }
}
