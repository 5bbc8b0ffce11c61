using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Brassholm.Engine;

/// <summary>The kind of argument a named operation takes.</summary>
public enum OperationArgument
{
    /// <summary>No argument.</summary>
    None,

    /// <summary>One float.</summary>
    Float,

    /// <summary>One int.</summary>
    Int,

    /// <summary>One bool.</summary>
    Bool,

    /// <summary>One string.</summary>
    String,
}

/// <summary>An argument value for a named operation.</summary>
public readonly record struct OperationValue(OperationArgument Kind, float Float = 0, int Int = 0, bool Bool = false, string? Text = null)
{
    /// <summary>No argument.</summary>
    public static OperationValue None => default;
}

/// <summary>
/// Calls component methods by name, as animation events, document event lists, buttons and repeated invokes do. The
/// table of a type is built once; methods take no argument or one float, int, bool or string, and those returning a
/// routine are started as one.
/// </summary>
public static class NamedOperations
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Operation>> Tables = new();

    // Cached so that a lookup does not allocate a delegate for the method group on every call.
    private static readonly Func<Type, Dictionary<string, Operation>> BuildTable = Build;

    /// <summary>Calls the operation on every component of the entity that has it, in component order.</summary>
    public static void Call(Entity entity, string name, OperationValue argument = default)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (!entity.IsAlive || !entity.ActiveInHierarchy)
        {
            return;
        }

        var found = false;
        var list = entity.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (TableFor(c.GetType()).ContainsKey(name))
            {
                found = true;
                Call(c, name, argument);
            }
        }

        if (!found)
        {
            entity.World.Log.WarningOnce(
                "op:" + entity.Name + ":" + name,
                $"No component of {entity.Name} has an operation named {name}",
                entity);
        }
    }

    /// <summary>True if the component type has an operation of that name.</summary>
    public static bool Has(Type type, string name) => TableFor(type).ContainsKey(name);

    /// <summary>Calls one component's operation; an unknown name or mismatched argument calls nothing and warns once.</summary>
    public static bool Call(Component component, string name, OperationValue argument = default)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        var world = component.World;
        if (!TableFor(type).TryGetValue(name, out var op))
        {
            world.Log.WarningOnce($"op:{type.FullName}:{name}", $"{type.Name} has no operation named {name}", component.Entity);
            return false;
        }

        if (op.Argument != argument.Kind && !(op.Argument == OperationArgument.Float && argument.Kind == OperationArgument.Int))
        {
            world.Log.WarningOnce(
                $"oparg:{type.FullName}:{name}",
                $"{type.Name}.{name} takes {op.Argument}, not {argument.Kind}",
                component.Entity);
            return false;
        }

        try
        {
            op.Invoke(component, argument);
        }
        catch (Exception ex)
        {
            world.Delivery.LogFailure(component, name, ex);
        }

        return true;
    }

    private static Dictionary<string, Operation> TableFor(Type type) => Tables.GetOrAdd(type, BuildTable);

    private static Dictionary<string, Operation> Build(Type type)
    {
        var table = new Dictionary<string, Operation>(StringComparer.Ordinal);

        // Only game component types have operations: an event named like an engine method (Play, Stop) must not
        // reach the engine's own components or base classes.
        var engine = typeof(Component).Assembly;
        for (var t = type; t is not null && t.Assembly != engine; t = t.BaseType)
        {
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var method in t.GetMethods(Flags))
            {
                if (table.ContainsKey(method.Name) || method.IsGenericMethodDefinition || method.IsSpecialName)
                {
                    continue;
                }

                var op = Operation.TryCreate(method);
                if (op is not null)
                {
                    table[method.Name] = op;
                }
            }
        }

        return table;
    }

    private sealed class Operation
    {
        private readonly Action<Component, OperationValue> invoke;

        private Operation(OperationArgument argument, Action<Component, OperationValue> invoke)
        {
            Argument = argument;
            this.invoke = invoke;
        }

        public OperationArgument Argument { get; }

        public void Invoke(Component c, OperationValue value) => invoke(c, value);

        public static Operation? TryCreate(MethodInfo method)
        {
            var parameters = method.GetParameters();
            if (parameters.Length > 1)
            {
                return null;
            }

            var routine = method.ReturnType == typeof(IEnumerator<Wait>);
            if (method.ReturnType != typeof(void) && !routine)
            {
                return null;
            }

            var argument = parameters.Length == 0 ? OperationArgument.None : parameters[0].ParameterType switch
            {
                var p when p == typeof(float) => OperationArgument.Float,
                var p when p == typeof(int) => OperationArgument.Int,
                var p when p == typeof(bool) => OperationArgument.Bool,
                var p when p == typeof(string) => OperationArgument.String,
                _ => (OperationArgument)(-1),
            };
            if ((int)argument < 0)
            {
                return null;
            }

            var declaring = method.DeclaringType!;
            var factory = argument switch
            {
                OperationArgument.None => nameof(MakeNone),
                OperationArgument.Float => nameof(MakeFloat),
                OperationArgument.Int => nameof(MakeInt),
                OperationArgument.Bool => nameof(MakeBool),
                _ => nameof(MakeString),
            };
            var maker = typeof(Operation).GetMethod(factory, BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(declaring);
            var call = (Action<Component, OperationValue>)maker.Invoke(null, [method, routine])!;
            return new Operation(argument, call);
        }

        // Open-instance delegates, so that a call costs no reflection and allocates nothing.
        private static Action<Component, OperationValue> MakeNone<T>(MethodInfo method, bool routine)
            where T : Component
        {
            var name = method.Name;
            if (routine)
            {
                var f = method.CreateDelegate<Func<T, IEnumerator<Wait>>>();
                return (c, _) => Start(c, f((T)c), name);
            }

            var a = method.CreateDelegate<Action<T>>();
            return (c, _) => a((T)c);
        }

        private static Action<Component, OperationValue> MakeFloat<T>(MethodInfo method, bool routine)
            where T : Component => Make<T, float>(method, routine, static v => v.Kind == OperationArgument.Int ? v.Int : v.Float);

        private static Action<Component, OperationValue> MakeInt<T>(MethodInfo method, bool routine)
            where T : Component => Make<T, int>(method, routine, static v => v.Int);

        private static Action<Component, OperationValue> MakeBool<T>(MethodInfo method, bool routine)
            where T : Component => Make<T, bool>(method, routine, static v => v.Bool);

        private static Action<Component, OperationValue> MakeString<T>(MethodInfo method, bool routine)
            where T : Component => Make<T, string?>(method, routine, static v => v.Text);

        private static Action<Component, OperationValue> Make<T, TArg>(MethodInfo method, bool routine, Func<OperationValue, TArg> read)
            where T : Component
        {
            var name = method.Name;
            if (routine)
            {
                var f = method.CreateDelegate<Func<T, TArg, IEnumerator<Wait>>>();
                return (c, v) => Start(c, f((T)c, read(v)), name);
            }

            var a = method.CreateDelegate<Action<T, TArg>>();
            return (c, v) => a((T)c, read(v));
        }

        private static void Start(Component c, IEnumerator<Wait>? body, string name)
        {
            if (body is not null)
            {
                c.StartRoutine(body, name);
            }
        }
    }
}

/// <summary>Named-operation calls on entities.</summary>
public static class NamedOperationExtensions
{
    /// <summary>Calls the named operation on every component of the entity that has it.</summary>
    public static void Call(this Entity entity, string name) => NamedOperations.Call(entity, name);

    /// <summary>Calls the named operation with a float argument.</summary>
    public static void Call(this Entity entity, string name, float value) =>
        NamedOperations.Call(entity, name, new OperationValue(OperationArgument.Float, Float: value));

    /// <summary>Calls the named operation with an int argument.</summary>
    public static void Call(this Entity entity, string name, int value) =>
        NamedOperations.Call(entity, name, new OperationValue(OperationArgument.Int, Int: value));

    /// <summary>Calls the named operation with a bool argument.</summary>
    public static void Call(this Entity entity, string name, bool value) =>
        NamedOperations.Call(entity, name, new OperationValue(OperationArgument.Bool, Bool: value));

    /// <summary>Calls the named operation with a string argument.</summary>
    public static void Call(this Entity entity, string name, string value) =>
        NamedOperations.Call(entity, name, new OperationValue(OperationArgument.String, Text: value));
}
