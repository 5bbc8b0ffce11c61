using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>The arena trigger: while the player stands in it the crow fight is reset, at most every 5 s.</summary>
public class EnterCrowFight : Behavior
{
    /// <summary>Seconds the trigger rests after a reset.</summary>
    public const double RearmSeconds = 5;

    /// <summary>The operation sent to every object of <see cref="stuffToReset"/>.</summary>
    public const string ResetOperation = "Reset";

    /// <summary>The crow.</summary>
    public Crow? boss;

    /// <summary>Objects told to reset with the fight.</summary>
    public List<Entity> stuffToReset = [];

    /// <summary>The next stay of the player resets the fight.</summary>
    [NotSerialized]
    public bool triggerEnabled;

    protected override void OnWake() => triggerEnabled = true;

    protected override void OnTriggerStay(TriggerReport report)
    {
        if (!triggerEnabled || (report.OtherBodyEntity ?? report.OtherEntity).Get<Player>() is null)
        {
            return;
        }

        if (boss.Exists())
        {
            boss!.ResetBossFight();
        }
        else
        {
            GameLog.WarningOnce("crow-arena:" + Entity.Path, "The crow arena " + Entity.Path + " has no crow to reset", Entity);
        }

        foreach (var item in stuffToReset)
        {
            if (item.Exists())
            {
                NamedOperations.Call(item, ResetOperation);
            }
        }

        triggerEnabled = false;
        StartRoutine(ResetTrigger(), nameof(ResetTrigger));
    }

    private IEnumerator<Wait> ResetTrigger()
    {
        yield return Wait.Seconds(RearmSeconds);

        triggerEnabled = true;
    }
}
