using System;

namespace Brassholm.Framework;

/// <summary>
/// The loading screen the streaming raises while scenes load in and lowers once they are there; the subsystems that
/// draw it register what raising and lowering does, at the places <c>GameModules</c> documents.
/// </summary>
public static class LoadingScreen
{
    /// <summary>What raising the loading screen does.</summary>
    public static PassTable<Action> Raisers { get; } = new();

    /// <summary>What lowering the loading screen does.</summary>
    public static PassTable<Action> Lowerers { get; } = new();

    /// <summary>Raises the loading screen.</summary>
    public static void Raise() => Run(Raisers);

    /// <summary>Lowers the loading screen.</summary>
    public static void Lower() => Run(Lowerers);

    private static void Run(PassTable<Action> table)
    {
        for (var i = 0; i < table.Count; i++)
        {
            table[i]();
        }
    }
}
