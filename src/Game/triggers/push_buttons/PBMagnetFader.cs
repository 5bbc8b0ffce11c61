using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Triggers;

/// <summary>
/// A receiver that fades a magnet's strength in or out in steps of 0.05 × <see cref="speed"/> every 0.05 s. The
/// value that reaches the end is not applied, so a fade leaves the magnet one step short of it; only
/// <see cref="skipToEnd"/> applies exactly 1 or 0.
/// </summary>
public class PBMagnetFader : SceneBehaviour, IPBListener
{
    /// <summary>Seconds between two steps, and the factor change of one step at speed 1.</summary>
    public const float Step = 0.05f;

    /// <summary>The magnet whose strength is faded.</summary>
    public Attractor? target;

    /// <summary>Multiplier of the fade step.</summary>
    public float speed = 1;

    /// <summary>Direction of the fade.</summary>
    public FadeType type;

    /// <summary>A push sets the end value at once.</summary>
    public bool skipToEnd;

    /// <summary>The magnetic buffer on the target's object, taken at wake.</summary>
    [NotSerialized]
    public MagneticBuffer? buffer;

    /// <summary>The strength factor applied last or about to be applied.</summary>
    [NotSerialized]
    public float currentStrMult;

    /// <summary>The target's strength at wake.</summary>
    [NotSerialized]
    public float originalAttrStr;

    /// <summary>The buffer's idle strength at wake.</summary>
    [NotSerialized]
    public float originalBfrIdle;

    /// <summary>The buffer's greatest strength at wake.</summary>
    [NotSerialized]
    public float originalBfrMax;

    private RoutineHandle fade;

    /// <summary>The directions of a fade.</summary>
    public enum FadeType
    {
        /// <summary>From 0 toward full strength.</summary>
        FadeIn = 0,

        /// <summary>From full strength toward 0.</summary>
        FadeOut = 1,
    }

    /// <inheritdoc/>
    public void OnPushButton()
    {
        StopRoutine(fade);
        if (!target.Exists())
        {
            Receivers.WarnMissing(this, "attractor");
            return;
        }

        if (skipToEnd)
        {
            currentStrMult = type == FadeType.FadeIn ? 1 : 0;
            SetValues(currentStrMult);
            return;
        }

        currentStrMult = type == FadeType.FadeIn ? 0 : 1;
        fade = StartRoutine(Fade());
    }

    /// <summary>Applies <see cref="currentStrMult"/> to the strengths remembered at wake; the argument is not used.</summary>
    public void SetValues(float value)
    {
        if (target.Exists())
        {
            target!.strength = originalAttrStr * currentStrMult;
        }

        if (buffer.Exists())
        {
            buffer!.idleStrength = originalBfrIdle * currentStrMult;
            buffer.maxStrength = originalBfrMax * currentStrMult;
        }
    }

    /// <summary>Stops a running fade; the magnet keeps the strengths last applied.</summary>
    public override void OnSceneExit() => StopRoutine(fade);

    protected override void OnWake()
    {
        if (!target.Exists())
        {
            return;
        }

        originalAttrStr = target!.strength;
        buffer = target.Entity.Get<MagneticBuffer>();
        if (buffer is not null)
        {
            originalBfrIdle = buffer.idleStrength;
            originalBfrMax = buffer.maxStrength;
        }
    }

    private IEnumerator<Wait> Fade()
    {
        var fadeIn = type == FadeType.FadeIn;
        while (true)
        {
            SetValues(currentStrMult);
            currentStrMult += fadeIn ? speed * Step : -speed * Step;
            yield return Wait.Seconds(Step);
            if (fadeIn ? currentStrMult >= 1 : currentStrMult <= 0)
            {
                yield break;
            }
        }
    }
}
