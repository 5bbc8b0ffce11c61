using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>The orb arena's start trigger: the player's first entry in a scene visit wakes the guardian.</summary>
public class OrbStart : SceneBehaviour
{
    /// <summary>The guardian to wake.</summary>
    public OrbBoss? boss;

    /// <summary>The next player entry wakes the guardian.</summary>
    [NotSerialized]
    public bool canTrigger = true;

    /// <inheritdoc />
    public override void OnSceneExit() => canTrigger = true;

    protected override void OnWake()
    {
        if (!boss.Exists())
        {
            World.Log.Error("Orb start trigger " + Entity.Path + " names no guardian to wake", Entity);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (!canTrigger || !CarriesPlayer(report))
        {
            return;
        }

        canTrigger = false;
        if (boss.Exists())
        {
            boss!.TryStart();
        }
    }

    private static bool CarriesPlayer(TriggerReport report) =>
        report.OtherEntity.Get<Player>() is not null || (report.OtherBodyEntity is { } body && body.Get<Player>() is not null);
}
