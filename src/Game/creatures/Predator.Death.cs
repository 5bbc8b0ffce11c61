using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Creatures;

public partial class Predator
{
    /// <summary>Vertical speed of a falling body, relative to the beast, that faints a fainting beast.</summary>
    public const float FaintingSpeed = 12f;

    /// <summary>The physics layer of trigger areas, which a dead or fainted beast joins.</summary>
    public const int EtherealLayer = 11;

    /// <summary>Kills or faints the beast; refused while it is dying or eating.</summary>
    public virtual bool Die(CauseOfDeath cause, bool force)
    {
        if (dying || eatingPlayer)
        {
            return false;
        }

        dying = true;
        EventSystem.ReportEnemyDefeated(this is Soldier ? 1 : this is Grue ? 2 : 0);
        if (cause == CauseOfDeath.Faint)
        {
            if (localbody.Exists())
            {
                localbody!.Kind = BodyKind.Kinematic;
            }

            StartRoutine(BecomeEthereal(0.1f));
            PlaySound("faint", false);
            playExclusiveAnimation(Animations.faint);
            return true;
        }

        if (localbody.Exists())
        {
            localbody!.Drag = 1000;
        }

        StartRoutine(BecomeEthereal(0.2f));
        DeathParticles();
        PlaySound("death", false);
        playExclusiveAnimationAndThen(Grounded() ? Animations.death_killzone : Animations.air_death_killzone, Continuation.Destroy);
        return true;
    }

    /// <inheritdoc/>
    public virtual bool Die(CauseOfDeath cause) => Die(cause, false);

    /// <inheritdoc/>
    public virtual void endAttack()
    {
        eatingPlayer = false;
        if (Player.player is { } player)
        {
            player.Die(CauseOfDeath.Eaten);
        }
    }

    /// <summary>What the subclass leaves behind when it dies; nothing in the base.</summary>
    public virtual void DeathParticles()
    {
    }

    protected override void OnContactBegin(ContactReport report) => Touched(report);

    protected override void OnContactStay(ContactReport report) => Touched(report);

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (ReferenceEquals(report.Receiver.Entity, Entity) && !staffBeamProof && report.OtherEntity.Get<StaffChargeHand>() is not null)
        {
            ConsoleUtility.SmallGenericRumble();
            Die(CauseOfDeath.KillZone);
        }
    }

    private void Touched(ContactReport report)
    {
        if (dying || eatingPlayer || report.OtherBody is null || !complete)
        {
            return;
        }

        var other = report.OtherBodyEntity ?? report.OtherEntity;
        // The engine reports the receiver's velocity minus the other's: a body falling on the beast reads positive.
        if (faintingWhenHitFromAbove && other.Position.Y > Entity.Position.Y && report.RelativeVelocity.Y > FaintingSpeed)
        {
            ConsoleUtility.SmallGenericRumble();
            Die(CauseOfDeath.Faint);
            return;
        }

        if (!mustEatToKill && other.Get<Player>() is { } player)
        {
            player.Die(CauseOfDeath.Hit);
        }
    }

    private IEnumerator<Wait> BecomeEthereal(float after)
    {
        yield return Wait.Seconds(after);
        Entity.Layer = EtherealLayer;
        if (box.Exists())
        {
            box!.trigger = true;
        }
    }
}
