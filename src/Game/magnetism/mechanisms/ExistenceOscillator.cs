using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Magnetism;

/// <summary>
/// Blinks its object in and out of existence: drawn and solid for <see cref="secondsOn"/>, then invisible and passable
/// for <see cref="secondsOff"/>, on game time. Each enable after the start begins a fresh cycle, present first.
/// </summary>
public class ExistenceOscillator : Behavior
{
    /// <summary>Seconds present.</summary>
    public float secondsOn = 3f;

    /// <summary>Seconds absent.</summary>
    public float secondsOff = 2f;

    /// <summary>The object's drawable, taken at start.</summary>
    [NotSerialized]
    public Drawable? OurRenderer;

    /// <summary>The object's collider, taken at start.</summary>
    [NotSerialized]
    public Collider? OurCollider;

    private RoutineHandle cycle;

    protected override void OnStart()
    {
        OurRenderer = Entity.Get<Drawable>();
        OurCollider = Entity.Get<Collider>();
        Begin();
    }

    // Disabling the object ends the cycle's routine; without a restart here a revived oscillator would stay as it
    // was for good.
    protected override void OnEnable()
    {
        if (HasStarted)
        {
            Begin();
        }
    }

    private void Begin()
    {
        StopRoutine(cycle);
        cycle = StartRoutine(Oscillate());
    }

    // One routine for the whole cycle, so that blinking starts no routine of its own.
    private IEnumerator<Wait> Oscillate()
    {
        while (true)
        {
            Show(true);
            yield return Wait.Seconds(secondsOn);
            Show(false);
            yield return Wait.Seconds(secondsOff);
        }
    }

    private void Show(bool present)
    {
        if (OurRenderer.Exists())
        {
            OurRenderer!.Enabled = present;
        }

        if (OurCollider.Exists())
        {
            OurCollider!.Enabled = present;
        }
    }
}
