using System;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>A dynamo whose light glows with how fast its object turns.</summary>
public class Dynamo : Behavior
{
    /// <summary>The light it drives.</summary>
    public Light? lightToChange;

    /// <summary>Brightness factor.</summary>
    public float multiplier = 5f;

    /// <summary>The z angle of the last frame.</summary>
    [NotSerialized]
    public float lastZRot;

    // The difference is not unwrapped: crossing z = 0 gives a brief flash.
    protected override void OnStep()
    {
        var z = Entity.LocalEulerAngles.Z;
        if (lightToChange.Exists())
        {
            lightToChange!.Intensity = MathF.Abs(z - lastZRot) * 100f * (float)World.Clock.DeltaTime * multiplier;
        }

        lastZRot = z;
    }
}
