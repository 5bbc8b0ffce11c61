using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>A light that dims on and off over <see cref="dimTime"/> seconds of game time.</summary>
public partial class DimmableLight : Behavior
{
    /// <summary>Seconds a full dim takes.</summary>
    public float dimTime = 1f;

    /// <summary>Brightness from 0 (off) to 1 (on).</summary>
    public float level = 1f;

    /// <summary>Where the running dim goes: 1 on, −1 off, 0 none.</summary>
    [NotSerialized]
    public int dimming;

    private RoutineHandle routine;

    /// <summary>Starts dimming towards on; nothing when already dimming on or when the object is inactive.</summary>
    public void TurnOn() => Dim(1);

    /// <summary>Starts dimming towards off; nothing when already dimming off or when the object is inactive.</summary>
    public void TurnOff() => Dim(-1);

    private void Dim(int direction)
    {
        if (!Entity.ActiveInHierarchy || (dimming == direction && !routine.IsFinished))
        {
            return;
        }

        StopRoutine(routine);
        dimming = direction;
        routine = StartRoutine(DimRoutine(direction));
    }

    private IEnumerator<Wait> DimRoutine(int direction)
    {
        var target = direction > 0 ? 1f : 0f;
        while (level != target)
        {
            var step = dimTime > 0 ? (float)World.Clock.DeltaTime / dimTime : 1f;
            level = direction > 0 ? System.MathF.Min(1f, level + step) : System.MathF.Max(0f, level - step);
            if (level != target)
            {
                yield return Wait.NextFrame;
            }
        }

        dimming = 0;
    }
}
