using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>
/// A trigger volume over a box that tracks the <typeparamref name="T"/> components entering it and reports when they
/// escape its box or stop existing. Subclasses override the notifications.
/// </summary>
public abstract partial class BasicGenericTriggerArea<T> : Behavior
    where T : Component
{
    /// <summary>Seconds of game time between two checks of the tracked components.</summary>
    public const float CheckInterval = 0.05f;

    /// <summary>The tracked components, in order of entry.</summary>
    public readonly List<T> tracked = [];

    /// <summary>The compound this area belongs to, if any.</summary>
    public GenericTriggerAreaCompound<T>? compound;

    private readonly Vector2[] areaCorners = new Vector2[4];
    private readonly Vector2[] otherCorners = new Vector2[4];
    private readonly Vector2[] otherLocal = new Vector2[4];
    private double nextCheck;

    /// <summary>The first component entered an empty area.</summary>
    public virtual void OnFirstEnter()
    {
    }

    /// <summary>A component entered.</summary>
    public virtual void OnEnter(T component)
    {
    }

    /// <summary>A tracked component left the box.</summary>
    public virtual void OnEscape(T component)
    {
    }

    /// <summary>A tracked component stopped existing.</summary>
    public virtual void OnDead()
    {
    }

    /// <summary>The last tracked component left the box.</summary>
    public virtual void OnLastEscape()
    {
    }

    /// <summary>The last tracked component stopped existing.</summary>
    public virtual void OnLastDead()
    {
    }

    /// <summary>Runs after each check pass.</summary>
    public virtual void TriggerAreaUpdate()
    {
    }

    protected override void OnWake() => compound ??= Entity.Parent?.Get<GenericTriggerAreaCompound<T>>();

    protected override void OnDisable() => tracked.Clear();

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var component = report.OtherEntity.Get<T>();
        if (component is null || tracked.Contains(component))
        {
            return;
        }

        tracked.Add(component);
        if (tracked.Count == 1)
        {
            nextCheck = World.Clock.GameTime + CheckInterval;
        }

        OnEnter(component);
        compound?.ChildEnter(component);
        if (tracked.Count == 1)
        {
            OnFirstEnter();
        }
    }

    protected override void OnStep()
    {
        if (tracked.Count == 0 || World.Clock.GameTime < nextCheck)
        {
            return;
        }

        nextCheck = World.Clock.GameTime + CheckInterval;
        Check();
    }

    private void Check()
    {
        Corners(Entity, areaCorners);
        for (var i = tracked.Count - 1; i >= 0; i--)
        {
            if (i >= tracked.Count)
            {
                continue;
            }

            var component = tracked[i];
            if (!component.Exists())
            {
                tracked.RemoveAt(i);
                OnDead();
                compound?.ChildDead(component);
                if (tracked.Count == 0)
                {
                    OnLastDead();
                }

                continue;
            }

            Corners(component.Entity, otherCorners);
            OtherToLocal.Transformed4(component.Entity, Entity, otherCorners, otherLocal);
            if (MathOfPlanes.RectIntersectsRect(areaCorners, otherLocal))
            {
                continue;
            }

            tracked.RemoveAt(i);
            OnEscape(component);
            compound?.ChildEscape(component);
            if (tracked.Count == 0)
            {
                OnLastEscape();
            }
        }

        TriggerAreaUpdate();
    }

    // An object's outline: the box of its box shape, else the unit square.
    private static void Corners(Entity entity, Span<Vector2> into)
    {
        var box = entity.Get<BoxShape>();
        var center = box?.center ?? Vector2.Zero;
        var half = (box?.size ?? Vector2.One) * 0.5f;
        into[0] = new Vector2(center.X - half.X, center.Y - half.Y);
        into[1] = new Vector2(center.X - half.X, center.Y + half.Y);
        into[2] = new Vector2(center.X + half.X, center.Y + half.Y);
        into[3] = new Vector2(center.X + half.X, center.Y - half.Y);
    }
}
