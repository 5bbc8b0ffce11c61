using System;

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
    private const int LineCount = 8;
    private const int DelayRingSize = 32768;
    private const int DelayRingMask = DelayRingSize - 1;

    // Mutually prime lengths (samples at 48 kHz, 25–45 ms) so the lines' echoes do not pile up.
    private static readonly int[] BaseLengths = [1201, 1327, 1453, 1579, 1733, 1867, 1999, 2137];
    private static readonly int[] AllPassLengths = [227, 173, 383, 293];

    // Early reflections: offsets after the first reflection (seconds) and relative gains.
    private static readonly float[] TapSeconds = [0f, 0.0031f, 0.0059f, 0.0083f, 0.0117f, 0.0139f, 0.0173f, 0.0197f];
    private static readonly float[] TapGains = [1f, 0.84f, 0.71f, 0.6f, 0.5f, 0.42f, 0.36f, 0.3f];

    private readonly int sampleRate;
    private readonly float[][] lines = new float[LineCount][];
    private readonly int[] lengths = new int[LineCount];
    private readonly int[] cursors = new int[LineCount];
    private readonly float[] loopGains = new float[LineCount];
    private readonly float[] dampCoefficients = new float[LineCount];
    private readonly float[] dampStates = new float[LineCount];
    private readonly float[] mixed = new float[LineCount];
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
    private float roomLFGainMinusOne;
    private float roomLFState;

    public RoomReverb(int sampleRate)
    {
        this.sampleRate = sampleRate;
        var scale = sampleRate / 48000.0;
        for (var i = 0; i < LineCount; i++)
        {
            lines[i] = new float[(int)Math.Ceiling(BaseLengths[i] * scale) + 1];
        }

        for (var i = 0; i < AllPassLengths.Length; i++)
        {
            allPasses[i] = new float[Math.Max(1, (int)(AllPassLengths[i] * scale))];
        }

        var sum = 0f;
        foreach (var gain in TapGains)
        {
            sum += gain * gain;
        }

        tapNormal = 1f / MathF.Sqrt(sum / 2f);
        Configure(RoomReverbSettings.Default);
    }

    /// <summary>The settings in use.</summary>
    public RoomReverbSettings Settings { get; private set; }

    /// <summary>Takes new settings (clamped into range) and clears the tail.</summary>
    public void Configure(RoomReverbSettings settings)
    {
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
            tapDelays[i] = reflections + (int)MathF.Round(TapSeconds[i] * sampleRate);
        }

        lateDelay = reflections + (int)MathF.Round(settings.ReverbDelay * sampleRate);

        var hfOmega = 2.0 * Math.PI * settings.HFReference / sampleRate;
        roomHFCoefficient = OnePoleForGain(RoomReverbSettings.MillibelsToGain(settings.RoomHF), hfOmega);
        roomLFCoefficient = (float)Math.Exp(-2.0 * Math.PI * settings.LFReference / sampleRate);
        roomLFGainMinusOne = RoomReverbSettings.MillibelsToGain(settings.RoomLF) - 1f;

        // Density shortens the lines (more modes per second at 100 %), diffusion sets the all-pass smearing.
        var lengthScale = (0.4 + (0.6 * settings.Density / 100.0)) * sampleRate / 48000.0;
        allPassCoefficient = 0.7f * settings.Diffusion / 100f;
        for (var i = 0; i < LineCount; i++)
        {
            var length = Math.Clamp((int)Math.Round(BaseLengths[i] * lengthScale), 16, lines[i].Length);
            lengths[i] = length;
            var perSample = -3.0 / (sampleRate * (double)settings.DecayTime);
            var gain = Math.Pow(10.0, perSample * length);
            var hfGain = Math.Pow(10.0, perSample * length / settings.DecayHFRatio);
            loopGains[i] = (float)gain;
            dampCoefficients[i] = OnePoleForGain((float)(hfGain / gain), hfOmega);
        }

        Clear();
    }

    /// <summary>Empties every delay line, so the next use starts without an old tail.</summary>
    public void Clear()
    {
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
    public void Process(Span<float> stereo)
    {
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var left = stereo[i];
            var right = stereo[i + 1];

            // The reflected path: room HF as a low-pass, room LF as a low shelf.
            var x = (left + right) * 0.5f;
            roomHFState = x + (roomHFCoefficient * (roomHFState - x));
            x = roomHFState;
            roomLFState = x + (roomLFCoefficient * (roomLFState - x));
            x += roomLFGainMinusOne * roomLFState;

            ringCursor = (ringCursor + 1) & DelayRingMask;
            delayRing[ringCursor] = x;

            var earlyLeft = 0f;
            var earlyRight = 0f;
            for (var t = 0; t < tapDelays.Length; t += 2)
            {
                earlyLeft += delayRing[(ringCursor - tapDelays[t]) & DelayRingMask] * TapGains[t];
                earlyRight += delayRing[(ringCursor - tapDelays[t + 1]) & DelayRingMask] * TapGains[t + 1];
            }

            var late = delayRing[(ringCursor - lateDelay) & DelayRingMask];
            for (var a = 0; a < allPasses.Length; a++)
            {
                var buffer = allPasses[a];
                var cursor = allPassCursors[a];
                var delayed = buffer[cursor];
                var input = late + (allPassCoefficient * delayed);
                buffer[cursor] = input;
                late = delayed - (allPassCoefficient * input);
                allPassCursors[a] = cursor + 1 == buffer.Length ? 0 : cursor + 1;
            }

            var lateLeft = 0f;
            var lateRight = 0f;
            for (var l = 0; l < LineCount; l++)
            {
                var output = lines[l][cursors[l]];
                if ((l & 1) == 0)
                {
                    lateLeft += output;
                }
                else
                {
                    lateRight += output;
                }

                var damped = output + (dampCoefficients[l] * (dampStates[l] - output));
                dampStates[l] = damped;
                mixed[l] = damped * loopGains[l];
            }

            Hadamard(mixed);
            for (var l = 0; l < LineCount; l++)
            {
                var line = lines[l];
                var cursor = cursors[l];
                line[cursor] = mixed[l] + ((l & 2) == 0 ? late : -late);
                cursors[l] = cursor + 1 >= lengths[l] ? 0 : cursor + 1;
            }

            stereo[i] = (left * dryGain) + (earlyLeft * earlyGain) + (lateLeft * lateGain);
            stereo[i + 1] = (right * dryGain) + (earlyRight * earlyGain) + (lateRight * lateGain);
        }
    }

    /// <summary>The coefficient a of y = x + a(y₋₁ − x) whose gain at <paramref name="omega"/> is <paramref name="gain"/> (DC gain 1).</summary>
    internal static float OnePoleForGain(float gain, double omega)
    {
        if (!(gain < 1f))
        {
            return 0f;
        }

        gain = MathF.Max(gain, 1e-4f);
        var r2 = (double)gain * gain;
        var c = Math.Cos(omega);
        var b = 1.0 - (r2 * c);
        var k = 1.0 - r2;
        var root = Math.Sqrt(Math.Max(0.0, (b * b) - (k * k)));
        return (float)Math.Clamp((b - root) / k, 0.0, 0.9999);
    }

    // Orthogonal 8-point Walsh-Hadamard mixing, normalised so the loop keeps energy.
    private static void Hadamard(float[] v)
    {
        for (var h = 1; h < LineCount; h <<= 1)
        {
            for (var i = 0; i < LineCount; i += h << 1)
            {
                for (var j = i; j < i + h; j++)
                {
                    var a = v[j];
                    var b = v[j + h];
                    v[j] = a + b;
                    v[j + h] = a - b;
                }
            }
        }

        const float Normal = 0.35355339f;
        for (var i = 0; i < LineCount; i++)
        {
            v[i] *= Normal;
        }
    }
}
