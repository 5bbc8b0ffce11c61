using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// A trigger volume that blows the bodies inside it along its own up axis with a constant acceleration, whatever
/// their mass. The wind is on exactly while the field's collider is enabled; it can start and stop at once or fade.
/// </summary>
public class WindField : Behavior
{
    /// <summary>Full acceleration in units per second squared.</summary>
    public float strength = 30f;

    /// <summary>Class names of the components whose bodies the wind pushes.</summary>
    public List<string> triggingTypes = [];

    /// <summary>Whether starting fades in from half strength.</summary>
    public bool fadeInn;

    /// <summary>Whether stopping fades out.</summary>
    public bool fadeOut;

    /// <summary>Whether the field's collider is on when it wakes.</summary>
    public bool startsOn;

    /// <summary>A fade-in is running.</summary>
    [NotSerialized]
    public bool fadeInnNow;

    /// <summary>A fade-out is running.</summary>
    [NotSerialized]
    public bool fadeOutNow;

    /// <summary>The acceleration applied now.</summary>
    [NotSerialized]
    public float currentStrength;

    /// <summary><see cref="triggingTypes"/> resolved when the field wakes; a name that named no type is left empty.</summary>
    [NotSerialized]
    public Type?[] _triggingTypes = [];

    private Collider? localCollider;

    /// <summary>Turns the wind on, at half strength when it fades in; ends a running fade-out.</summary>
    public void StartWind()
    {
        currentStrength = fadeInn ? strength * 0.5f : strength;
        fadeInnNow = fadeInn;
        fadeOutNow = false;
        SetCollider(true);
    }

    /// <summary>Turns the wind off, at once or by a fade-out; ends a running fade-in.</summary>
    public void StopWind()
    {
        fadeInnNow = false;
        if (fadeOut)
        {
            fadeOutNow = true;
            return;
        }

        SetCollider(false);
        fadeOutNow = false;
    }

    /// <summary>Turns the wind off and restores full strength; running fades are left as they are.</summary>
    public void ResetWindField()
    {
        SetCollider(false);
        currentStrength = strength;
    }

    protected override void OnWake()
    {
        localCollider = Entity.Get<Collider>();
        if (localCollider is null)
        {
            World.Log.Warning("WindField '" + Entity.Path + "' has no collider; it never blows", Entity);
        }

        SetCollider(startsOn);
        currentStrength = strength;
        _triggingTypes = TrackedTypeNames.Resolve(triggingTypes, this, WarnUnmatched);
    }

    protected override void OnTriggerStay(TriggerReport report)
    {
        if (!ReferenceEquals(report.Receiver, localCollider) || !Pushes(report.OtherEntity))
        {
            return;
        }

        var body = report.OtherEntity.Get<PhysicsBody>();
        if (body is null)
        {
            return;
        }

        var up = Entity.Up * currentStrength;
        body.AddForce(new Vector2(up.X, up.Y), ForceMode.Acceleration);
    }

    protected override void OnStep()
    {
        var delta = (float)World.Clock.DeltaTime;
        var half = strength * 0.5f;
        if (fadeInnNow && currentStrength < strength)
        {
            currentStrength += half * delta;
            if (currentStrength > strength)
            {
                fadeInnNow = false;
            }
        }

        if (fadeOutNow)
        {
            if (currentStrength > half)
            {
                currentStrength -= half * delta;
            }

            // Also when the strength never rose above half (stopped at the start of a fade-in), so it cannot blow on.
            if (currentStrength < half + 2f)
            {
                SetCollider(false);
                fadeOutNow = false;
            }
        }
    }

    private static void WarnUnmatched(Component owner, string name) =>
        owner.World.Log.Warning(
            owner.GetType().Name + " '" + owner.Entity.Path + "' names no component type '" + name + "'; that entry matches nothing",
            owner.Entity);

    // The first listed type the object carries decides; one match pushes once however many types it carries.
    private bool Pushes(Entity other)
    {
        var types = _triggingTypes;
        for (var i = 0; i < types.Length; i++)
        {
            if (types[i] is { } type && other.Get(type) is not null)
            {
                return true;
            }
        }

        return false;
    }

    private void SetCollider(bool on)
    {
        if (localCollider is not null && localCollider.IsAlive)
        {
            localCollider.Enabled = on;
        }
    }
}
