using Brassholm.Engine;

namespace Brassholm.BossesFinal;

/// <summary>Relays the events of the King's clips to the King, by the same names.</summary>
public class KingAnimationLink : Behavior
{
    /// <summary>The King the events reach.</summary>
    public King? king;

    /// <summary>The sword wave leaves.</summary>
    public void EnergyAttackSpawn() => King()?.EnergyAttackSpawn();

    /// <summary>The sword's kill zone on.</summary>
    public void SwordColliderOn() => King()?.SwordColliderOn();

    /// <summary>The sword's kill zone off.</summary>
    public void SwordColliderOff() => King()?.SwordColliderOff();

    /// <summary>The sword hits the ground.</summary>
    public void SwordHitGround() => King()?.SwordHitGround();

    /// <summary>The front detector forward.</summary>
    public void MoveDeflectorForward() => King()?.MoveDeflectorForward();

    /// <summary>The front detector at rest.</summary>
    public void ResetDeflector() => King()?.ResetDeflector();

    /// <summary>The bubble comes out.</summary>
    public void SpawnBubble() => King()?.SpawnBubble();

    /// <summary>The bubble bursts.</summary>
    public void BurstBubble() => King()?.BurstBubble();

    /// <summary>The strike is over.</summary>
    public void BubbleSwordSlashDone() => King()?.BubbleSwordSlashDone();

    /// <summary>A shout.</summary>
    public void Shout() => King()?.Shout();

    /// <summary>A hurt shout.</summary>
    public void HurtShout() => King()?.HurtShout();

    /// <summary>The long run sound.</summary>
    public void RunAttackSoundStart() => King()?.RunAttackSoundStart();

    /// <summary>The fallen crown lands.</summary>
    public void CrownOnGround() => King()?.CrownOnGround();

    /// <summary>The hurt effect.</summary>
    public void HurtSoundEffect() => King()?.HurtEffectSound();

    private King? King() => king.Exists() ? king : null;
}
