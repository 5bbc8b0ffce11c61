/*
 * Exercises local functions and method-group delegates in per-step hooks, where the cost depends
 * on what is called and what is captured.
 */
using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Cases;

public sealed class Patrol : Behavior
{
    private readonly List<int> path = [];
    private Action? onArrive;
    private Func<int, int>? transform;

    protected override void OnStep()
    {
        // Grow calls Record, so the list built there is reached from the step through two calls.
        Grow();
        // Arrive is an instance method, so each conversion creates a delegate bound to this; the
        // static Double can use a cached one.
        onArrive = Arrive;
        transform = Double;

        void Grow()
        {
            path.Add(path.Count);
            Record();
        }

        void Record() => path.Capacity = new List<int>(path).Count;

        // Defined but never called from the step: costs nothing per step.
        void Unused() => path.AddRange(new int[4]);
    }

    protected override void OnLateStep()
    {
        var step = path.Count;
        // Shift captures the local step, so its delegate needs a closure object too; Touch below
        // uses only this and needs just the delegate.
        transform = Shift;
        transform = Twice;
        onArrive = Touch;

        int Shift(int value) => value + step;

        static int Twice(int value) => value * 2;

        void Touch() => path.Clear();
    }

    protected override void OnFixedStep()
    {
        Rebuild();

        [AllowAllocation("The path is rebuilt only when a level opens a new door.")]
        void Rebuild() => path.AddRange(new int[8]);
    }

    private void Arrive()
    {
    }

    private static int Double(int value) => value * 2;

    public Action? OnArrive => onArrive;

    public Func<int, int>? Transform => transform;
}
