using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Audio;

/// <summary>A trigger volume that lifts the saved game's block of one ambience when the player walks in.</summary>
public class AmbienceReviver : Behavior
{
    /// <summary>The ambience to unblock.</summary>
    public string ambienceName = string.Empty;

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<IPlayerPort>() is not null)
        {
            SavedGame.SetAmbienceBlocked(ambienceName, false);
        }
    }
}
