using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>Base of every King-fight element: the fight manager calls one of these hooks on each element per fight event.</summary>
public class KingBossElement : Behavior
{
    /// <summary>The fight was reset (its scene initialised or turned off).</summary>
    public virtual void ResetFight()
    {
    }

    /// <summary>The player entered the fight.</summary>
    public virtual void StartFight()
    {
    }

    /// <summary>Stage one began.</summary>
    public virtual void StartStageOne()
    {
    }

    /// <summary>Stage two began.</summary>
    public virtual void StartStageTwo()
    {
    }

    /// <summary>Stage three began.</summary>
    public virtual void StartStageThree()
    {
    }

    /// <summary>The destroyed crown has moved out.</summary>
    public virtual void CrownDead()
    {
    }

    /// <summary>The King died.</summary>
    public virtual void KingDead()
    {
    }

    /// <summary>The King prepares a charge attack.</summary>
    public virtual void ChargeAttackStart()
    {
    }

    /// <summary>The charge attack ended or the King was hit by the staff.</summary>
    public virtual void ChargeAttackFinnish()
    {
    }

    /// <summary>The King spawned its large energy attack.</summary>
    public virtual void LargeEnergyAttackStart()
    {
    }

    /// <summary>The spinners started.</summary>
    public virtual void SpinnersOn()
    {
    }

    /// <summary>The spinners doubled their speed.</summary>
    public virtual void SpinnersDoubleSpeed()
    {
    }

    /// <summary>The spinners stopped.</summary>
    public virtual void SpinnersOff()
    {
    }

    /// <summary>First escalation on the left.</summary>
    public virtual void KingEscalateLeft1()
    {
    }

    /// <summary>Second escalation on the left.</summary>
    public virtual void KingEscalateLeft2()
    {
    }

    /// <summary>First escalation on the right.</summary>
    public virtual void KingEscalateRight1()
    {
    }

    /// <summary>Second escalation on the right.</summary>
    public virtual void KingEscalateRight2()
    {
    }

    /// <summary>The escalations were reset.</summary>
    public virtual void KingEscalationReset()
    {
    }

    /// <summary>The player picked up the crown.</summary>
    public virtual void CrownPickedUp()
    {
    }
}
