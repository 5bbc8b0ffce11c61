using System;
using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>
/// Advances state machines, animation players and emitters each frame (phase 8): state machines first, then players
/// and emitters, in the order they were enabled. Nothing advances while the game delta is 0.
/// </summary>
public sealed class AnimationSystem
{
    private readonly List<AnimatedComponent> machines = [];
    private readonly List<AnimatedComponent> players = [];
    private AnimatedComponent[] scratch = new AnimatedComponent[16];

    internal AnimationSystem(World world) => World = world;

    internal World World { get; }

    /// <summary>The gravity emitters scale by their gravity factor (world units per second squared).</summary>
    public Vector2 ParticleGravity { get; set; } = new(0, -9.81f);

    /// <summary>Number of enabled state machines, players and emitters.</summary>
    public int ActiveCount => machines.Count + players.Count;

    internal void Register(AnimatedComponent component)
    {
        var list = component.RunsFirst ? machines : players;
        if (!list.Contains(component))
        {
            list.Add(component);
        }
    }

    internal void Unregister(AnimatedComponent component)
    {
        var list = component.RunsFirst ? machines : players;
        list.Remove(component);
    }

    internal void Advance()
    {
        // Divided, not multiplied by 1e-9, so round figures such as 0.25 s come out exact.
        var delta = World.Clock.FrameDeltaNanoseconds / 1e9;
        if (delta <= 0)
        {
            return;
        }

        Run(machines, delta);
        Run(players, delta);
    }

    private void Run(List<AnimatedComponent> list, double delta)
    {
        // A snapshot, because events may enable, disable or destroy players while the list is walked.
        var count = list.Count;
        if (count == 0)
        {
            return;
        }

        if (scratch.Length < count)
        {
            scratch = new AnimatedComponent[Math.Max(count, scratch.Length * 2)];
        }

        list.CopyTo(scratch);
        for (var i = 0; i < count; i++)
        {
            var c = scratch[i];
            if (c.IsActiveAndEnabled)
            {
                World.Delivery.Advance(c, delta);
            }
        }

        Array.Clear(scratch, 0, count);
    }
}

/// <summary>The base of the engine components the animation system advances while they are enabled.</summary>
public abstract class AnimatedComponent : Component
{
    private bool registered;

    internal virtual bool RunsFirst => false;

    internal abstract void Advance(double delta);

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnEnable()
    {
        if (!registered)
        {
            registered = true;
            World.Animation.Register(this);
        }
    }

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnDisable()
    {
        if (registered)
        {
            registered = false;
            World.Animation.Unregister(this);
        }
    }

    /// <inheritdoc />
    [MustCallBase]
    protected internal override void OnDestroy() => OnDisable();

    /// <summary>True if a call may change the component; logs the refusal otherwise.</summary>
    internal bool CheckAlive(string action)
    {
        if (IsAlive)
        {
            return true;
        }

        if (entity is not null)
        {
            World.RefuseOnDead(action, this);
        }

        return false;
    }
}
