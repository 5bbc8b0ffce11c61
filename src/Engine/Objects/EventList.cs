using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>
/// One listener of an event list: the operation it calls by name on a target object, optionally only on components
/// of one type, with the raiser's arguments or a fixed argument of its own.
/// </summary>
public sealed class EventListener
{
    private string? resolvedName;
    private Type? resolvedType;

    /// <summary>The object whose components are called; a listener without a live target is skipped.</summary>
    public Entity? Target { get; set; }

    /// <summary>The bare or full name of the component type to call; empty calls every component having the operation.</summary>
    public string Component { get; set; } = "";

    /// <summary>The named operation to call.</summary>
    public string Operation { get; set; } = "";

    /// <summary>An argument passed in place of the raiser's arguments (kind none: no argument); null passes the raiser's.</summary>
    public OperationValue? Argument { get; set; }

    internal void Call(in OperationArguments raised)
    {
        var target = Target;
        if (target is null || !target.IsAlive || !target.ActiveInHierarchy || Operation.Length == 0)
        {
            return;
        }

        var arguments = Argument is { } fixedArgument ? new OperationArguments(fixedArgument) : raised;
        if (Component.Length == 0)
        {
            NamedOperations.Call(target, Operation, arguments);
            return;
        }

        if (!ReferenceEquals(resolvedName, Component))
        {
            resolvedName = Component;
            resolvedType = target.World.Resources.Types.FindComponent(Component, out var problem);
            if (resolvedType is null)
            {
                target.World.Log.WarningOnce("listener:" + Component, $"Event listener on {target.Name}: {problem}; not called", target);
            }
        }

        if (resolvedType is not { } type)
        {
            return;
        }

        var found = false;
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]))
            {
                found = true;
                NamedOperations.Call(components[i], Operation, arguments);
            }
        }

        if (!found)
        {
            target.World.Log.WarningOnce(
                "listener:" + target.Name + ":" + Component, $"Event listener: {target.Name} has no {Component}; not called", target);
        }
    }
}

/// <summary>
/// A list of listeners a component raises with its own arguments (none, or up to four floats, ints, bools or strings),
/// each calling a named operation on its target. Documents write it as a list of listeners,
/// <c>[{"target": {"ref": "Door"}, "component": "DoorOpener", "operation": "Open", "argument": 2.5}]</c>, or as
/// <c>{"listeners": [...]}</c>; copies carry it with their targets remapped inside the copied tree.
/// </summary>
public sealed class EventList
{
    /// <summary>The listeners in calling order.</summary>
    public List<EventListener> Listeners { get; set; } = [];

    /// <summary>Adds a listener and returns it.</summary>
    public EventListener Add(Entity target, string operation, string component = "", OperationValue? argument = null)
    {
        var listener = new EventListener { Target = target, Operation = operation ?? "", Component = component ?? "", Argument = argument };
        Listeners.Add(listener);
        return listener;
    }

    /// <summary>Calls every listener with no argument.</summary>
    public void Raise() => Raise(OperationArguments.None);

    /// <summary>Calls every listener with one argument (numbers, bools and strings convert).</summary>
    public void Raise(OperationValue argument) => Raise(new OperationArguments(argument));

    /// <summary>Calls every listener with two arguments.</summary>
    public void Raise(OperationValue first, OperationValue second) => Raise(new OperationArguments(first, second));

    /// <summary>Calls every listener with three arguments.</summary>
    public void Raise(OperationValue first, OperationValue second, OperationValue third) =>
        Raise(new OperationArguments(first, second, third));

    /// <summary>
    /// Calls every listener in order with the given arguments; a listener with a fixed argument passes that instead.
    /// Listeners added while raising wait for the next raise.
    /// </summary>
    public void Raise(in OperationArguments arguments)
    {
        var listeners = Listeners;
        if (listeners is null)
        {
            return;
        }

        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            listeners[i]?.Call(arguments);
        }
    }
}
