using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BossesFinal;

public partial class King
{
    /// <summary>Invisible.</summary>
    public const string BlankClip = "Blank";

    /// <summary>The King as his rotating crown.</summary>
    public const string CrownRotatingClip = "CrownRotating";

    /// <summary>Leaving a point.</summary>
    public const string TeleportOutClip = "TeleportOut";

    /// <summary>Arriving at a point.</summary>
    public const string TeleportInClip = "TeleportIn";

    /// <summary>The sparkle where he materialises.</summary>
    public const string SparkleClip = "Sparkle_White";

    /// <summary>Horizontal correction of a travel goal when he must turn on arrival.</summary>
    public const float TurnOffset = 1.736865f;

    /// <summary>Distance under which a teleport does not travel.</summary>
    public const float NoTravelDistance = 0.1f;

    private Vector3 teleportPoint;
    private bool teleportBubbleSpecial;
    private int teleportBubblePosition;
    private Action? teleportDone;
    private Action? teleportTravel, teleportArrive, teleportSparkled, teleportFinished, teleportInArrive, teleportInSparkled, teleportInFinished;
    private Action? teleportOutTravel, teleportOutArrive, quickDeathStep;
    private int startAttack;

    /// <summary>Comes in at the start of a phase: as the crown from the throne to a sword point, then his start attack.</summary>
    public void TeleportIn()
    {
        PlayMain(CrownRotatingClip);
        startAttack = World.Random.Range(0, 3);
        Entity? goal;
        if (startAttack != 0)
        {
            Place(thronePointLeft);
            TurnTo(Direction.Left);
            goal = energySwordPointRight;
        }
        else
        {
            Place(thronePointRight);
            TurnTo(Direction.Right);
            goal = energySwordPointLeft;
        }

        crownMoveOffset = 0;
        StartCrownTravel(goal.Exists() ? goal!.Position : Entity.Position, teleportInArrive ??= TeleportInArrive);
    }

    /// <summary>Does <see cref="TeleportOut"/>: the end of a crown attack's preparation.</summary>
    public void PrepareCrownAttack() => TeleportOut();

    /// <summary>Teleports to a point, ending with the facing given, then runs <paramref name="action"/>.</summary>
    public void TeleportTo(Entity? point, Direction endDirection, Action? action) => TeleportTo(point, endDirection, false, 0, action);

    /// <summary>
    /// Teleports to a point: out, as the crown to the point (a goal 1.736865 units off it when he must turn there), and
    /// in; with the bubble rule an unsafe bubble point sends the crown on to the other one, faster each time.
    /// </summary>
    public void TeleportTo(Entity? point, Direction endDirection, bool bubbleSpecialTeleport, int bubblePosition, Action? action)
    {
        teleportPoint = point.Exists() ? point!.Position : Entity.Position;
        teleportBubbleSpecial = bubbleSpecialTeleport;
        teleportBubblePosition = bubblePosition;
        teleportDone = action;
        teleportTurnToTarget = endDirection;
        canGetHit = false;
        currentState = State.Teleporting;
        SetCollider(killZone, false);
        SetCollider(mainCol, false);
        SetDetectors(false, false);
        PlayWithElec(TeleportOutClip);
        Play(localSoundConfig?.kingTeleportOut);
        Delay(SpriteLength(TeleportOutClip), teleportTravel ??= TeleportTravel);
    }

    /// <summary>Development shortcut: teleports in and dies at once.</summary>
    public void QuickDeath()
    {
        PlayWithElec(TeleportInClip);
        Play(localSoundConfig?.kingTeleportIn);
        Delay(SpriteLength(TeleportInClip), quickDeathStep ??= QuickDeathStep);
    }

    /// <summary>After a lost life with lives left: back to the throne as the crown, then the next stage.</summary>
    public void TeleportOut()
    {
        SetCollider(mainCol, false);
        SetCollider(killZone, false);
        SetCollider(swordKillZone, false);
        SetDetectors(false, false);
        PlayWithElec(TeleportOutClip);
        Play(localSoundConfig?.kingTeleportOut);
        Delay(SpriteLength(TeleportOutClip), teleportOutTravel ??= TeleportOutTravel);
    }

    private void TeleportInArrive()
    {
        Entity.Position = crownTargetPosition;
        PlaySparkle();
        Delay(SparkleLength(1), teleportInSparkled ??= TeleportInSparkled);
    }

    private void TeleportInSparkled()
    {
        PlayWithElec(TeleportInClip);
        Play(localSoundConfig?.kingTeleportIn);
        Delay(SpriteLength(TeleportInClip), teleportInFinished ??= TeleportInFinished);
    }

    private void TeleportInFinished()
    {
        currentState = State.LargeEnergyStart;
        canGetHit = true;
        SetCollider(mainCol, true);
        SetCollider(killZone, true);
        SetDetectors(true, false);
        noChargeAttackCounter++;
        switch (startAttack)
        {
            case 0: SwordEnergyAttack(2); break;
            case 1: SwordEnergyAttack(1); break;
            default: SpawnEnergyAttack(); break;
        }
    }

    private void TeleportTravel()
    {
        PlayMain(CrownRotatingClip);
        if (Vector3.Distance(Entity.Position, teleportPoint) < NoTravelDistance)
        {
            crownTargetPosition = teleportPoint;
            TeleportArrive();
            return;
        }

        crownMoveOffset = !NeedToTurn(teleportTurnToTarget) ? 0 : FacesRight ? TurnOffset : -TurnOffset;
        StartCrownTravel(teleportPoint, teleportArrive ??= TeleportArrive);
    }

    private void TeleportArrive()
    {
        if (teleportBubbleSpecial && !IsPositionSafe(teleportBubblePosition))
        {
            crownSpeedMultiplier += 0.2f;
            if (teleportBubblePosition == 1)
            {
                teleportBubblePosition = 2;
                teleportTurnToTarget = Direction.Right;
            }
            else
            {
                teleportBubblePosition = 1;
                teleportTurnToTarget = Direction.Left;
            }

            currentBubblePosition = teleportBubblePosition;
            StartCrownTravel(GetBubbleTarget(teleportBubblePosition), teleportArrive ??= TeleportArrive);
            return;
        }

        Entity.Position = crownTargetPosition;
        crownSpeedMultiplier = 1;
        TurnTo(teleportTurnToTarget);
        PlaySparkle();

        // With fewer lives he materialises faster: the sparkle's length over 5 − lives.
        Delay(SparkleLength(5 - livesLeft), teleportSparkled ??= TeleportSparkled);
    }

    private void TeleportSparkled()
    {
        PlayWithElec(TeleportInClip);
        Play(localSoundConfig?.kingTeleportIn);
        Delay(SpriteLength(TeleportInClip) + 0.1, teleportFinished ??= TeleportFinished);
    }

    private void TeleportFinished()
    {
        canGetHit = true;
        SetCollider(mainCol, true);
        SetCollider(killZone, true);
        SetDetectors(true, true);
        teleportDone?.Invoke();
    }

    private void TeleportOutTravel()
    {
        var left = thronePointLeft.Exists() ? thronePointLeft!.Position : Entity.Position;
        var goal = Entity.Position.X <= left.X ? thronePointRight : thronePointLeft;
        crownMoveOffset = 0;
        StartCrownTravel(goal.Exists() ? goal!.Position : Entity.Position, teleportOutArrive ??= TeleportOutArrive);
    }

    private void TeleportOutArrive()
    {
        Entity.Position = crownTargetPosition;
        PlayMain(BlankClip);
        TurnTo(Direction.Left);
        Place(thronePointRight);
        if (livesLeft <= 1)
        {
            KingBossFightManager.manager?.StartStageThree();
        }
        else
        {
            KingBossFightManager.manager?.StartStageTwo();
        }
    }

    private void QuickDeathStep()
    {
        Entity.Position = origPosition;
        Die();
    }

    private void PlaySparkle()
    {
        if (teleportEffect.Exists())
        {
            teleportEffect!.Play(SparkleClip);
        }
    }

    private double SparkleLength(int divisor) => (teleportEffect.Exists() ? teleportEffect!.LengthOf(SparkleClip) : 0) / divisor;

    private void Place(Entity? point)
    {
        if (point.Exists())
        {
            Entity.Position = point!.Position;
        }
    }
}
