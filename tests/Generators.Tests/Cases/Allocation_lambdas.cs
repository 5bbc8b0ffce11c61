using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Cases;

public sealed class Crowd : Behavior
{
    private static int shared;
    private readonly List<int> values = [3, 1, 2];
    private int limit = 2;
    private Func<int, bool>? filter;

    protected override void OnStep()
    {
        var threshold = limit;
        filter = v => v > threshold;
        values.Sort((a, b) => a.CompareTo(b) * limit);
        values.RemoveAll(delegate (int v) { return v > threshold; });
        Action touch = () => shared = limit;
        touch();
    }

    protected override void OnFixedStep()
    {
        // Static or capture-free lambdas are cached by the compiler.
        values.Sort(static (a, b) => a.CompareTo(b));
        values.RemoveAll(v => v > 10);
        values.RemoveAll(v => nameof(limit).Length == v);
        values.RemoveAll(v =>
        {
            var doubled = v * 2;
            return doubled > shared;
        });
    }

    protected override void OnLateStep()
    {
        // A lambda that only calls a capturing local function still needs the closure.
        var offset = 4;
        values.RemoveAll(v => Above(v));

        bool Above(int v) => v > offset;

        // The inner lambda closes over the outer one's parameter each time the outer one runs.
        Func<int, Func<int, int>> adder = static x => y => x + y;
        shared = adder(1)(2);

        // A lambda's body runs where the lambda is invoked, here once per comparison.
        values.Sort(static (a, b) => new List<int> { a, b }.Count);
    }

    public Func<int, bool>? Filter => filter;
}
