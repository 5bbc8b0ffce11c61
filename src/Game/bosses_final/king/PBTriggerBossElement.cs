using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BossesFinal;

/// <summary>The fight events a <see cref="PBTriggerBossElement"/> can push on.</summary>
public enum TriggerCondition
{
    Reset = 0,
    StartFight = 1,
    StartStageOne = 2,
    StartStageTwo = 3,
    StartStageThree = 4,
    CrownDead = 5,
    KingDead = 6,
    ChargeAttackStart = 7,
    ChargeAttackFinnish = 8,
    LargeEnergyAttackStart = 9,
    CrownPickedUp = 10,
}

/// <summary>A King-fight element that pushes the receivers on its object when its one fight event happens.</summary>
public class PBTriggerBossElement : KingBossElement
{
    /// <summary>The fight event that pushes.</summary>
    public TriggerCondition condition;

    /// <summary>The receivers on the element's object, in component order, collected at wake-up.</summary>
    [NotSerialized]
    public List<IPBListener> listeners = [];

    /// <summary>Pushes every collected receiver in order.</summary>
    public void PushButton() => PBPushGuard.Forward(this, listeners);

    /// <inheritdoc />
    public override void ResetFight() => PushOn(TriggerCondition.Reset);

    /// <inheritdoc />
    public override void StartFight() => PushOn(TriggerCondition.StartFight);

    /// <inheritdoc />
    public override void StartStageOne() => PushOn(TriggerCondition.StartStageOne);

    /// <inheritdoc />
    public override void StartStageTwo() => PushOn(TriggerCondition.StartStageTwo);

    /// <inheritdoc />
    public override void StartStageThree() => PushOn(TriggerCondition.StartStageThree);

    /// <inheritdoc />
    public override void CrownDead() => PushOn(TriggerCondition.CrownDead);

    /// <inheritdoc />
    public override void KingDead() => PushOn(TriggerCondition.KingDead);

    /// <inheritdoc />
    public override void ChargeAttackStart() => PushOn(TriggerCondition.ChargeAttackStart);

    /// <inheritdoc />
    public override void ChargeAttackFinnish() => PushOn(TriggerCondition.ChargeAttackFinnish);

    /// <inheritdoc />
    public override void LargeEnergyAttackStart() => PushOn(TriggerCondition.LargeEnergyAttackStart);

    /// <inheritdoc />
    public override void CrownPickedUp() => PushOn(TriggerCondition.CrownPickedUp);

    /// <summary>The wake-up step: collects the receivers. A subclass that replaces it runs it first.</summary>
    protected override void OnWake() => PBPushGuard.Collect(Entity, listeners);

    private void PushOn(TriggerCondition hook)
    {
        if (condition == hook)
        {
            PushButton();
        }
    }
}
