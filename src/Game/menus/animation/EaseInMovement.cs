using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>Whether a mover is travelling or has arrived.</summary>
public enum MovementState
{
    /// <summary>Travelling to its target.</summary>
    MovingToTarget = 0,

    /// <summary>At its target.</summary>
    AtTarget = 1,
}

/// <summary>One indexed target point of a mover.</summary>
public sealed class MovementTarget
{
    /// <summary>The target point.</summary>
    public Entity? target;

    /// <summary>The target's index; indexes run from 0 to the count less one.</summary>
    public int index;
}

/// <summary>
/// Glides its object towards one of several indexed targets on real time: the remaining distance shrinks to 0.08 % in
/// each real second, whatever the frame rate.
/// </summary>
public sealed class EaseInMovement : Behavior
{
    /// <summary>The share of the distance left after one real second.</summary>
    public const double RemainingPerSecond = 0.0008;

    /// <summary>The targets; the list in use.</summary>
    public List<MovementTarget> targets = [];

    /// <summary>The targets of another hardware edition; not used.</summary>
    public List<MovementTarget> targetsWiiU = [];

    /// <summary>Fired on a step to a higher index.</summary>
    public PBTrigger? increaseSound;

    /// <summary>Fired on a step to a lower index.</summary>
    public PBTrigger? decreaseSound;

    /// <summary>Fired when a step up is asked for at the last target.</summary>
    public PBTrigger? increaseSoundTooFar;

    /// <summary>Fired when a step down is asked for at the first target.</summary>
    public PBTrigger? decreaseSoundTooFar;

    /// <summary>Added to the target's position.</summary>
    public Vector3 offset;

    /// <summary>The target moved to.</summary>
    [NotSerialized]
    public MovementTarget? curTarget;

    /// <summary>Real time of the last frame.</summary>
    [NotSerialized]
    public float updateTime;

    /// <summary>While set, steps are ignored.</summary>
    [NotSerialized]
    public bool locked;

    /// <summary>The offset given in the scene data.</summary>
    [NotSerialized]
    public Vector3 originalOffset;

    protected override void OnWake()
    {
        curTarget = targets.Count > 0 ? targets[0] : null;
        originalOffset = offset;
        updateTime = (float)World.Clock.RealTime;
    }

    protected override void OnStep()
    {
        var now = (float)World.Clock.RealTime;
        if (curTarget?.target is { IsAlive: true } target)
        {
            var goal = target.Position + offset;
            var keep = (float)Math.Pow(RemainingPerSecond, now - updateTime);
            Entity.Position = goal + ((Entity.Position - goal) * keep);
        }

        updateTime = now;
    }

    /// <summary>Moves to the next target, or sounds the too-far step at the last.</summary>
    public void IncreaseIndex() => Step(1, increaseSound, increaseSoundTooFar);

    /// <summary>Moves to the previous target, or sounds the too-far step at the first.</summary>
    public void DecreaseIndex() => Step(-1, decreaseSound, decreaseSoundTooFar);

    /// <summary>The index of the target moved to; -1 without targets.</summary>
    public int GetCurrentIndex() => curTarget?.index ?? -1;

    /// <summary>Ignores steps from now on.</summary>
    public void Lock() => locked = true;

    /// <summary>Takes steps again.</summary>
    public void Unlock() => locked = false;

    /// <summary>Sets the offset added to the target's position.</summary>
    public void SetNewOffset(Vector3 newOffset) => offset = newOffset;

    /// <summary>The offset added to the target's position.</summary>
    public Vector3 GetOffset() => offset;

    /// <summary>Puts the scene data's offset back.</summary>
    public void ResetOffset() => offset = originalOffset;

    private void Step(int step, PBTrigger? sound, PBTrigger? tooFar)
    {
        if (locked || curTarget is null)
        {
            return;
        }

        var next = ByIndex(curTarget.index + step);
        if (next is null)
        {
            tooFar?.PushButton();
            return;
        }

        sound?.PushButton();
        curTarget = next;
    }

    private MovementTarget? ByIndex(int index)
    {
        foreach (var target in targets)
        {
            if (target.index == index)
            {
                return target;
            }
        }

        return null;
    }
}
