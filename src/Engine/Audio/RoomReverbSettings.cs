using System;

namespace Brassholm.Engine;

/// <summary>
/// Room-reverb parameters in the I3DL2 set: levels in millibels (gain = 10^(mB/2000)), times in seconds, reference
/// frequencies in hertz, diffusion and density in percent.
/// </summary>
public readonly record struct RoomReverbSettings
{
    /// <summary>A neutral room: dry at full level, a moderate tail.</summary>
    public static RoomReverbSettings Default => new()
    {
        DryLevel = 0,
        Room = -1000,
        RoomHF = -100,
        RoomLF = 0,
        DecayTime = 1.49f,
        DecayHFRatio = 0.83f,
        ReflectionsLevel = -2602,
        ReflectionsDelay = 0.007f,
        ReverbLevel = 200,
        ReverbDelay = 0.011f,
        HFReference = 5000,
        LFReference = 250,
        Diffusion = 100,
        Density = 100,
    };

    /// <summary>Level of the direct (unreverberated) signal, mB, −10000..0.</summary>
    public float DryLevel { get; init; }

    /// <summary>Master level of the reflected sound (early and late), mB, −10000..0.</summary>
    public float Room { get; init; }

    /// <summary>Attenuation of the reflected sound at the HF reference, mB, −10000..0.</summary>
    public float RoomHF { get; init; }

    /// <summary>Attenuation of the reflected sound at the LF reference, mB, −10000..0.</summary>
    public float RoomLF { get; init; }

    /// <summary>Time for the late reverb to fall by 60 dB at low and mid frequencies, seconds, 0.1..20.</summary>
    public float DecayTime { get; init; }

    /// <summary>Decay time at the HF reference relative to <see cref="DecayTime"/>, 0.1..2.</summary>
    public float DecayHFRatio { get; init; }

    /// <summary>Level of the early reflections relative to <see cref="Room"/>, mB, −10000..1000.</summary>
    public float ReflectionsLevel { get; init; }

    /// <summary>Delay of the first reflection after the direct sound, seconds, 0..0.3.</summary>
    public float ReflectionsDelay { get; init; }

    /// <summary>Level of the late reverb relative to <see cref="Room"/>, mB, −10000..2000.</summary>
    public float ReverbLevel { get; init; }

    /// <summary>Delay of the late reverb after the first reflection, seconds, 0..0.1.</summary>
    public float ReverbDelay { get; init; }

    /// <summary>Reference frequency of the high-frequency controls, Hz, 20..20000.</summary>
    public float HFReference { get; init; }

    /// <summary>Reference frequency of the low-frequency control, Hz, 20..1000.</summary>
    public float LFReference { get; init; }

    /// <summary>Echo density of the late reverb, percent, 0..100.</summary>
    public float Diffusion { get; init; }

    /// <summary>Modal density of the late reverb, percent, 0..100.</summary>
    public float Density { get; init; }

    /// <summary>The gain of a level in millibels: 10^(mB/2000).</summary>
    public static float MillibelsToGain(float millibels) => MathF.Pow(10f, millibels / 2000f);

    /// <summary>The settings with every value brought into its range (non-finite values take the default's).</summary>
    public RoomReverbSettings Clamped()
    {
        var d = Default;
        return new RoomReverbSettings
        {
            DryLevel = Clamp(DryLevel, -10000, 0, d.DryLevel),
            Room = Clamp(Room, -10000, 0, d.Room),
            RoomHF = Clamp(RoomHF, -10000, 0, d.RoomHF),
            RoomLF = Clamp(RoomLF, -10000, 0, d.RoomLF),
            DecayTime = Clamp(DecayTime, 0.1f, 20f, d.DecayTime),
            DecayHFRatio = Clamp(DecayHFRatio, 0.1f, 2f, d.DecayHFRatio),
            ReflectionsLevel = Clamp(ReflectionsLevel, -10000, 1000, d.ReflectionsLevel),
            ReflectionsDelay = Clamp(ReflectionsDelay, 0f, 0.3f, d.ReflectionsDelay),
            ReverbLevel = Clamp(ReverbLevel, -10000, 2000, d.ReverbLevel),
            ReverbDelay = Clamp(ReverbDelay, 0f, 0.1f, d.ReverbDelay),
            HFReference = Clamp(HFReference, 20f, 20000f, d.HFReference),
            LFReference = Clamp(LFReference, 20f, 1000f, d.LFReference),
            Diffusion = Clamp(Diffusion, 0f, 100f, d.Diffusion),
            Density = Clamp(Density, 0f, 100f, d.Density),
        };
    }

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
