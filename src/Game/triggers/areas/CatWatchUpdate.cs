using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>Reports the first time the player stands watching, once in the component's life.</summary>
public class CatWatchUpdate : Behavior
{
    /// <summary>The number the telemetry knows this objective by.</summary>
    public const int Objective = 1;

    /// <summary>The watch has been reported.</summary>
    [NotSerialized]
    public bool hasWatchedCatToday;

    protected override void OnStep()
    {
        if (!hasWatchedCatToday && Player.player is { } player && player.IsWatching())
        {
            hasWatchedCatToday = true;
            EventSystem.ReportSpecialObjectiveCompleted(Objective);
        }
    }
}
