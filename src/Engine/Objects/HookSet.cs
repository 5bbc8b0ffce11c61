/*
 * Works out by reflection which hook methods a component type overrides, and its execution order,
 * and keeps the answer for the life of the process. For looks the type up in a shared cache; on a
 * miss the constructor runs Check once per hook method and joins the results into Found. Lifecycle
 * then tests these bits before delivering a hook or listing a component for steps, and sorts by
 * Order, lower first.
 */
using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brassholm.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Wake = 1 << 0,
    Enable = 1 << 1,
    Start = 1 << 2,
    FixedStep = 1 << 3,
    Step = 1 << 4,
    LateStep = 1 << 5,
    Gui = 1 << 6,
    Disable = 1 << 7,
    Destroy = 1 << 8,
    Trigger = 1 << 9,
    Contact = 1 << 10,
    JointBreak = 1 << 11,
    Focus = 1 << 12,
    Quit = 1 << 13,

    /// <summary>Overrides the stay hook in particular, which is sent every step of an overlap.</summary>
    TriggerStay = 1 << 14,
}

/// <summary>What a component type overrides, found once per type so that a missing hook costs nothing.</summary>
internal sealed class HookSet
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    private HookSet(Type type)
    {
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        Hooks found = Hooks.None;
        found |= Check(type, nameof(Component.OnWake), Hooks.Wake);
        found |= Check(type, nameof(Component.OnEnable), Hooks.Enable);
        found |= Check(type, nameof(Component.OnStart), Hooks.Start);
        found |= Check(type, nameof(Component.OnFixedStep), Hooks.FixedStep);
        found |= Check(type, nameof(Component.OnStep), Hooks.Step);
        found |= Check(type, nameof(Component.OnLateStep), Hooks.LateStep);
        found |= Check(type, nameof(Component.OnGui), Hooks.Gui);
        found |= Check(type, nameof(Component.OnDisable), Hooks.Disable);
        found |= Check(type, nameof(Component.OnDestroy), Hooks.Destroy);
        found |= Check(type, nameof(Component.OnTriggerEnter), Hooks.Trigger);
        // Overriding only the stay hook sets both bits, 512 | 16384 = 16896, so a test for Trigger
        // alone still finds the type.
        found |= Check(type, nameof(Component.OnTriggerStay), Hooks.Trigger | Hooks.TriggerStay);
        found |= Check(type, nameof(Component.OnTriggerExit), Hooks.Trigger);
        found |= Check(type, nameof(Component.OnContactBegin), Hooks.Contact);
        found |= Check(type, nameof(Component.OnContactStay), Hooks.Contact);
        found |= Check(type, nameof(Component.OnContactEnd), Hooks.Contact);
        found |= Check(type, nameof(Component.OnJointBreak), Hooks.JointBreak);
        found |= Check(type, nameof(Component.OnFocus), Hooks.Focus);
        found |= Check(type, nameof(Component.OnQuit), Hooks.Quit);
        Found = found;
    }

    public Hooks Found { get; }

    public int Order { get; }

    /// <summary>
    /// True if any bit of the argument is set, not only if all are; None gives false.
    /// </summary>
    public bool Has(Hooks hook) => (Found & hook) != 0;

    /// <summary>
    /// Threads racing on a new type may each build a set, but all receive the one that was stored.
    /// </summary>
    public static HookSet For(Type type) => Cache.GetOrAdd(type, static t => new HookSet(t));

    private static Hooks Check(Type type, string name, Hooks flag)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in type.GetMethods(Flags))
        {
            // The base definition must lie in Component, so a same-named method hidden with new or
            // an added overload doesn't count. An override inherited from an intermediate class
            // does, since its declaring type is that class.
            if (method.Name == name && method.GetBaseDefinition().DeclaringType == typeof(Component)
                && method.DeclaringType != typeof(Component))
            {
                return flag;
            }
        }

        return Hooks.None;
    }
}
