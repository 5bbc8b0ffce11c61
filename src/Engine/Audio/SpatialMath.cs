using System;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>The gains, pan and Doppler factor of one source relative to the listener.</summary>
internal static class SpatialMath
{
    /// <summary>Speed of sound for the Doppler factor, in world units (metres) per second.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>3D distance gain: 1 up to min, linear down to 0 at max, 0 beyond.</summary>
    public static float Rolloff(float distance, float minDistance, float maxDistance)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (distance >= maxDistance || maxDistance <= minDistance)
        {
            return 0f;
        }

        return (maxDistance - distance) / (maxDistance - minDistance);
    }

    /// <summary>
    /// Splits a source's gain into the flat (2D) part and the panned (3D) left and right parts:
    /// gain = lerp(2D, 3D, blend) × listener volume, with p = (dx/d)(1 − spread/360), L = √((1−p)/2), R = √((1+p)/2).
    /// </summary>
    public static void Gains(
        Vector3 offset,
        Vector3 listenerRight,
        float spatialBlend,
        float minDistance,
        float maxDistance,
        float spread,
        float listenerVolume,
        out float flat,
        out float left,
        out float right)
    {
        var distance = offset.Length();
        var pan = 0f;
        if (distance > 1e-6f)
        {
            pan = Vector3.Dot(offset, listenerRight) / distance * (1f - (spread / 360f));
            pan = Math.Clamp(pan, -1f, 1f);
        }

        var panned = spatialBlend * Rolloff(distance, minDistance, maxDistance) * listenerVolume;
        flat = (1f - spatialBlend) * listenerVolume;
        left = panned * MathF.Sqrt((1f - pan) * 0.5f);
        right = panned * MathF.Sqrt((1f + pan) * 0.5f);
    }

    /// <summary>The Doppler rate factor 1/(1 − level·v/343), kept in [0.5, 2]; v is the approach speed.</summary>
    public static float Doppler(float level, float approachSpeed)
    {
        if (!(level > 0f) || !float.IsFinite(approachSpeed))
        {
            return 1f;
        }

        var denominator = 1f - (level * approachSpeed / SpeedOfSound);
        return denominator <= 0.5f ? 2f : Math.Clamp(1f / denominator, 0.5f, 2f);
    }
}
