/*
 * Contrasts expressions that create heap objects, in OnStep, with struct, stack and empty forms in
 * OnFixedStep.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Cases;

public readonly record struct Sample(int Value);

public sealed record Snapshot(int Frame);

public sealed class Spawner : Behavior
{
    private List<int> items = [];
    private int[] buffer = new int[8];
    private Snapshot last = new(0);
    private object? state;

    protected override void OnStep()
    {
        items = new List<int>();
        buffer = new int[16];
        buffer = new[] { 1, 2 };
        int[] literal = { 3, 4 };
        items = new();
        // An anonymous type is a class, so this creates an object even though it holds one int.
        state = new { literal.Length };
        items = [1, 2];
        // Snapshot is a record class, so 'with' clones it into a new object; the same syntax on
        // the struct Sample below copies a value.
        last = last with { Frame = 1 };
        // Only the reference is copied; the array was created where literal was declared.
        buffer = literal;
    }

    protected override void OnFixedStep()
    {
        // Structs, spans and empty collections cost nothing on the heap.
        var position = new Vector3(1, 2, 3);
        var sample = new Sample(4);
        var copy = sample with { Value = 5 };
        Span<int> scratch = stackalloc int[4];
        ReadOnlySpan<int> constants = [1, 2, 3];
        int[] none = [];
        IReadOnlyList<int> nothing = [];
        Entity.Position = position + new Vector3(copy.Value + scratch.Length + constants.Length + none.Length + nothing.Count);
        if (items.Count > 100)
        {
            // The exception is created only on the path that leaves the hook.
            throw new InvalidOperationException("too many items");
        }
    }

    public object? State => state;

    public Snapshot Last => last;
}
