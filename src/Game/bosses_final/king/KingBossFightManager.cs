using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>
/// The King fight's manager, one per arena: starts the fight when the player walks into its trigger volume, resets it
/// when its scene initialises or turns off, and hands every fight event an element raises to all elements of its list,
/// synchronously and in list order (a hook that raises another event runs that broadcast to its end first).
/// </summary>
public partial class KingBossFightManager : SceneBehaviour
{
    /// <summary>Development switch: inside the authoring editor the start kills the King at once instead.</summary>
    public bool startAtEnd;

    /// <summary>Starts the fight music.</summary>
    public AmbienceTrigger? musicTrigger;

    /// <summary>The channels stopped when the fight music starts.</summary>
    public AmbienceTrigger[] musicStoppers = [];

    /// <summary>The fight's elements, in delivery order.</summary>
    public KingBossElement[] bossFightElements = [];

    /// <summary>True from the player's entry until the next reset.</summary>
    [NotSerialized]
    public bool fightStarted;

    /// <summary>True once the player has taken the fallen crown in this fight.</summary>
    [NotSerialized]
    public bool crownPickedUp;

    private enum Hook
    {
        ResetFight,
        StartFight,
        StartStageTwo,
        StartStageThree,
        CrownDead,
        KingDead,
        ChargeAttackStart,
        ChargeAttackFinnish,
        LargeEnergyAttackStart,
        SpinnersOn,
        SpinnersDoubleSpeed,
        SpinnersOff,
        KingEscalateLeft1,
        KingEscalateLeft2,
        KingEscalateRight1,
        KingEscalateRight2,
        KingEscalationReset,
        CrownPickedUp,
    }

    /// <summary>Puts every element back into its waiting state; the next player entry starts a fresh fight.</summary>
    public void ResetFight()
    {
        fightStarted = false;
        crownPickedUp = false;
        Deliver(Hook.ResetFight);
    }

    /// <summary>Raised by the throne when the fight starts; delivers nothing.</summary>
    public void StartStageOne()
    {
    }

    /// <summary>The King is back on the throne with two or more lives left.</summary>
    public void StartStageTwo() => Deliver(Hook.StartStageTwo);

    /// <summary>The King is back on the throne with one life left.</summary>
    public void StartStageThree() => Deliver(Hook.StartStageThree);

    /// <summary>The crown's phase has ended.</summary>
    public void CrownDead() => Deliver(Hook.CrownDead);

    /// <summary>The King has died.</summary>
    public void KingDead() => Deliver(Hook.KingDead);

    /// <summary>The King prepares a charge attack.</summary>
    public void ChargeAttackStart() => Deliver(Hook.ChargeAttackStart);

    /// <summary>The King's charge has ended.</summary>
    public void ChargeAttackFinnish() => Deliver(Hook.ChargeAttackFinnish);

    /// <summary>The King begins his bonfire attack.</summary>
    public void LargeEnergyAttackStart() => Deliver(Hook.LargeEnergyAttackStart);

    /// <summary>The flame sticks rise.</summary>
    public void SpinnersOn() => Deliver(Hook.SpinnersOn);

    /// <summary>The flame sticks rise at the faster speed.</summary>
    public void SpinnersDoubleSpeed() => Deliver(Hook.SpinnersDoubleSpeed);

    /// <summary>The flame sticks go down.</summary>
    public void SpinnersOff() => Deliver(Hook.SpinnersOff);

    /// <summary>A sword attack from the right with exactly two lives left.</summary>
    public void KingEscalateLeft1() => Deliver(Hook.KingEscalateLeft1);

    /// <summary>A sword attack from the right with fewer than two lives left.</summary>
    public void KingEscalateLeft2() => Deliver(Hook.KingEscalateLeft2);

    /// <summary>A sword attack from the left with exactly two lives left.</summary>
    public void KingEscalateRight1() => Deliver(Hook.KingEscalateRight1);

    /// <summary>A sword attack from the left with fewer than two lives left.</summary>
    public void KingEscalateRight2() => Deliver(Hook.KingEscalateRight2);

    /// <summary>A sword attack's wave is done.</summary>
    public void KingEscalationReset() => Deliver(Hook.KingEscalationReset);

    /// <summary>The player has taken the fallen crown.</summary>
    public void CrownPickedUp()
    {
        crownPickedUp = true;
        Deliver(Hook.CrownPickedUp);
    }

    /// <summary>Starts the fight music and stops the channels it replaces.</summary>
    public void StartMusic()
    {
        if (musicTrigger.Exists())
        {
            musicTrigger!.TrigStart(false);
        }

        for (var i = 0; i < musicStoppers.Length; i++)
        {
            if (musicStoppers[i].Exists())
            {
                musicStoppers[i].TrigStop(false);
            }
        }
    }

    /// <inheritdoc />
    public override void OnSceneInit() => ResetFight();

    /// <inheritdoc />
    public override void OnSceneEnter()
    {
    }

    /// <inheritdoc />
    public override void OnSceneExit() => ResetFight();

    protected override void OnWake() => SingleInstance<KingBossFightManager>.Set(this);

    protected override void OnDestroy() => SingleInstance<KingBossFightManager>.Release(this);

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (fightStarted || report.OtherEntity.Get<Player>() is null)
        {
            return;
        }

        fightStarted = true;
        if (startAtEnd && World.Platform.IsEditor)
        {
            QuickDeathOfKings();
            return;
        }

        Deliver(Hook.StartFight);
    }

    private void QuickDeathOfKings()
    {
        var elements = bossFightElements;
        for (var i = 0; i < elements.Length; i++)
        {
            if (elements[i].Exists() && elements[i].Entity.Get<King>() is { } king)
            {
                king.QuickDeath();
            }
        }
    }

    private void Deliver(Hook hook)
    {
        // Read once: an element that swaps the list mid-broadcast changes only the next one.
        var elements = bossFightElements;
        for (var i = 0; i < elements.Length; i++)
        {
            var element = elements[i];
            if (element.Exists())
            {
                Call(element, hook);
            }
        }
    }

    private static void Call(KingBossElement e, Hook hook)
    {
        switch (hook)
        {
            case Hook.ResetFight: e.ResetFight(); break;
            case Hook.StartFight: e.StartFight(); break;
            case Hook.StartStageTwo: e.StartStageTwo(); break;
            case Hook.StartStageThree: e.StartStageThree(); break;
            case Hook.CrownDead: e.CrownDead(); break;
            case Hook.KingDead: e.KingDead(); break;
            case Hook.ChargeAttackStart: e.ChargeAttackStart(); break;
            case Hook.ChargeAttackFinnish: e.ChargeAttackFinnish(); break;
            case Hook.LargeEnergyAttackStart: e.LargeEnergyAttackStart(); break;
            case Hook.SpinnersOn: e.SpinnersOn(); break;
            case Hook.SpinnersDoubleSpeed: e.SpinnersDoubleSpeed(); break;
            case Hook.SpinnersOff: e.SpinnersOff(); break;
            case Hook.KingEscalateLeft1: e.KingEscalateLeft1(); break;
            case Hook.KingEscalateLeft2: e.KingEscalateLeft2(); break;
            case Hook.KingEscalateRight1: e.KingEscalateRight1(); break;
            case Hook.KingEscalateRight2: e.KingEscalateRight2(); break;
            case Hook.KingEscalationReset: e.KingEscalationReset(); break;
            case Hook.CrownPickedUp: e.CrownPickedUp(); break;
        }
    }
}
