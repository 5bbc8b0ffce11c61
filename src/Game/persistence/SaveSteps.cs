using System;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>What the subsystems add to the saved game's events, at the places <c>GameModules</c> documents.</summary>
public static class SaveSteps
{
    /// <summary>The first checkpoint of the first scene was recorded and written: a game sets out from home.</summary>
    public static PassTable<Action> HomeCheckpointSaved { get; } = new();

    internal static void Run(PassTable<Action> table)
    {
        for (var i = 0; i < table.Count; i++)
        {
            table[i]();
        }
    }
}
