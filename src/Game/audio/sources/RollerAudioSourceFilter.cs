using System;
using Brassholm.Engine;

namespace Brassholm.Audio;

/// <summary>How a <see cref="RollerAudioSourceFilter"/> reads its body.</summary>
public enum RollerAudioSourceFilterMode
{
    /// <summary>The body's spin about the z axis.</summary>
    Rotation = 0,

    /// <summary>The body's speed in the plane.</summary>
    Movement = 1,
}

/// <summary>Sets the object's source's pitch and level from a body's speed every frame, through two curves.</summary>
public sealed class RollerAudioSourceFilter : Behavior
{
    /// <summary>Pitch factor by speed; the source plays at its reciprocal.</summary>
    public HermiteCurve? pitchFilter;

    /// <summary>Level (0 to 96) by speed.</summary>
    public HermiteCurve? volumeFilter;

    /// <summary>Which speed of the body is read.</summary>
    public RollerAudioSourceFilterMode input;

    /// <summary>A body to read instead of the object's own.</summary>
    public PhysicsBody? customRigidbody;

    /// <summary>The body that is read.</summary>
    [NotSerialized]
    public PhysicsBody? localRigidbody;

    /// <summary>The object's source, looked up on first use.</summary>
    [NotSerialized]
    public SoundSource? localAudio;

    protected override void OnWake() => localRigidbody = customRigidbody.Exists() ? customRigidbody : Entity.Get<PhysicsBody>();

    protected override void OnStep()
    {
        if (!localAudio.Exists())
        {
            localAudio = Entity.Get<SoundSource>();
            if (localAudio is null)
            {
                return;
            }
        }

        if (!localRigidbody.Exists())
        {
            return;
        }

        var x = Speed(localRigidbody!);
        if (pitchFilter?.Evaluate(x) is { } factor && factor != 0f && float.IsFinite(factor))
        {
            localAudio!.Pitch = 1f / factor;
        }

        if (volumeFilter is not null)
        {
            localAudio!.Volume = SoundTool.DecibelToLinear(volumeFilter.Evaluate(x));
        }
    }

    /// <summary>The speed the curves are read at.</summary>
    public float Speed(PhysicsBody body)
    {
        if (input == RollerAudioSourceFilterMode.Rotation)
        {
            return MathF.Abs(body.AngularVelocity);
        }

        var v = body.Velocity;
        return MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
    }
}
