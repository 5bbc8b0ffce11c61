using System;
using System.Collections.Generic;

namespace Brassholm.Engine;

/// <summary>
/// Collects the game's actions that reset its static state. Creating a world runs them in registration order
/// before its first object exists, so each world starts from the same statics.
/// </summary>
public static class StaticState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    /// <summary>Registers a reset action; the same action is kept once.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            if (!Resets.Contains(reset))
            {
                Resets.Add(reset);
            }
        }
    }

    /// <summary>Runs every registered reset action in registration order.</summary>
    public static void ResetAll() => ResetAll(null);

    // With a log, a failing reset is logged and the rest still run, so one bad action cannot stop a world being made.
    internal static void ResetAll(Logger? log)
    {
        Action[] copy;
        lock (Gate)
        {
            copy = Resets.ToArray();
        }

        foreach (var reset in copy)
        {
            if (log is null)
            {
                reset();
                continue;
            }

            try
            {
                reset();
            }
            catch (Exception ex)
            {
                log.Error($"{ex.GetType().Name} in the static reset {reset.Method.DeclaringType?.Name}.{reset.Method.Name}: {ex.Message}");
            }
        }
    }
}
