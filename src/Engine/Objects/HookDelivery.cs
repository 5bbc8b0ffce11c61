using System;

namespace Brassholm.Engine;

/// <summary>A hook by its exact name, as failure logs give it.</summary>
internal enum Hook : byte
{
    Wake,
    Enable,
    Start,
    FixedStep,
    Step,
    LateStep,
    Gui,
    Disable,
    Destroy,
    Quit,
    Focus,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    ContactBegin,
    ContactStay,
    ContactEnd,
    JointBreak,
    Advance,
}

/// <summary>One of the step hooks as a type, so that a step pass is compiled once per hook with the call made directly.</summary>
internal interface IStepHook
{
    Hook Hook { get; }

    void Call(Component c);
}

/// <summary>The fixed step.</summary>
internal readonly struct FixedStepHook : IStepHook
{
    public Hook Hook => Hook.FixedStep;

    public void Call(Component c) => c.OnFixedStep();
}

/// <summary>The frame step.</summary>
internal readonly struct FrameStepHook : IStepHook
{
    public Hook Hook => Hook.Step;

    public void Call(Component c) => c.OnStep();
}

/// <summary>The late step.</summary>
internal readonly struct LateStepHook : IStepHook
{
    public Hook Hook => Hook.LateStep;

    public void Call(Component c) => c.OnLateStep();
}

/// <summary>The GUI step.</summary>
internal readonly struct GuiStepHook : IStepHook
{
    public Hook Hook => Hook.Gui;

    public void Call(Component c) => c.OnGui();
}

/// <summary>
/// The one place a component's hook is called, but for the frame's step passes, which call theirs in their own loop
/// and use this class to log and to keep the world current. The world is made current for the call, and a failure
/// is logged at error level with the exception, the component type, the exact hook and the object's path; the
/// caller goes on. Callers decide who qualifies; delivery to an object skips dead components and those without the hook.
/// </summary>
internal sealed class HookDelivery
{
    private readonly World world;

    internal HookDelivery(World world) => this.world = world;

    /// <summary>Calls an argument-free lifecycle or step hook.</summary>
    public void Call(Component c, Hooks hook) => Invoke(c, KindOf(hook), null, 0);

    /// <summary>
    /// Called by a step pass once the current world changed during a hook (a world built, disposed or entered there):
    /// makes this one current again if needed, and returns the change count to compare against from then on.
    /// </summary>
    public int KeepCurrent()
    {
        if (World.current != world)
        {
            World.MakeCurrent(world);
        }

        return World.CurrentChanges;
    }

    /// <summary>Tells a component that the application gained or lost focus.</summary>
    public void Focus(Component c, bool focused) => Invoke(c, Hook.Focus, null, focused ? 1 : 0);

    /// <summary>Advances an animated component by the frame's delta.</summary>
    public void Advance(AnimatedComponent c, double delta) => Invoke(c, Hook.Advance, null, delta);

    /// <summary>Sends a trigger report to every live component on the object that takes trigger reports.</summary>
    public void ToObject(Entity entity, Hook hook, TriggerReport report) =>
        ToObject(entity, hook, hook == Hook.TriggerStay ? Hooks.TriggerStay : Hooks.Trigger, report, 0);

    /// <summary>Sends a contact report to every live component on the object that takes contact reports.</summary>
    public void ToObject(Entity entity, Hook hook, ContactReport report) => ToObject(entity, hook, Hooks.Contact, report, 0);

    /// <summary>Tells every live component on the object that takes joint breaks that a joint broke with that force.</summary>
    public void JointBreak(Entity entity, float force) => ToObject(entity, Hook.JointBreak, Hooks.JointBreak, null, force);

    /// <summary>Logs a failure in work run for a component outside a hook (a routine, a named operation).</summary>
    public void LogFailure(Component c, string what, Exception ex) =>
        world.Log.Error($"{ex.GetType().Name} in {c.GetType().Name}.{what}: {ex.Message}\n{ex.StackTrace}", c.entity);

    /// <summary>The exact hook for a pair report of a trigger.</summary>
    public static Hook TriggerHook(PairEventKind kind) => kind switch
    {
        PairEventKind.Begin => Hook.TriggerEnter,
        PairEventKind.Stay => Hook.TriggerStay,
        _ => Hook.TriggerExit,
    };

    /// <summary>The exact hook for a pair report of a contact.</summary>
    public static Hook ContactHook(PairEventKind kind) => kind switch
    {
        PairEventKind.Begin => Hook.ContactBegin,
        PairEventKind.Stay => Hook.ContactStay,
        _ => Hook.ContactEnd,
    };

    /// <summary>The hook's name in log lines.</summary>
    public static string Name(Hook hook) => hook switch
    {
        Hook.Wake => "wake",
        Hook.Enable => "enable",
        Hook.Start => "start",
        Hook.FixedStep => "fixed step",
        Hook.Step => "step",
        Hook.LateStep => "late step",
        Hook.Gui => "GUI step",
        Hook.Disable => "disable",
        Hook.Destroy => "destroy",
        Hook.Quit => "quit",
        Hook.Focus => "focus",
        Hook.TriggerEnter => "trigger enter",
        Hook.TriggerStay => "trigger stay",
        Hook.TriggerExit => "trigger exit",
        Hook.ContactBegin => "contact begin",
        Hook.ContactStay => "contact stay",
        Hook.ContactEnd => "contact end",
        Hook.JointBreak => "joint break",
        _ => "advance",
    };

    private void ToObject(Entity entity, Hook hook, Hooks flag, object? report, double value)
    {
        if (!entity.IsAlive || !entity.ActiveInHierarchy)
        {
            return;
        }

        // The live list: a component added by an earlier receiver hears the rest of this report.
        var list = entity.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsAlive && c.hooks.Has(flag))
            {
                Invoke(c, hook, report, value);
            }
        }
    }

    private void Invoke(Component c, Hook hook, object? report, double value)
    {
        var previous = World.current;
        if (previous != world)
        {
            World.MakeCurrent(world);
        }

        try
        {
            switch (hook)
            {
                case Hook.Wake: c.OnWake(); break;
                case Hook.Enable: c.OnEnable(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.FixedStep: c.OnFixedStep(); break;
                case Hook.Step: c.OnStep(); break;
                case Hook.LateStep: c.OnLateStep(); break;
                case Hook.Gui: c.OnGui(); break;
                case Hook.Disable: c.OnDisable(); break;
                case Hook.Destroy: c.OnDestroy(); break;
                case Hook.Quit: c.OnQuit(); break;
                case Hook.Focus: c.OnFocus(value != 0); break;
                case Hook.TriggerEnter: c.OnTriggerEnter((TriggerReport)report!); break;
                case Hook.TriggerStay: c.OnTriggerStay((TriggerReport)report!); break;
                case Hook.TriggerExit: c.OnTriggerExit((TriggerReport)report!); break;
                case Hook.ContactBegin: c.OnContactBegin((ContactReport)report!); break;
                case Hook.ContactStay: c.OnContactStay((ContactReport)report!); break;
                case Hook.ContactEnd: c.OnContactEnd((ContactReport)report!); break;
                case Hook.JointBreak: c.OnJointBreak((float)value); break;
                default: ((AnimatedComponent)c).Advance(value); break;
            }
        }
        catch (Exception ex)
        {
            LogFailure(c, Name(hook), ex);
        }
        finally
        {
            if (World.current != previous)
            {
                World.MakeCurrent(previous);
            }
        }
    }

    private static Hook KindOf(Hooks hook) => hook switch
    {
        Hooks.Wake => Hook.Wake,
        Hooks.Enable => Hook.Enable,
        Hooks.Start => Hook.Start,
        Hooks.FixedStep => Hook.FixedStep,
        Hooks.Step => Hook.Step,
        Hooks.LateStep => Hook.LateStep,
        Hooks.Gui => Hook.Gui,
        Hooks.Disable => Hook.Disable,
        Hooks.Destroy => Hook.Destroy,
        Hooks.Quit => Hook.Quit,
        _ => throw new ArgumentOutOfRangeException(nameof(hook), hook, "not an argument-free hook"),
    };
}
