using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// A charged box whose magnetism switches on and off by a looping list of durations, its strength and glow ramping
/// together over <see cref="turningTime"/> at each switch.
/// </summary>
public class FlickingAttractor : BasicAttractor
{
    /// <summary>Seconds between switches, in order, repeated.</summary>
    public List<float> sequence = [0.5f];

    /// <summary>Seconds of a full ramp.</summary>
    public float turningTime = 0.05f;

    /// <summary>The object's magnetic buffer.</summary>
    [NotSerialized]
    public MagneticBuffer? magneticBuffer;

    /// <summary>The magnetism is switched on.</summary>
    public bool on;

    /// <summary>The current ramp value in [0, 1].</summary>
    public float effect;

    /// <summary>The attractor's strength at the start, the strength at full effect.</summary>
    [NotSerialized]
    public float attractorStrength;

    /// <summary><see cref="on"/> at the start, restored when the scene is entered.</summary>
    [NotSerialized]
    public bool standardState;

    /// <summary><see cref="effect"/> at the start, restored when the scene is entered.</summary>
    [NotSerialized]
    public float standardEffect;

    private RoutineHandle flicker;
    private bool started;

    /// <summary>Sets the ramp value, the buffer's malfunction factor and the attractor's strength together.</summary>
    public void SetEffect(float e)
    {
        effect = e;
        magneticBuffer?.SetMalfunctionFactor(e);
        if (attractor.Exists())
        {
            attractor!.strength = attractorStrength * e;
        }
    }

    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        effect = standardEffect;
        on = standardState;

        // Applied at once: a box left mid-ramp would otherwise keep its old strength when the restored effect is an end value.
        if (started)
        {
            SetEffect(standardEffect);
        }
    }

    protected override void OnWake()
    {
        base.OnWake();
        magneticBuffer = Entity.Get<MagneticBuffer>();
    }

    protected override void OnStart()
    {
        attractorStrength = attractor.Exists() ? attractor!.strength : 0f;
        standardState = on;
        standardEffect = effect;
        started = true;
    }

    protected override void OnEnable()
    {
        // Routines outlive a disable: one loop at a time, restarted from the first duration.
        StopRoutine(flicker);
        flicker = StartRoutine(Flicker(), nameof(Flicker));
    }

    protected override void OnDisable() => StopRoutine(flicker);

    protected override void OnStep()
    {
        // No ramp time switches at once; as a ratio it would be 0/0 in a frame without game time (paused), and a NaN
        // effect never leaves NaN, so the attractor's strength would stay NaN for good.
        var ramp = turningTime > 0f ? (float)World.Clock.DeltaTime / turningTime : float.PositiveInfinity;
        if (effect < 1f && on)
        {
            SetEffect(MathF.Min(1f, effect + ramp));
        }
        else if (effect > 0f && !on)
        {
            SetEffect(MathF.Max(0f, effect - ramp));
        }
    }

    private IEnumerator<Wait> Flicker()
    {
        if (sequence is null || sequence.Count == 0)
        {
            yield break;
        }

        while (true)
        {
            for (var i = 0; i < sequence.Count; i++)
            {
                yield return Wait.Seconds(sequence[i]);
                on = !on;
            }
        }
    }
}
