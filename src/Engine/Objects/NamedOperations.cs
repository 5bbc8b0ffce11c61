using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;
using System.Runtime.CompilerServices;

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

/// <summary>An argument value for a named operation; numbers, bools and strings convert to it.</summary>
public readonly record struct OperationValue(OperationArgument Kind, float Float = 0, int Int = 0, bool Bool = false, string? Text = null)
{
    /// <summary>No argument.</summary>
    public static OperationValue None => default;

    /// <summary>A float argument.</summary>
    public static implicit operator OperationValue(float value) => new(OperationArgument.Float, Float: value);

    /// <summary>An int argument.</summary>
    public static implicit operator OperationValue(int value) => new(OperationArgument.Int, Int: value);

    /// <summary>A bool argument.</summary>
    public static implicit operator OperationValue(bool value) => new(OperationArgument.Bool, Bool: value);

    /// <summary>A string argument.</summary>
    public static implicit operator OperationValue(string? value) => new(OperationArgument.String, Text: value);
}

/// <summary>
/// The arguments of one named-operation call: none, or up to <see cref="MaxCount"/> values, held inline so that a
/// call allocates nothing. A single value converts to it; a value of kind none counts as no argument.
/// </summary>
public readonly struct OperationArguments
{
    /// <summary>The most arguments an operation takes.</summary>
    public const int MaxCount = 4;

    private readonly OperationValue first;
    private readonly OperationValue second;
    private readonly OperationValue third;
    private readonly OperationValue fourth;

    /// <summary>One argument, or none if its kind is none.</summary>
    public OperationArguments(OperationValue first)
    {
        this.first = first;
        Count = first.Kind == OperationArgument.None ? 0 : 1;
    }

    /// <summary>Two arguments.</summary>
    public OperationArguments(OperationValue first, OperationValue second)
    {
        (this.first, this.second) = (first, second);
        Count = 2;
    }

    /// <summary>Three arguments.</summary>
    public OperationArguments(OperationValue first, OperationValue second, OperationValue third)
    {
        (this.first, this.second, this.third) = (first, second, third);
        Count = 3;
    }

    /// <summary>Four arguments.</summary>
    public OperationArguments(OperationValue first, OperationValue second, OperationValue third, OperationValue fourth)
    {
        (this.first, this.second, this.third, this.fourth) = (first, second, third, fourth);
        Count = 4;
    }

    /// <summary>No arguments.</summary>
    public static OperationArguments None => default;

    /// <summary>How many arguments there are.</summary>
    public int Count { get; }

    /// <summary>The argument at <paramref name="index"/>; none past the count.</summary>
    public OperationValue this[int index] => (uint)index >= (uint)Count ? default : index switch
    {
        0 => first,
        1 => second,
        2 => third,
        _ => fourth,
    };

    /// <summary>One argument (none if its kind is none).</summary>
    public static implicit operator OperationArguments(OperationValue value) => new(value);

    /// <inheritdoc />
    public override string ToString()
    {
        var kinds = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            kinds[i] = this[i].Kind.ToString();
        }

        return Count == 0 ? "no argument" : string.Join(", ", kinds);
    }
}

/// <summary>
/// Calls component methods by name, as animation events, document event lists, buttons and repeated invokes do. The
/// table of a type is built once; methods take no argument or up to four floats, ints, bools or strings (an int
/// argument also fills a float parameter), and those returning a routine are started as one.
/// </summary>
public static class NamedOperations
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Operation>> Tables = new();

    // Cached so that a lookup does not allocate a delegate for the method group on every call.
    private static readonly Func<Type, Dictionary<string, Operation>> BuildTable = Build;

    private delegate void Invoker(Component component, in OperationArguments arguments);

    /// <summary>Calls the operation on every component of the entity that has it, in component order.</summary>
    public static void Call(Entity entity, string name, OperationValue argument = default) =>
        Call(entity, name, new OperationArguments(argument));

    /// <summary>Calls the operation with several arguments on every component of the entity that has it, in component order.</summary>
    public static void Call(Entity entity, string name, in OperationArguments arguments)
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
                Call(c, name, arguments);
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
    public static bool Call(Component component, string name, OperationValue argument = default) =>
        Call(component, name, new OperationArguments(argument));

    /// <summary>Calls one component's operation with several arguments; an unknown name or mismatched arguments call nothing and warn once.</summary>
    public static bool Call(Component component, string name, in OperationArguments arguments)
    {
        ArgumentNullException.ThrowIfNull(component);
        var type = component.GetType();
        var world = component.World;
        if (!TableFor(type).TryGetValue(name, out var op))
        {
            world.Log.WarningOnce($"op:{type.FullName}:{name}", $"{type.Name} has no operation named {name}", component.Entity);
            return false;
        }

        if (!op.Accepts(arguments))
        {
            world.Log.WarningOnce(
                $"oparg:{type.FullName}:{name}",
                $"{type.Name}.{name} takes {op.Describe()}, not {arguments}",
                component.Entity);
            return false;
        }

        try
        {
            op.Invoke(component, arguments);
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
        private readonly Invoker invoke;

        private Operation(OperationArgument[] parameters, Invoker invoke)
        {
            Parameters = parameters;
            this.invoke = invoke;
        }

        public OperationArgument[] Parameters { get; }

        public bool Accepts(in OperationArguments arguments)
        {
            if (arguments.Count != Parameters.Length)
            {
                return false;
            }

            for (var i = 0; i < Parameters.Length; i++)
            {
                var given = arguments[i].Kind;
                if (given != Parameters[i] && !(Parameters[i] == OperationArgument.Float && given == OperationArgument.Int))
                {
                    return false;
                }
            }

            return true;
        }

        public string Describe() => Parameters.Length == 0 ? "no argument" : string.Join(", ", Parameters);

        public void Invoke(Component c, in OperationArguments arguments) => invoke(c, arguments);

        public static Operation? TryCreate(MethodInfo method)
        {
            var parameters = method.GetParameters();
            if (parameters.Length > OperationArguments.MaxCount)
            {
                return null;
            }

            var routine = method.ReturnType == typeof(IEnumerator<Wait>);
            if (method.ReturnType != typeof(void) && !routine)
            {
                return null;
            }

            var kinds = new OperationArgument[parameters.Length];
            var types = new Type[parameters.Length + 1];
            types[0] = method.DeclaringType!;
            for (var i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i].ParameterType;
                kinds[i] = p == typeof(float) ? OperationArgument.Float
                    : p == typeof(int) ? OperationArgument.Int
                    : p == typeof(bool) ? OperationArgument.Bool
                    : p == typeof(string) ? OperationArgument.String
                    : (OperationArgument)(-1);
                if ((int)kinds[i] < 0)
                {
                    return null;
                }

                types[i + 1] = p;
            }

            Invoker call;
            try
            {
                var factory = typeof(Operation).GetMethod("Make" + parameters.Length, BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(types);
                call = (Invoker)factory.Invoke(null, [method, routine])!;
            }
            catch (NotSupportedException)
            {
                call = Reflective(method, kinds, routine);
            }

            return new Operation(kinds, call);
        }

        // Compiled ahead of time, no code exists for new generic instances: the call goes through reflection and
        // allocates its argument array.
        private static Invoker Reflective(MethodInfo method, OperationArgument[] kinds, bool routine)
        {
            var name = method.Name;
            return (Component c, in OperationArguments v) =>
            {
                var args = new object?[kinds.Length];
                for (var i = 0; i < kinds.Length; i++)
                {
                    var value = v[i];
                    args[i] = kinds[i] switch
                    {
                        OperationArgument.Float => value.Kind == OperationArgument.Int ? value.Int : value.Float,
                        OperationArgument.Int => value.Int,
                        OperationArgument.Bool => value.Bool,
                        _ => value.Text,
                    };
                }

                var result = method.Invoke(c, args);
                if (routine)
                {
                    Start(c, result as IEnumerator<Wait>, name);
                }
            };
        }

        // Open-instance delegates and inline argument reads, so that a call costs no reflection and allocates nothing.
        private static Invoker Make0<T>(MethodInfo method, bool routine)
            where T : Component
        {
            var name = method.Name;
            if (routine)
            {
                var f = method.CreateDelegate<Func<T, IEnumerator<Wait>>>();
                return (Component c, in OperationArguments _) => Start(c, f((T)c), name);
            }

            var a = method.CreateDelegate<Action<T>>();
            return (Component c, in OperationArguments _) => a((T)c);
        }

        private static Invoker Make1<T, TA>(MethodInfo method, bool routine)
            where T : Component
        {
            var name = method.Name;
            if (routine)
            {
                var f = method.CreateDelegate<Func<T, TA, IEnumerator<Wait>>>();
                return (Component c, in OperationArguments v) => Start(c, f((T)c, Read<TA>(v[0])), name);
            }

            var a = method.CreateDelegate<Action<T, TA>>();
            return (Component c, in OperationArguments v) => a((T)c, Read<TA>(v[0]));
        }

        private static Invoker Make2<T, TA, TB>(MethodInfo method, bool routine)
            where T : Component
        {
            var name = method.Name;
            if (routine)
            {
                var f = method.CreateDelegate<Func<T, TA, TB, IEnumerator<Wait>>>();
                return (Component c, in OperationArguments v) => Start(c, f((T)c, Read<TA>(v[0]), Read<TB>(v[1])), name);
            }

            var a = method.CreateDelegate<Action<T, TA, TB>>();
            return (Component c, in OperationArguments v) => a((T)c, Read<TA>(v[0]), Read<TB>(v[1]));
        }

        private static Invoker Make3<T, TA, TB, TC>(MethodInfo method, bool routine)
            where T : Component
        {
            var name = method.Name;
            if (routine)
            {
                var f = method.CreateDelegate<Func<T, TA, TB, TC, IEnumerator<Wait>>>();
                return (Component c, in OperationArguments v) => Start(c, f((T)c, Read<TA>(v[0]), Read<TB>(v[1]), Read<TC>(v[2])), name);
            }

            var a = method.CreateDelegate<Action<T, TA, TB, TC>>();
            return (Component c, in OperationArguments v) => a((T)c, Read<TA>(v[0]), Read<TB>(v[1]), Read<TC>(v[2]));
        }

        private static Invoker Make4<T, TA, TB, TC, TD>(MethodInfo method, bool routine)
            where T : Component
        {
            var name = method.Name;
            if (routine)
            {
                var f = method.CreateDelegate<Func<T, TA, TB, TC, TD, IEnumerator<Wait>>>();
                return (Component c, in OperationArguments v) =>
                    Start(c, f((T)c, Read<TA>(v[0]), Read<TB>(v[1]), Read<TC>(v[2]), Read<TD>(v[3])), name);
            }

            var a = method.CreateDelegate<Action<T, TA, TB, TC, TD>>();
            return (Component c, in OperationArguments v) => a((T)c, Read<TA>(v[0]), Read<TB>(v[1]), Read<TC>(v[2]), Read<TD>(v[3]));
        }

        // The type tests fold away in each generic instance, and Unsafe.As reinterprets without boxing.
        private static TArg Read<TArg>(OperationValue v)
        {
            if (typeof(TArg) == typeof(float))
            {
                var f = v.Kind == OperationArgument.Int ? v.Int : v.Float;
                return Unsafe.As<float, TArg>(ref f);
            }

            if (typeof(TArg) == typeof(int))
            {
                var i = v.Int;
                return Unsafe.As<int, TArg>(ref i);
            }

            if (typeof(TArg) == typeof(bool))
            {
                var b = v.Bool;
                return Unsafe.As<bool, TArg>(ref b);
            }

            var text = v.Text;
            return Unsafe.As<string?, TArg>(ref text);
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

    /// <summary>Calls the named operation with two arguments (numbers, bools and strings convert).</summary>
    public static void Call(this Entity entity, string name, OperationValue first, OperationValue second) =>
        NamedOperations.Call(entity, name, new OperationArguments(first, second));

    /// <summary>Calls the named operation with three arguments (numbers, bools and strings convert).</summary>
    public static void Call(this Entity entity, string name, OperationValue first, OperationValue second, OperationValue third) =>
        NamedOperations.Call(entity, name, new OperationArguments(first, second, third));
}
