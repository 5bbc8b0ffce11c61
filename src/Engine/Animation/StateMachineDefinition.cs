/*
 * Holds a state machine's parameters, states and transitions, checks that they agree, and turns
 * each transition into array positions that StateMachineRunner can test without looking up names.
 * Data enters either through the constructor, which throws on the first bad entry, or through
 * FromJson, which logs and skips bad entries and then hands the survivors to that same
 * constructor. Both paths judge transitions with Check, so they accept the same ones. The
 * definition keeps no running state: the current state and parameter values live in the runner,
 * whose value array is laid out in the order of Parameters.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>The kind of a state machine parameter.</summary>
public enum ParameterKind
{
    /// <summary>Set until a transition testing it fires, or it is reset.</summary>
    Trigger,

    /// <summary>True or false.</summary>
    Bool,

    /// <summary>A whole number.</summary>
    Int,

    /// <summary>A finite float.</summary>
    Float,
}

/// <summary>The test a transition condition applies to its parameter.</summary>
public enum ConditionTest
{
    /// <summary>The trigger is set.</summary>
    Set,

    /// <summary>The bool is true.</summary>
    IsTrue,

    /// <summary>The bool is false.</summary>
    IsFalse,

    /// <summary>The int equals the value.</summary>
    Equal,

    /// <summary>The int differs from the value.</summary>
    NotEqual,

    /// <summary>The number is greater than the value.</summary>
    Greater,

    /// <summary>The number is less than the value.</summary>
    Less,
}

/// <summary>A parameter of a state machine, with its starting value.</summary>
public readonly record struct StateParameter(string Name, ParameterKind Kind, double Default = 0);

/// <summary>One condition of a transition.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionTest Test, double Value = 0);

/// <summary>A state: a name and an optional clip played on entry.</summary>
public readonly record struct MachineState(string Name, string? Clip = null);

/// <summary>A transition from a state (or from any state when <see cref="From"/> is null) taken when all conditions hold.</summary>
public sealed record StateTransition(string? From, string To, IReadOnlyList<TransitionCondition> Conditions);

/// <summary>A state machine document: parameters, states and transitions in document order.</summary>
public sealed class StateMachineDefinition
{
    /// <summary>
    /// Order is fixed once built: the position of an entry here is the number stored in the name
    /// maps and in the compiled transitions, and the runner indexes by it.
    /// </summary>
    private readonly StateParameter[] parameters;
    private readonly MachineState[] states;
    /// <summary>
    /// Ordinal comparison makes names case-sensitive, so "Open" and "open" can both exist.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);

    /// <summary>Builds a definition; names must be unique and every transition must refer to known states and parameters.</summary>
    public StateMachineDefinition(
        IReadOnlyList<StateParameter> parameters,
        IReadOnlyList<MachineState> states,
        IReadOnlyList<StateTransition> transitions,
        string? initialState = null)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(states);
        ArgumentNullException.ThrowIfNull(transitions);
        // The lists are copied so that a caller changing its own list later cannot shift positions
        // away from the maps built below.
        this.parameters = [.. parameters];
        this.states = [.. states];
        for (var i = 0; i < this.parameters.Length; i++)
        {
            var p = this.parameters[i];
            // TryAdd both detects a repeated name and records the position, so the check and the
            // index cannot drift apart.
            if (string.IsNullOrEmpty(p.Name) || !parameterIndex.TryAdd(p.Name, i))
            {
                throw new ArgumentException($"Parameter name '{p.Name}' is empty or repeated", nameof(parameters));
            }
        }

        for (var i = 0; i < this.states.Length; i++)
        {
            if (string.IsNullOrEmpty(this.states[i].Name) || !stateIndex.TryAdd(this.states[i].Name, i))
            {
                throw new ArgumentException($"State name '{this.states[i].Name}' is empty or repeated", nameof(states));
            }
        }

        if (this.states.Length == 0)
        {
            throw new ArgumentException("A state machine needs at least one state", nameof(states));
        }

        // Without an explicit initial state the first one is used, which is why the empty list has
        // to be refused before this line.
        InitialState = initialState ?? this.states[0].Name;
        if (!stateIndex.ContainsKey(InitialState))
        {
            throw new ArgumentException($"Initial state {InitialState} is not a state", nameof(initialState));
        }

        var compiled = new CompiledTransition[transitions.Count];
        for (var i = 0; i < transitions.Count; i++)
        {
            // Check and Compile resolve names through both maps, so this loop has to come after
            // they are filled.
            var error = Check(transitions[i]);
            if (error is not null)
            {
                throw new ArgumentException($"Transition {i}: {error}", nameof(transitions));
            }

            compiled[i] = Compile(transitions[i]);
        }

        // Only the outer list is copied here; each record still refers to the condition list it
        // was given. The compiled form has its own condition arrays, and those are what the runner
        // evaluates.
        Transitions = [.. transitions];
        CompiledTransitions = compiled;
    }

    /// <summary>The parameters in document order.</summary>
    public IReadOnlyList<StateParameter> Parameters => parameters;

    /// <summary>The states in document order.</summary>
    public IReadOnlyList<MachineState> States => states;

    /// <summary>The transitions in document order.</summary>
    public IReadOnlyList<StateTransition> Transitions { get; }

    /// <summary>The state entered first.</summary>
    public string InitialState { get; }

    /// <summary>
    /// Kept in document order, which acts as priority: the runner takes the first transition from
    /// the current state whose conditions hold, and tries the any-state ones only if there is none.
    /// </summary>
    internal CompiledTransition[] CompiledTransitions { get; }

    /// <summary>
    /// Gives -1 for an unknown name, and also for null, which the dictionary lookup itself would
    /// throw on.
    /// </summary>
    internal int ParameterIndex(string name) => name is not null && parameterIndex.TryGetValue(name, out var i) ? i : -1;

    internal int StateIndex(string name) => name is not null && stateIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Reads a state machine document: <c>{"parameters": [{"name": "open", "kind": "Trigger"}], "initial": "Closed",
    /// "states": [{"name": "Closed", "clip": "closed"}], "transitions": [{"from": "Closed", "to": "Open",
    /// "conditions": [{"parameter": "open", "test": "Set"}]}, {"any": true, "to": "Closed", "conditions": [...]}]}</c>.
    /// A bad entry is logged with its JSON path and left out.
    /// </summary>
    public static StateMachineDefinition? FromJson(JsonElement root, string source, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (!AnimationJson.RequireObject(root, source, "a state machine", log))
        {
            return null;
        }

        var parameters = new List<StateParameter>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        ForEach(root, "parameters", source, log, (item, path) =>
        {
            var name = AnimationJson.Text(item, "name", source, path, log);
            // The fallback of -1 is no defined kind, so the IsDefined test below can tell that no
            // usable kind was read.
            var kind = AnimationJson.Enum(item, "kind", (ParameterKind)(-1), source, path, log);
            // The order matters: the name is claimed last, so an entry with a bad kind does not
            // reserve it and a later valid entry of the same name still loads. Among valid
            // duplicates the first wins.
            if (string.IsNullOrEmpty(name) || !Enum.IsDefined(kind) || !names.Add(name))
            {
                log.Error($"{source}: {path}: a parameter needs a unique name and a kind; skipped");
                return;
            }

            var fallback = AnimationJson.Number(item, "default", 0, source, path, log);
            parameters.Add(new StateParameter(name, kind, double.IsFinite(fallback) ? fallback : 0));
        });

        var states = new List<MachineState>();
        var stateNames = new HashSet<string>(StringComparer.Ordinal);
        ForEach(root, "states", source, log, (item, path) =>
        {
            var name = AnimationJson.Text(item, "name", source, path, log);
            if (string.IsNullOrEmpty(name) || !stateNames.Add(name))
            {
                log.Error($"{source}: {path}.name: a state needs a unique name; skipped");
                return;
            }

            // The clip name is not checked here, as players are known only on an entity; the
            // runner looks it up when it enters the state.
            states.Add(new MachineState(name, AnimationJson.Text(item, "clip", source, path, log)));
        });

        // Stops here because the constructor throws on an empty state list.
        if (states.Count == 0)
        {
            log.Error($"{source}: $.states: a state machine needs at least one state");
            return null;
        }

        var initial = AnimationJson.Text(root, "initial", source, "$", log);
        if (initial is not null && !stateNames.Contains(initial))
        {
            log.Error($"{source}: $.initial: {initial} is not a state; {states[0].Name} is used");
            // Null makes the constructor choose the first state, the one the message names.
            initial = null;
        }

        // A definition without transitions, built only so that Check can test each one against the
        // accepted parameters and states. What passes here passes again in the final constructor
        // call, which therefore does not throw over a transition.
        var probe = new StateMachineDefinition(parameters, states, [], initial);
        var transitions = new List<StateTransition>();
        ForEach(root, "transitions", source, log, (item, path) =>
        {
            var any = AnimationJson.Bool(item, "any", false, source, path, log);
            var from = any ? null : AnimationJson.Text(item, "from", source, path, log);
            // No state can have an empty name, so a missing target fails Check and is reported
            // there; a missing parameter name below works the same way.
            var to = AnimationJson.Text(item, "to", source, path, log) ?? "";
            var conditions = new List<TransitionCondition>();
            ForEach(item, "conditions", source, log, (c, cpath) =>
            {
                // An unreadable test becomes -1, which Check rejects, so the whole transition is
                // dropped. Dropping just the condition would let the transition fire more easily
                // than the document says.
                var test = AnimationJson.Enum(c, "test", (ConditionTest)(-1), source, cpath, log);
                var value = AnimationJson.Number(c, "value", 0, source, cpath, log);
                conditions.Add(new TransitionCondition(AnimationJson.Text(c, "parameter", source, cpath, log) ?? "", test, value));
            }, path);
            var transition = new StateTransition(from, to, conditions);
            // Check reads a null from as "any state", so a forgotten from has to be caught first
            // or the transition would apply everywhere.
            if (!any && from is null)
            {
                log.Error($"{source}: {path}: a transition needs a from state or \"any\": true; skipped");
            }
            else if (probe.Check(transition) is { } error)
            {
                log.Error($"{source}: {path}: {error}; skipped");
            }
            else
            {
                transitions.Add(transition);
            }
        });

        return new StateMachineDefinition(parameters, states, transitions, initial);
    }

    /// <summary>
    /// Calls read for each object in a named array. The path argument lets nested lists report
    /// their full place, such as $.transitions[2].conditions[0].
    /// </summary>
    private static void ForEach(JsonElement obj, string name, string source, Logger log, Action<JsonElement, string> read, string path = "$")
    {
        // A missing list counts as empty and is not logged, so parameters, transitions and
        // conditions are optional; missing states are caught by the caller's count test.
        if (!obj.TryGetProperty(name, out var list))
        {
            return;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            log.Error($"{source}: {path}.{name}: expected an array");
            return;
        }

        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The index advances before the entry is judged, so skipped entries still count and
            // paths match positions in the document.
            var itemPath = $"{path}.{name}[{index++}]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                log.Error($"{source}: {itemPath}: expected an object; skipped");
                continue;
            }

            read(item, itemPath);
        }
    }

    /// <summary>
    /// Returns null when the transition is valid, otherwise the reason, which the constructor
    /// throws and FromJson logs. An empty condition list is valid: the runner then finds nothing
    /// that fails and takes the transition at its next chance.
    /// </summary>
    private string? Check(StateTransition t)
    {
        if (t.From is not null && StateIndex(t.From) < 0)
        {
            return $"from state {t.From} does not exist";
        }

        if (StateIndex(t.To) < 0)
        {
            return $"target state {t.To} does not exist";
        }

        foreach (var c in t.Conditions)
        {
            var index = ParameterIndex(c.Parameter);
            if (index < 0)
            {
                return $"parameter {c.Parameter} does not exist";
            }

            var kind = parameters[index].Kind;
            // Pairs each test with the kinds it can read. For example, Greater on a Float passes,
            // but Equal on a Float is refused, as is Greater on a Bool.
            var fits = c.Test switch
            {
                ConditionTest.Set => kind == ParameterKind.Trigger,
                ConditionTest.IsTrue or ConditionTest.IsFalse => kind == ParameterKind.Bool,
                ConditionTest.Equal or ConditionTest.NotEqual => kind == ParameterKind.Int,
                ConditionTest.Greater or ConditionTest.Less => kind is ParameterKind.Int or ParameterKind.Float,
                _ => false,
            };
            // The value is tested even for Set, IsTrue and IsFalse, which ignore it; its default
            // of 0 passes.
            if (!fits || !double.IsFinite(c.Value))
            {
                return $"test {c.Test} does not apply to {kind} parameter {c.Parameter} (or its value is not finite)";
            }
        }

        return null;
    }

    /// <summary>
    /// Call only after Check has accepted the transition: an unknown parameter would compile to -1
    /// and make the runner index outside its values. With parameter "open" first and states Closed
    /// and Open, Closed to Open on "open" being Set becomes From 0, To 1 and one condition (0, Set,
    /// 0).
    /// </summary>
    private CompiledTransition Compile(StateTransition t)
    {
        var conditions = new CompiledCondition[t.Conditions.Count];
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = t.Conditions[i];
            conditions[i] = new CompiledCondition(ParameterIndex(c.Parameter), c.Test, c.Value);
        }

        // Here -1 means any state. It cannot be mistaken for the current state, because the runner
        // enters the initial state, at 0 or above, before it compares.
        return new CompiledTransition(t.From is null ? -1 : StateIndex(t.From), StateIndex(t.To), conditions);
    }

    /// <summary>
    /// Parameter is a position in the runner's array of doubles, where triggers and bools are
    /// stored as 1 or 0, so one numeric form serves each kind.
    /// </summary>
    internal readonly record struct CompiledCondition(int Parameter, ConditionTest Test, double Value);

    internal sealed record CompiledTransition(int From, int To, CompiledCondition[] Conditions);
}
