using System.Globalization;

namespace Brassholm.Engine;

/// <summary>
/// Runs a state machine on its entity. Each frame (phase 8, before the players) at most one transition fires: the
/// current state's first whose conditions all hold, else the first such any-state transition. Entering a state
/// plays its clip on the entity's sprite player, else on its property-clip player.
/// </summary>
public sealed class StateMachineRunner : AnimatedComponent
{
    private StateMachineDefinition? definition;
    private double[] values = [];
    private int current = -1;

    /// <summary>The machine run; setting one resets the parameters and leaves the current state until the next evaluation.</summary>
    public StateMachineDefinition? Definition
    {
        get => definition;
        set
        {
            definition = value;
            current = -1;
            values = value is null ? [] : new double[value.Parameters.Count];
            for (var i = 0; i < values.Length; i++)
            {
                var p = value!.Parameters[i];
                values[i] = p.Kind == ParameterKind.Trigger ? 0 : p.Default;
            }
        }
    }

    /// <summary>The current state's name, or null before the machine first ran.</summary>
    public string? CurrentStateName => definition is not null && current >= 0 ? definition.States[current].Name : null;

    /// <summary>Transitions fired so far.</summary>
    public long TransitionCount { get; private set; }

    internal override bool RunsFirst => true;

    /// <summary>Sets a trigger; it stays set until a transition testing it fires or it is reset.</summary>
    public void SetTrigger(string name) => Write(name, ParameterKind.Trigger, 1);

    /// <summary>Clears a trigger.</summary>
    public void ResetTrigger(string name) => Write(name, ParameterKind.Trigger, 0);

    /// <summary>True while the trigger is set.</summary>
    public bool IsTriggerSet(string name) => Read(name, ParameterKind.Trigger) != 0;

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => Write(name, ParameterKind.Bool, value ? 1 : 0);

    /// <summary>Reads a bool parameter (false if unknown).</summary>
    public bool GetBool(string name) => Read(name, ParameterKind.Bool) != 0;

    /// <summary>Sets an int parameter.</summary>
    public void SetInt(string name, int value) => Write(name, ParameterKind.Int, value);

    /// <summary>Reads an int parameter (0 if unknown).</summary>
    public int GetInt(string name) => (int)Read(name, ParameterKind.Int);

    /// <summary>Sets a float parameter; non-finite values are refused.</summary>
    public void SetFloat(string name, float value)
    {
        if (!float.IsFinite(value))
        {
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Value {value} refused for parameter {name}"), entity);
            return;
        }

        Write(name, ParameterKind.Float, value);
    }

    /// <summary>Reads a float parameter (0 if unknown).</summary>
    public float GetFloat(string name) => (float)Read(name, ParameterKind.Float);

    internal override void Advance(double delta)
    {
        var d = definition;
        if (d is null)
        {
            return;
        }

        if (current < 0)
        {
            Enter(d.StateIndex(d.InitialState));
            if (definition != d)
            {
                return;
            }
        }

        var transitions = d.CompiledTransitions;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < transitions.Length; i++)
            {
                var t = transitions[i];
                if ((pass == 0 ? t.From == current : t.From < 0) && Holds(t))
                {
                    Take(t);
                    return;
                }
            }
        }
    }

    private bool Holds(StateMachineDefinition.CompiledTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var v = values[c.Parameter];
            var ok = c.Test switch
            {
                ConditionTest.Set or ConditionTest.IsTrue => v != 0,
                ConditionTest.IsFalse => v == 0,
                ConditionTest.Equal => v == c.Value,
                ConditionTest.NotEqual => v != c.Value,
                ConditionTest.Greater => v > c.Value,
                _ => v < c.Value,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Take(StateMachineDefinition.CompiledTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (c.Test == ConditionTest.Set)
            {
                values[c.Parameter] = 0;
            }
        }

        TransitionCount++;
        Enter(t.To);
    }

    private void Enter(int state)
    {
        current = state;
        var clip = definition!.States[state].Clip;
        if (string.IsNullOrEmpty(clip))
        {
            return;
        }

        if (Entity.Get<SpritePlayer>() is { } sprites && sprites.Has(clip))
        {
            sprites.Play(clip);
        }
        else if (Entity.Get<PropertyClipPlayer>() is { } player && player.Has(clip))
        {
            player.Play(clip);
        }
        else
        {
            World.Log.WarningOnce(
                $"machine-clip:{Entity.Id}:{clip}",
                $"State {definition.States[state].Name} of {Entity.Name} plays clip {clip}, which no player here has",
                Entity);
        }
    }

    private void Write(string name, ParameterKind kind, double value)
    {
        if (!CheckAlive("set a parameter of"))
        {
            return;
        }

        var index = Find(name, kind);
        if (index >= 0)
        {
            values[index] = value;
        }
    }

    private double Read(string name, ParameterKind kind)
    {
        var index = Find(name, kind);
        return index >= 0 ? values[index] : 0;
    }

    private int Find(string name, ParameterKind kind)
    {
        if (definition is null)
        {
            World.Log.Warning($"{Entity.Name} has no state machine; parameter {name} refused", entity);
            return -1;
        }

        var index = definition.ParameterIndex(name);
        if (index < 0 || definition.Parameters[index].Kind != kind)
        {
            World.Log.Warning(
                index < 0 ? $"State machine of {Entity.Name} has no parameter {name}; refused" : $"Parameter {name} of {Entity.Name} is a {definition.Parameters[index].Kind}, not a {kind}; refused",
                entity);
            return -1;
        }

        return index;
    }
}
