/*
 * Gathers constructs in two per-step hooks that resemble allocations but work on structs,
 * constants or storage the component already holds.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Brassholm.Engine;

namespace Cases;

public enum Phase
{
    Rest,
    Move,
}

// Ordinary per-step code that allocates nothing: none of it may be reported.
public sealed class Mover : Behavior
{
    private readonly List<Mover> neighbours = [];
    private readonly int[] history = new int[8];
    private Vector3 velocity;
    private Phase phase;
    private string label = "mover";

    public event Action<Mover, float>? Moved;

    protected override void OnStep()
    {
        var speed = velocity.Length();
        phase = speed switch
        {
            > 1f => Phase.Move,
            _ => Phase.Rest,
        };

        (velocity.X, velocity.Y) = (velocity.Y, velocity.X);
        // The span is a view of the array, so Fill clears history[0] to history[3] themselves and
        // leaves the last four entries alone.
        Span<int> window = history.AsSpan(0, 4);
        window.Fill(0);
        // List<T> has a struct enumerator, and foreach over the concrete type uses it unboxed.
        foreach (var neighbour in neighbours)
        {
            if (neighbour.Exists() && neighbour.phase == Phase.Move && neighbour is { label: "leader" })
            {
                velocity += neighbour.velocity * 0.5f;
            }
        }

        for (var i = 0; i < history.Length; i++)
        {
            history[i] = Math.Max(history[i], (int)speed);
        }

        // Debug.Assert is conditional on DEBUG: without that symbol the call and its interpolated
        // message are not compiled in.
        Debug.Assert(speed >= 0, $"Speed {speed} below zero");
        Moved?.Invoke(this, speed);
        label = phase == Phase.Move ? "moving" : nameof(Phase.Rest);
        if (string.Equals(label, "moving", StringComparison.Ordinal) && Entity.Get<Mover>() is { } self && ReferenceEquals(self, this))
        {
            Entity.Position += velocity;
        }
    }

    protected override void OnFixedStep()
    {
        var position = Entity.Position;
        // A tuple literal is a ValueTuple, hence a struct.
        var pose = (position, Entity.Rotation);
        if (World.Input.WentDown('j'))
        {
            velocity = new Vector3(0, 5, 0) + Vector3.Transform(Vector3.UnitX, pose.Rotation);
        }

        // Exponential decay does not depend on step size: one step of 0.5 scales by about 0.61,
        // the same as two steps of 0.25.
        velocity *= MathF.Exp(-(float)World.Clock.DeltaTime);
    }
}
