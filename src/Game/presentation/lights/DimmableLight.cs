using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>
/// A light dimmed between its minimum and maximum intensity in steps of 0.05 s of game time, each timed from the
/// dim's start so that the steps do not drift. It starts off, at its minimum.
/// </summary>
public partial class DimmableLight : Behavior
{
    /// <summary>Seconds between two dim steps.</summary>
    public const double StepInterval = 0.05;

    private const string DimRoutineName = "Dim";

    /// <summary>Nominal seconds of a full dim.</summary>
    public float dimTime = 1f;

    /// <summary>Half of the maximum intensity.</summary>
    public float halfMaxIntensity;

    /// <summary>Half of the minimum intensity.</summary>
    public float halfMinIntensity;

    /// <summary>The blend factor between minimum (0) and maximum (1).</summary>
    [NotSerialized]
    public float currentIntensity;

    /// <summary>The dim running now.</summary>
    [NotSerialized]
    public DimMode currentDimMode = DimMode.None;

    private Light? localLight;
    private RoutineHandle dimRoutine;

    /// <summary>Where a dim goes.</summary>
    public enum DimMode
    {
        /// <summary>Toward the maximum.</summary>
        Up = 0,

        /// <summary>Toward the minimum, switching the light off at the end.</summary>
        Down = 1,

        /// <summary>No dim runs.</summary>
        None = 2,
    }

    /// <summary>The maximum intensity.</summary>
    public float maxIntensity => 2f * halfMaxIntensity;

    /// <summary>The minimum intensity.</summary>
    public float minIntensity => 2f * halfMinIntensity;

    // The light the component requires, added when the object has none.
    private Light Light => localLight ??= Entity.Get<Light>() ?? Entity.Add<Light>();

    /// <summary>Starts dimming up; nothing while already dimming up or while the object is inactive.</summary>
    public void TurnOn() => Turn(DimMode.Up, DimMode.Down);

    /// <summary>Starts dimming down; nothing while already dimming down or while the object is inactive.</summary>
    public void TurnOff() => Turn(DimMode.Down, DimMode.Up);

    /// <summary>Writes the intensity of <see cref="currentIntensity"/> to the light.</summary>
    public void UpdateLightIntensity() =>
        Light.Intensity = (maxIntensity * currentIntensity) + ((1f - currentIntensity) * minIntensity);

    /// <summary>The dim routine: steps <see cref="currentIntensity"/> toward 1 (up) or 0 (down).</summary>
    public IEnumerator<Wait> Dim(DimMode m)
    {
        currentDimMode = m;
        if (m == DimMode.Up)
        {
            Light.Enabled = true;
        }

        var step = (float)(StepInterval * (maxIntensity - minIntensity) / dimTime);
        var start = currentIntensity;
        var t0 = World.Clock.GameTime;

        // A step that cannot advance (equal minimum and maximum, a non-positive time) would step for ever.
        if (!(step > 0f) || float.IsInfinity(step))
        {
            currentIntensity = m == DimMode.Up ? 1f : 0f;
            UpdateLightIntensity();
        }

        var k = 1;
        while ((m == DimMode.Up && currentIntensity < 1f) || (m == DimMode.Down && currentIntensity > 0f))
        {
            currentIntensity = m == DimMode.Up ? MathF.Min(start + (k * step), 1f) : MathF.Max(start - (k * step), 0f);
            UpdateLightIntensity();
            yield return Wait.Until(t0 + (k * StepInterval));
            k++;
        }

        if (currentDimMode == DimMode.Down)
        {
            Light.Enabled = false;
        }

        currentDimMode = DimMode.None;
    }

    /// <summary>Authoring: the first setup of a new light dims it from nothing to its present intensity.</summary>
    public void Reset()
    {
        halfMinIntensity = 0f;
        halfMaxIntensity = Light.Intensity * 0.5f;
    }

    protected override void OnWake()
    {
        UpdateLightIntensity();
        Light.Enabled = false;
    }

    // A deactivation ends the routine without letting it finish, so the mode it left would block the next call.
    protected override void OnDisable()
    {
        if (!Entity.ActiveInHierarchy)
        {
            currentDimMode = DimMode.None;
        }
    }

    private void Turn(DimMode direction, DimMode opposite)
    {
        if (currentDimMode != DimMode.None && dimRoutine.IsFinished)
        {
            currentDimMode = DimMode.None;
        }

        if (currentDimMode == direction)
        {
            return;
        }

        if (currentDimMode == opposite)
        {
            StopRoutine(DimRoutineName);
        }

        if (Entity.ActiveInHierarchy)
        {
            dimRoutine = StartRoutine(Dim(direction), DimRoutineName);
        }
    }
}
