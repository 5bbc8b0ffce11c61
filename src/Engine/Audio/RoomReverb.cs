/*
 * Turns the dry bus of a mix buffer into that bus plus its room sound, working sample by sample
 * and overwriting the input. The constructor sizes the buffers once from the sample rate, and
 * Configure turns room settings into the gains, delays and coefficients that Process only reads.
 * Process carries the ring, line, all-pass and filter state from one call to the next, so
 * consecutive buffers must arrive in order to form one continuous signal. Configure ends with
 * Clear, so a settings change drops the tail; Mixer also calls Clear before the first heard buffer
 * after unheard sound. Nothing here locks, so these calls must not overlap.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brassholm.Engine;

/// <summary>
/// The listener's room reverb on I3DL2 parameters, run on the audio thread over interleaved stereo in place:
/// out = dry × input + early reflections + late reverb. The reflected path is shaped by the room HF and LF levels;
/// early reflections are a tapped delay line after the reflections delay; the late reverb is an eight-line feedback
/// delay network behind a chain of diffusing all-passes, each line's loop gain set so that the tail falls 60 dB in the
/// decay time, with a one-pole low-pass in each loop giving the HF decay ratio.
/// </summary>
internal sealed class RoomReverb
{
    /// <summary>
    /// Process unrolls exactly this many lines by hand and its Normal constant is 1/sqrt(8), so
    /// changing the count means rewriting that loop too.
    /// </summary>
    private const int LineCount = 8;
    /// <summary>
    /// Must stay a power of two for the mask below to work. At 48 kHz it holds about 0.68 s, and a
    /// delay longer than the ring would wrap round and read a newer sample.
    /// </summary>
    private const int DelayRingSize = 32768;
    /// <summary>
    /// Masking also wraps negative indices: cursor 5 minus a delay of 10 gives -5, which becomes
    /// 32763.
    /// </summary>
    private const int DelayRingMask = DelayRingSize - 1;

    // Mutually prime lengths (samples at 48 kHz, 25–45 ms) so the lines' echoes do not pile up.
    private static readonly int[] BaseLengths = [1201, 1327, 1453, 1579, 1733, 1867, 1999, 2137];
    /// <summary>
    /// The four all-passes run in series, in this order, and Process names each one, so the count
    /// is fixed there as well.
    /// </summary>
    private static readonly int[] AllPassLengths = [227, 173, 383, 293];

    // Early reflections: offsets after the first reflection (seconds) and relative gains.
    private static readonly float[] TapSeconds = [0f, 0.0031f, 0.0059f, 0.0083f, 0.0117f, 0.0139f, 0.0173f, 0.0197f];
    /// <summary>
    /// Even entries feed the left output and odd ones the right, so the echoes alternate between
    /// sides as they fade.
    /// </summary>
    private static readonly float[] TapGains = [1f, 0.84f, 0.71f, 0.6f, 0.5f, 0.42f, 0.36f, 0.3f];

    private readonly int sampleRate;
    private readonly float[][] lines = new float[LineCount][];
    private readonly int[] lengths = new int[LineCount];
    private readonly int[] cursors = new int[LineCount];
    private readonly float[] loopGains = new float[LineCount];
    /// <summary>
    /// One low-pass coefficient per line, since a longer line makes fewer passes per second and
    /// must lose more treble on each.
    /// </summary>
    private readonly float[] dampCoefficients = new float[LineCount];
    private readonly float[] dampStates = new float[LineCount];
    private readonly float[][] allPasses = new float[AllPassLengths.Length][];
    private readonly int[] allPassCursors = new int[AllPassLengths.Length];
    private readonly int[] tapDelays = new int[TapSeconds.Length];
    private readonly float[] delayRing = new float[DelayRingSize];
    private readonly float tapNormal;
    private int ringCursor;
    private int lateDelay;
    private float dryGain = 1f;
    private float earlyGain;
    private float lateGain;
    private float allPassCoefficient;
    private float roomHFCoefficient;
    private float roomHFState;
    private float roomLFCoefficient;
    /// <summary>
    /// Stored as gain minus one because Process adds this share of the low-passed signal to the
    /// signal itself; 0 leaves the bass unchanged.
    /// </summary>
    private float roomLFGainMinusOne;
    private float roomLFState;

    public RoomReverb(int sampleRate)
    {
        this.sampleRate = sampleRate;
        var scale = sampleRate / 48000.0;
        for (var i = 0; i < LineCount; i++)
        {
            // Sized for the longest length Configure can pick, which is at full density, so a
            // settings change never allocates on the audio thread.
            lines[i] = new float[(int)Math.Ceiling(BaseLengths[i] * scale) + 1];
        }

        for (var i = 0; i < AllPassLengths.Length; i++)
        {
            // At least one slot, because AllPass reads and writes a slot even at a very low sample
            // rate.
            allPasses[i] = new float[Math.Max(1, (int)(AllPassLengths[i] * scale))];
        }

        var sum = 0f;
        foreach (var gain in TapGains)
        {
            sum += gain * gain;
        }

        // Brings the average energy of the taps per side to 1. The squares of the gains sum to
        // about 3.216, half of that is 1.608, and the factor comes to about 0.789.
        tapNormal = 1f / MathF.Sqrt(sum / 2f);
        // Comes last because it needs the allocated lines and tapNormal.
        Configure(RoomReverbSettings.Default);
    }

    /// <summary>The settings in use.</summary>
    public RoomReverbSettings Settings { get; private set; }

    /// <summary>Takes new settings (clamped into range) and clears the tail.</summary>
    public void Configure(RoomReverbSettings settings)
    {
        // Everything below relies on clamped values, including the divisions by the decay time and
        // the HF ratio.
        settings = settings.Clamped();
        Settings = settings;
        var room = RoomReverbSettings.MillibelsToGain(settings.Room);
        dryGain = RoomReverbSettings.MillibelsToGain(settings.DryLevel);
        earlyGain = room * RoomReverbSettings.MillibelsToGain(settings.ReflectionsLevel) * tapNormal;

        // Each line is fed and read once per output side; 1/sqrt(lines) keeps the first echoes at the late level.
        lateGain = room * RoomReverbSettings.MillibelsToGain(settings.ReverbLevel) / MathF.Sqrt(LineCount);

        var reflections = (int)MathF.Round(settings.ReflectionsDelay * sampleRate);
        for (var i = 0; i < TapSeconds.Length; i++)
        {
            // Counted from the direct sound: with no reflections delay, the second tap lands at
            // 0.0031 × 48000, rounded to 149 samples.
            tapDelays[i] = reflections + (int)MathF.Round(TapSeconds[i] * sampleRate);
        }

        // The reverb delay counts from the first reflection, not from the direct sound, so both
        // delays add up.
        lateDelay = reflections + (int)MathF.Round(settings.ReverbDelay * sampleRate);

        var hfOmega = 2.0 * Math.PI * settings.HFReference / sampleRate;
        roomHFCoefficient = OnePoleForGain(RoomReverbSettings.MillibelsToGain(settings.RoomHF), hfOmega);
        // A plain one-pole low-pass at the LF reference; its output is what the shelf in Process
        // boosts or cuts.
        roomLFCoefficient = (float)Math.Exp(-2.0 * Math.PI * settings.LFReference / sampleRate);
        roomLFGainMinusOne = RoomReverbSettings.MillibelsToGain(settings.RoomLF) - 1f;

        // Density shortens the lines (more modes per second at 100 %), diffusion sets the all-pass smearing.
        var lengthScale = (0.4 + (0.6 * settings.Density / 100.0)) * sampleRate / 48000.0;
        // Reaches 0.7 at 100 % diffusion; it has to stay below 1 or the all-pass feedback would
        // not die away.
        allPassCoefficient = 0.7f * settings.Diffusion / 100f;
        for (var i = 0; i < LineCount; i++)
        {
            // At 48 kHz the 1201-sample line stays 1201 at density 100 and becomes 480 at density
            // 0. The upper bound matters because Process indexes the lines without bounds checks.
            var length = Math.Clamp((int)Math.Round(BaseLengths[i] * lengthScale), 16, lines[i].Length);
            lengths[i] = length;
            // The exponent of ten lost per sample: over the decay time it adds up to -3, a factor
            // of 0.001 or 60 dB. A 1201-sample line with a 1.5 s decay gets a gain of about 0.891
            // per pass.
            var perSample = -3.0 / (sampleRate * (double)settings.DecayTime);
            var gain = Math.Pow(10.0, perSample * length);
            // A ratio of 0.5 doubles the exponent, so treble dies in half the time. A ratio above
            // 1 makes hfGain exceed gain, and OnePoleForGain then returns 0, so treble decays just
            // like the rest.
            var hfGain = Math.Pow(10.0, perSample * length / settings.DecayHFRatio);
            loopGains[i] = (float)gain;
            dampCoefficients[i] = OnePoleForGain((float)(hfGain / gain), hfOmega);
        }

        // Old samples and cursors belong to the previous lengths; a cursor could even lie beyond a
        // line that has become shorter.
        Clear();
    }

    /// <summary>Empties every delay line, so the next use starts without an old tail.</summary>
    public void Clear()
    {
        // Only signal state is emptied here; lengths, gains and coefficients stay, so Process can
        // go on without another Configure.
        foreach (var line in lines)
        {
            Array.Clear(line);
        }

        foreach (var allPass in allPasses)
        {
            Array.Clear(allPass);
        }

        Array.Clear(delayRing);
        Array.Clear(cursors);
        Array.Clear(allPassCursors);
        Array.Clear(dampStates);
        ringCursor = 0;
        roomHFState = 0f;
        roomLFState = 0f;
    }

    /// <summary>Reverberates interleaved stereo in place.</summary>
    /// <remarks>
    /// The eight lines and four all-passes are unrolled into locals for the buffer; the arithmetic and its order are
    /// those of one line at a time, so the result is the same to the bit.
    /// </remarks>
    public void Process(Span<float> stereo)
    {
        // These references skip array bounds checks, so each cursor must stay below its length and
        // each length within its array.
        ref var ring = ref MemoryMarshal.GetArrayDataReference(delayRing);
        ref var line0 = ref MemoryMarshal.GetArrayDataReference(lines[0]);
        ref var line1 = ref MemoryMarshal.GetArrayDataReference(lines[1]);
        ref var line2 = ref MemoryMarshal.GetArrayDataReference(lines[2]);
        ref var line3 = ref MemoryMarshal.GetArrayDataReference(lines[3]);
        ref var line4 = ref MemoryMarshal.GetArrayDataReference(lines[4]);
        ref var line5 = ref MemoryMarshal.GetArrayDataReference(lines[5]);
        ref var line6 = ref MemoryMarshal.GetArrayDataReference(lines[6]);
        ref var line7 = ref MemoryMarshal.GetArrayDataReference(lines[7]);
        ref var pass0 = ref MemoryMarshal.GetArrayDataReference(allPasses[0]);
        ref var pass1 = ref MemoryMarshal.GetArrayDataReference(allPasses[1]);
        ref var pass2 = ref MemoryMarshal.GetArrayDataReference(allPasses[2]);
        ref var pass3 = ref MemoryMarshal.GetArrayDataReference(allPasses[3]);
        int n0 = lengths[0], n1 = lengths[1], n2 = lengths[2], n3 = lengths[3];
        int n4 = lengths[4], n5 = lengths[5], n6 = lengths[6], n7 = lengths[7];
        int c0 = cursors[0], c1 = cursors[1], c2 = cursors[2], c3 = cursors[3];
        int c4 = cursors[4], c5 = cursors[5], c6 = cursors[6], c7 = cursors[7];
        int p0 = allPassCursors[0], p1 = allPassCursors[1], p2 = allPassCursors[2], p3 = allPassCursors[3];
        int m0 = allPasses[0].Length, m1 = allPasses[1].Length, m2 = allPasses[2].Length, m3 = allPasses[3].Length;
        float s0 = dampStates[0], s1 = dampStates[1], s2 = dampStates[2], s3 = dampStates[3];
        float s4 = dampStates[4], s5 = dampStates[5], s6 = dampStates[6], s7 = dampStates[7];
        float d0 = dampCoefficients[0], d1 = dampCoefficients[1], d2 = dampCoefficients[2], d3 = dampCoefficients[3];
        float d4 = dampCoefficients[4], d5 = dampCoefficients[5], d6 = dampCoefficients[6], d7 = dampCoefficients[7];
        float g0 = loopGains[0], g1 = loopGains[1], g2 = loopGains[2], g3 = loopGains[3];
        float g4 = loopGains[4], g5 = loopGains[5], g6 = loopGains[6], g7 = loopGains[7];
        int t0 = tapDelays[0], t1 = tapDelays[1], t2 = tapDelays[2], t3 = tapDelays[3];
        int t4 = tapDelays[4], t5 = tapDelays[5], t6 = tapDelays[6], t7 = tapDelays[7];
        float w0 = TapGains[0], w1 = TapGains[1], w2 = TapGains[2], w3 = TapGains[3];
        float w4 = TapGains[4], w5 = TapGains[5], w6 = TapGains[6], w7 = TapGains[7];
        var cursor = ringCursor;
        var hfState = roomHFState;
        var lfState = roomLFState;
        var hfCoefficient = roomHFCoefficient;
        var lfCoefficient = roomLFCoefficient;
        var lfGain = roomLFGainMinusOne;
        var allPass = allPassCoefficient;
        var late = lateDelay;
        var dry = dryGain;
        var early = earlyGain;
        var tail = lateGain;
        const float Normal = 0.35355339f;

        // An odd last sample has no partner and is left as it was.
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var left = stereo[i];
            var right = stereo[i + 1];

            // The reflected path: room HF as a low-pass, room LF as a low shelf.
            var x = (left + right) * 0.5f;
            // With a coefficient of 0 this passes x through unchanged; nearer 1 it follows x more
            // slowly and removes more treble.
            hfState = x + (hfCoefficient * (hfState - x));
            x = hfState;
            lfState = x + (lfCoefficient * (lfState - x));
            x += lfGain * lfState;

            // The cursor moves before the write, so a delay of 0 reads the sample just stored and
            // a delay of d reads the one from d samples ago.
            cursor = (cursor + 1) & DelayRingMask;
            Unsafe.Add(ref ring, cursor) = x;

            var earlyLeft = 0f;
            var earlyRight = 0f;
            earlyLeft += Unsafe.Add(ref ring, (cursor - t0) & DelayRingMask) * w0;
            earlyRight += Unsafe.Add(ref ring, (cursor - t1) & DelayRingMask) * w1;
            earlyLeft += Unsafe.Add(ref ring, (cursor - t2) & DelayRingMask) * w2;
            earlyRight += Unsafe.Add(ref ring, (cursor - t3) & DelayRingMask) * w3;
            earlyLeft += Unsafe.Add(ref ring, (cursor - t4) & DelayRingMask) * w4;
            earlyRight += Unsafe.Add(ref ring, (cursor - t5) & DelayRingMask) * w5;
            earlyLeft += Unsafe.Add(ref ring, (cursor - t6) & DelayRingMask) * w6;
            earlyRight += Unsafe.Add(ref ring, (cursor - t7) & DelayRingMask) * w7;

            var diffused = Unsafe.Add(ref ring, (cursor - late) & DelayRingMask);
            diffused = AllPass(ref pass0, ref p0, m0, allPass, diffused);
            diffused = AllPass(ref pass1, ref p1, m1, allPass, diffused);
            diffused = AllPass(ref pass2, ref p2, m2, allPass, diffused);
            diffused = AllPass(ref pass3, ref p3, m3, allPass, diffused);

            // Each slot is read here and overwritten later at the same cursor, which makes the
            // delay exactly the line's length.
            var o0 = Unsafe.Add(ref line0, c0);
            var o1 = Unsafe.Add(ref line1, c1);
            var o2 = Unsafe.Add(ref line2, c2);
            var o3 = Unsafe.Add(ref line3, c3);
            var o4 = Unsafe.Add(ref line4, c4);
            var o5 = Unsafe.Add(ref line5, c5);
            var o6 = Unsafe.Add(ref line6, c6);
            var o7 = Unsafe.Add(ref line7, c7);
            var lateLeft = 0f;
            var lateRight = 0f;
            // Taken before damping and loop gain, so the first echo of each line comes out at full
            // level. Separate lines for each side keep left and right different although the input
            // is mono.
            lateLeft += o0;
            lateRight += o1;
            lateLeft += o2;
            lateRight += o3;
            lateLeft += o4;
            lateRight += o5;
            lateLeft += o6;
            lateRight += o7;

            // Damping and then loop gain apply once per trip round the loop, which is what makes
            // the decay build up pass by pass.
            s0 = o0 + (d0 * (s0 - o0));
            s1 = o1 + (d1 * (s1 - o1));
            s2 = o2 + (d2 * (s2 - o2));
            s3 = o3 + (d3 * (s3 - o3));
            s4 = o4 + (d4 * (s4 - o4));
            s5 = o5 + (d5 * (s5 - o5));
            s6 = o6 + (d6 * (s6 - o6));
            s7 = o7 + (d7 * (s7 - o7));
            var v0 = s0 * g0;
            var v1 = s1 * g1;
            var v2 = s2 * g2;
            var v3 = s3 * g3;
            var v4 = s4 * g4;
            var v5 = s5 * g5;
            var v6 = s6 * g6;
            var v7 = s7 * g7;

            // Orthogonal 8-point Walsh-Hadamard mixing, normalised so the loop keeps energy.
            (v0, v1) = (v0 + v1, v0 - v1);
            (v2, v3) = (v2 + v3, v2 - v3);
            (v4, v5) = (v4 + v5, v4 - v5);
            (v6, v7) = (v6 + v7, v6 - v7);
            (v0, v2) = (v0 + v2, v0 - v2);
            (v1, v3) = (v1 + v3, v1 - v3);
            (v4, v6) = (v4 + v6, v4 - v6);
            (v5, v7) = (v5 + v7, v5 - v7);
            (v0, v4) = (v0 + v4, v0 - v4);
            (v1, v5) = (v1 + v5, v1 - v5);
            (v2, v6) = (v2 + v6, v2 - v6);
            (v3, v7) = (v3 + v7, v3 - v7);

            // The new input joins after the mixing, with the signs + + - - + + - -, so each side's
            // four lines get two of each sign.
            var negative = -diffused;
            Unsafe.Add(ref line0, c0) = (v0 * Normal) + diffused;
            Unsafe.Add(ref line1, c1) = (v1 * Normal) + diffused;
            Unsafe.Add(ref line2, c2) = (v2 * Normal) + negative;
            Unsafe.Add(ref line3, c3) = (v3 * Normal) + negative;
            Unsafe.Add(ref line4, c4) = (v4 * Normal) + diffused;
            Unsafe.Add(ref line5, c5) = (v5 * Normal) + diffused;
            Unsafe.Add(ref line6, c6) = (v6 * Normal) + negative;
            Unsafe.Add(ref line7, c7) = (v7 * Normal) + negative;
            // Wraps at the configured length, not at the array's end, since a lower density uses
            // only the front of the line.
            c0 = c0 + 1 >= n0 ? 0 : c0 + 1;
            c1 = c1 + 1 >= n1 ? 0 : c1 + 1;
            c2 = c2 + 1 >= n2 ? 0 : c2 + 1;
            c3 = c3 + 1 >= n3 ? 0 : c3 + 1;
            c4 = c4 + 1 >= n4 ? 0 : c4 + 1;
            c5 = c5 + 1 >= n5 ? 0 : c5 + 1;
            c6 = c6 + 1 >= n6 ? 0 : c6 + 1;
            c7 = c7 + 1 >= n7 ? 0 : c7 + 1;

            // The direct sound keeps its stereo image from the saved left and right; only the
            // reflected path was folded to mono.
            stereo[i] = (left * dry) + (earlyLeft * early) + (lateLeft * tail);
            stereo[i + 1] = (right * dry) + (earlyRight * early) + (lateRight * tail);
        }

        // The locals must all go back to the fields, or the next buffer would resume from stale
        // positions and break the tail at the boundary.
        ringCursor = cursor;
        roomHFState = hfState;
        roomLFState = lfState;
        (cursors[0], cursors[1], cursors[2], cursors[3]) = (c0, c1, c2, c3);
        (cursors[4], cursors[5], cursors[6], cursors[7]) = (c4, c5, c6, c7);
        (allPassCursors[0], allPassCursors[1], allPassCursors[2], allPassCursors[3]) = (p0, p1, p2, p3);
        (dampStates[0], dampStates[1], dampStates[2], dampStates[3]) = (s0, s1, s2, s3);
        (dampStates[4], dampStates[5], dampStates[6], dampStates[7]) = (s4, s5, s6, s7);
    }

    /// <summary>
    /// One Schroeder all-pass step: it smears echoes in time but keeps the level equal at all
    /// frequencies. The cursor is the caller's local and is advanced here. With a coefficient of 0
    /// it is still a plain delay of length samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float AllPass(ref float buffer, ref int cursor, int length, float coefficient, float input)
    {
        ref var slot = ref Unsafe.Add(ref buffer, cursor);
        var delayed = slot;
        var fed = input + (coefficient * delayed);
        // The slot gets the input plus feedback, not the output; the return value needs the same
        // fed value for the response to stay flat.
        slot = fed;
        cursor = cursor + 1 == length ? 0 : cursor + 1;
        return delayed - (coefficient * fed);
    }

    /// <summary>The coefficient a of y = x + a(y₋₁ − x) whose gain at <paramref name="omega"/> is <paramref name="gain"/> (DC gain 1).</summary>
    internal static float OnePoleForGain(float gain, double omega)
    {
        // Written as a negation so that NaN also lands here; a low-pass cannot boost, so a gain of
        // 1 or more means no filtering.
        if (!(gain < 1f))
        {
            return 0f;
        }

        gain = MathF.Max(gain, 1e-4f);
        var r2 = (double)gain * gain;
        var c = Math.Cos(omega);
        // Setting the squared gain (1 - a)² / (1 - 2a·cos ω + a²) equal to r2 gives k·a² - 2b·a +
        // k = 0. For gain 0.5 at ω = π/2, b is 1, k is 0.75, the root is 0.661 and a is about
        // 0.451.
        var b = 1.0 - (r2 * c);
        var k = 1.0 - r2;
        var root = Math.Sqrt(Math.Max(0.0, (b * b) - (k * k)));
        // The two roots multiply to 1, so the smaller one is the stable one; the upper clamp keeps
        // the pole below 1 despite rounding.
        return (float)Math.Clamp((b - root) / k, 0.0, 0.9999);
    }
}
