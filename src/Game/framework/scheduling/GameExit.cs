using System;

namespace Brassholm.Framework;

/// <summary>
/// What a game holds in world-owned state beyond its scenes (open pause requests, the time scale, blocks, counts),
/// released on every way out of a game, so that the next new game or load starts as after a fresh start. The
/// subsystems that hold such state register its release, at the places <c>GameModules</c> documents.
/// </summary>
public static class GameExit
{
    /// <summary>What releasing a game does.</summary>
    public static PassTable<Action> Releasers { get; } = new();

    /// <summary>Releases everything the ending game held; releasing when nothing is held changes nothing.</summary>
    public static void Release()
    {
        for (var i = 0; i < Releasers.Count; i++)
        {
            Releasers[i]();
        }
    }
}
