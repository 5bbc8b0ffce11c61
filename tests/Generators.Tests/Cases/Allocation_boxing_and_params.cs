/*
 * Sets conversions that box a value, and calls that build a params array, in OnStep against
 * lookalikes in OnFixedStep that need neither.
 */
using System;
using Brassholm.Engine;

namespace Cases;

public enum Mode
{
    Idle,
    Busy,
}

public sealed class Counter : Behavior
{
    private object? last;
    private IComparable? comparable;
    private Enum? mode;
    private int total;
    private int? maybe = 3;

    protected override void OnStep()
    {
        last = total;
        comparable = 4;
        mode = Mode.Busy;
        // The box is made here at the argument, because the parameter is an object; Remember
        // itself only stores a reference.
        Remember(total);
        // A nullable boxes its underlying int, here 3; a null one would give a null reference and
        // no box.
        last = (object)maybe;
        // The expanded call builds a new int[3], while the next line passes its own array straight
        // through.
        total = Sum(1, 2, 3);
        total = Sum(new[] { 4, 5 });
    }

    protected override void OnFixedStep()
    {
        // No box: generic code, reference-to-object, value-typed targets and an empty params array.
        total = Same(total) + Sum() + SumSpan(1, 2, 3);
        last = this;
        long widened = total;
        total = (int)widened + (maybe ?? 0);
        var current = Mode.Busy;
        if (total.Equals(7) || Equals(last, this) || current.HasFlag(Mode.Idle))
        {
            total = 0;
        }
    }

    private void Remember(object value) => last = value;

    private static T Same<T>(T value) => value;

    private static int Sum(params int[] values) => values.Length;

    private static int SumSpan(params ReadOnlySpan<int> values) => values.Length;

    public IComparable? Comparable => comparable;

    public Enum? CurrentMode => mode;
}
