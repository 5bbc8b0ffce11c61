using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>The base of everything attached to an entity: game behaviours and engine components alike.</summary>
public abstract partial class Component
{
    private bool enabled = true;
    internal Entity? entity;
    internal HookSet hooks = null!;
    internal LifeStage stage;
    internal int sortIndex;
    internal long qualifyPass;
    internal bool qualifiedAtPass;
    internal List<Routine>? routines;

    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity => entity!;

    /// <summary>The world the component lives in.</summary>
    public World World => entity!.World;

    /// <summary>False once the component or its entity has been destroyed.</summary>
    public bool IsAlive => stage.IsAlive();

    /// <summary>
    /// True from a destruction request for the component or its entity (or the start of an immediate destruction)
    /// until the destruction takes effect.
    /// </summary>
    public bool IsPendingDestruction => stage.IsDestructionUnderWay() || (entity?.IsPendingDestruction ?? false);

    /// <summary>True once the start hook has run.</summary>
    public bool HasStarted => stage.HasStarted();

    /// <summary>True once the wake hook ran.</summary>
    internal bool Woken => stage.IsWoken();

    /// <summary>True between an enable and the next disable.</summary>
    internal bool EnableCalled => stage.IsEnableHeld();

    /// <summary>True while the start is queued for a start point.</summary>
    internal bool StartPending => stage.IsStartQueued();

    /// <summary>
    /// The component's own enabled flag. A disabled behaviour gets no steps; a disabled engine component is not
    /// drawn, simulated or advanced.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (!IsAlive)
            {
                if (entity is not null)
                {
                    entity.World.RefuseOnDead("change the enabled flag of", this);
                }

                return;
            }

            if (enabled == value)
            {
                return;
            }

            entity!.World.CheckThread();
            enabled = value;
            if (Drawn)
            {
                entity.World.Lifecycle.TreeChanged();
            }

            if (value)
            {
                entity.World.Lifecycle.OnComponentEnabled(this);
            }
            else
            {
                entity.World.Lifecycle.OnComponentDisabled(this);
            }
        }
    }

    /// <summary>
    /// True for the components the graphics system collects (drawables and cameras): only their comings, goings and
    /// enabled flags make it walk the hierarchy again.
    /// </summary>
    internal virtual bool Drawn => false;

    /// <summary>True if the component is enabled and its entity active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && entity is not null && entity.ActiveInHierarchy;

    internal bool EnabledFlag => enabled;

    internal void SetEnabledFlagSilently(bool value)
    {
        enabled = value;
        if (Drawn)
        {
            entity?.World.Lifecycle.TreeChanged();
        }
    }

    /// <summary>Asks for this component's destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (entity is null || !IsAlive)
        {
            return;
        }

        entity.World.RequestDestroy(this);
    }

    /// <summary>Destroys this component now; the rest of the calling hook still runs.</summary>
    public void DestroyImmediate()
    {
        if (entity is null || !IsAlive)
        {
            return;
        }

        entity.World.Lifecycle.DestroyComponentNow(this);
    }

    /// <summary>Starts a routine owned by this component; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (entity is null)
        {
            return RoutineHandle.Finished;
        }

        return entity.World.Routines.Start(this, routine, name);
    }

    /// <summary>
    /// Runs the next step of this component's routine that waits with <see cref="Wait.UntilWoken"/>, inside this call;
    /// false (and nothing runs) when the routine is not this component's, has ended or waits for something else.
    /// </summary>
    public bool WakeRoutine(RoutineHandle handle)
    {
        if (entity is null || handle.Routine is not { } routine || routine.Owner != this)
        {
            return false;
        }

        return entity.World.Routines.Wake(routine);
    }

    /// <summary>Stops a routine started by this component.</summary>
    public void StopRoutine(RoutineHandle handle)
    {
        if (entity is null || handle.Routine is null || handle.Routine.Owner != this)
        {
            return;
        }

        entity.World.Routines.Stop(handle.Routine);
    }

    /// <summary>Stops every routine of this component started under the given name.</summary>
    public void StopRoutine(string name)
    {
        if (entity is null || routines is null)
        {
            return;
        }

        entity.World.Routines.StopNamed(this, name);
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        if (entity is null)
        {
            return;
        }

        entity.World.Routines.StopAll(this);
    }

    /// <summary>Calls the named operation of this component once, after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, double delay)
    {
        if (entity is null)
        {
            return;
        }

        entity.World.Invokes.Add(this, operation, delay, 0, repeating: false);
    }

    /// <summary>Calls the named operation of this component after a delay and then every interval of game time.</summary>
    public void InvokeRepeating(string operation, double delay, double interval)
    {
        if (entity is null)
        {
            return;
        }

        entity.World.Invokes.Add(this, operation, delay, interval, repeating: true);
    }

    /// <summary>Cancels pending invokes of this component: all of them, or those of one operation.</summary>
    public void CancelInvoke(string? operation = null)
    {
        if (entity is null)
        {
            return;
        }

        entity.World.Invokes.Cancel(this, operation);
    }

    /// <summary>True if an invoke of the operation (or any, for null) is pending.</summary>
    public bool IsInvoking(string? operation = null) => entity is not null && entity.World.Invokes.IsPending(this, operation);

    /// <summary>Runs once, when the entity is first active in the hierarchy, enabled or not.</summary>
    protected internal virtual void OnWake()
    {
    }

    /// <summary>Runs when the component becomes enabled on an active entity.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once, at the first start point after the component is enabled, before any step.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs in every fixed step.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>Runs once per frame.</summary>
    protected internal virtual void OnStep()
    {
    }

    /// <summary>Runs once per frame after the routines and scene loads.</summary>
    protected internal virtual void OnLateStep()
    {
    }

    /// <summary>Runs in the frame's GUI pass.</summary>
    protected internal virtual void OnGui()
    {
    }

    /// <summary>Runs when the component stops being enabled on an active entity.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when destruction takes effect, if the component ever woke.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A trigger overlap involving this entity began.</summary>
    protected internal virtual void OnTriggerEnter(TriggerReport report)
    {
    }

    /// <summary>A trigger overlap involving this entity goes on.</summary>
    protected internal virtual void OnTriggerStay(TriggerReport report)
    {
    }

    /// <summary>A trigger overlap involving this entity ended.</summary>
    protected internal virtual void OnTriggerExit(TriggerReport report)
    {
    }

    /// <summary>A contact involving this entity began.</summary>
    protected internal virtual void OnContactBegin(ContactReport report)
    {
    }

    /// <summary>A contact involving this entity goes on.</summary>
    protected internal virtual void OnContactStay(ContactReport report)
    {
    }

    /// <summary>A contact involving this entity ended.</summary>
    protected internal virtual void OnContactEnd(ContactReport report)
    {
    }

    /// <summary>A joint on this entity broke under the given force.</summary>
    protected internal virtual void OnJointBreak(float force)
    {
    }

    /// <summary>The application gained or lost focus.</summary>
    protected internal virtual void OnFocus(bool focused)
    {
    }

    /// <summary>The world is shutting down.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <inheritdoc />
    public override string ToString() => entity is null ? GetType().Name : $"{entity.Path}#{GetType().Name}";
}

/// <summary>The base of every game component.</summary>
public abstract class Behavior : Component
{
}

/// <summary>Orders wake and enable within a batch, start points and every step phase; lower runs first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    /// <summary>The order; ties keep hierarchy order.</summary>
    public int Order { get; } = order;
}

/// <summary>The one test for "null or destroyed".</summary>
public static class ExistenceExtensions
{
    /// <summary>True if the entity is not null and not destroyed.</summary>
    public static bool Exists(this Entity? entity) => entity is not null && entity.IsAlive;

    /// <summary>True if the component is not null and not destroyed.</summary>
    public static bool Exists(this Component? component) => component is not null && component.IsAlive;
}
