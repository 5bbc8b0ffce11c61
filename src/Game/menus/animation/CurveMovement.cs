using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>Moves its object along a curve to the next or previous indexed target while a key is held, on real time.</summary>
public sealed class CurveMovement : Behavior
{
    /// <summary>The control that steps to the next target.</summary>
    public InputType increaseIndexMovementKey;

    /// <summary>The control that steps to the previous target.</summary>
    public InputType decreaseIndexMovementKey;

    /// <summary>Progress from 0 to 1 over seconds.</summary>
    public HermiteCurve? movementCurve;

    /// <summary>The targets.</summary>
    public List<MovementTarget> targets = [];

    /// <summary>Travelling or arrived.</summary>
    [NotSerialized]
    public MovementState state = MovementState.AtTarget;

    /// <summary>The target moved to.</summary>
    [NotSerialized]
    public MovementTarget? curTarget;

    /// <summary>From the start of the travel to the target.</summary>
    [NotSerialized]
    public Vector3 curTravelVector;

    /// <summary>Real time the travel began.</summary>
    [NotSerialized]
    public float startTime;

    protected override void OnWake() => curTarget = targets.Count > 0 ? targets[0] : null;

    protected override void OnStep()
    {
        if (curTarget is null)
        {
            return;
        }

        var now = (float)World.Clock.RealTime;
        if (state == MovementState.AtTarget)
        {
            var step = 0;
            if (BrassholmInput.GetKey(increaseIndexMovementKey) && curTarget.index != targets.Count - 1)
            {
                step = 1;
            }
            else if (BrassholmInput.GetKey(decreaseIndexMovementKey) && curTarget.index != 0)
            {
                step = -1;
            }

            if (step == 0 || ByIndex(curTarget.index + step) is not { target: { IsAlive: true } next } found)
            {
                return;
            }

            startTime = now;
            curTarget = found;
            curTravelVector = next.Position - Entity.Position;
            state = MovementState.MovingToTarget;
            return;
        }

        if (curTarget.target is not { IsAlive: true } goal)
        {
            state = MovementState.AtTarget;
            return;
        }

        if (Entity.Position == goal.Position)
        {
            state = MovementState.AtTarget;
            return;
        }

        var p = Math.Clamp(movementCurve?.Evaluate(now - startTime) ?? 1, 0, 1);
        Entity.Position = goal.Position - (curTravelVector * (1 - p));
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
