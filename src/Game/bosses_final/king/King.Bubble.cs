using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

public partial class King
{
    /// <summary>The bubble attack's start; its event spawns the bubble.</summary>
    public const string BubbleStartClip = "KingBubbleAttackStart";

    /// <summary>Waiting with the bubble out.</summary>
    public const string BubbleLoopClip = "KingBubbleAttackLoop";

    /// <summary>From the bubble pose to the sword.</summary>
    public const string BubbleTweenSwordClip = "KingBubbleAttackTweenSword";

    /// <summary>The strike at the caught player.</summary>
    public const string BubbleSwordStrikeClip = "KingBubbleAttackSwordStrike";

    /// <summary>From the sword back to the bubble pose.</summary>
    public const string BubbleSwordTweenBubbleClip = "KingBubbleAttackSwordTweenBubble";

    /// <summary>Seconds between two checks of where the player is.</summary>
    public const double BubbleCheckInterval = 0.1;

    /// <summary>Distance in x under which a bubble point is too near the player.</summary>
    public const float UnsafeDistance = 2;

    private Action? bubbleTeleported, bubbleStartDone, swordTweenDone, abortTweenDone, slashDone;

    /// <summary>Teleports to the bubble point on the side away from the player (1 or 2 asked), then the bubble attack.</summary>
    public void PrepareBubbleAttack(int position)
    {
        StopAllRoutines();
        if (Player.player is not { } player)
        {
            return;
        }

        var x = player.Entity.Position.X;
        int p;
        Direction end;
        if (position == 2)
        {
            (p, end) = x - GetBubbleTarget(2).X >= bubbleMargin ? (2, Direction.Right) : (1, Direction.Left);
        }
        else
        {
            (p, end) = GetBubbleTarget(1).X - x >= bubbleMargin ? (1, Direction.Left) : (2, Direction.Right);
        }

        currentBubblePosition = p;
        TeleportTo(p == 1 ? bubblePoint1 : bubblePoint2, end, true, p, bubbleTeleported ??= BubbleTeleported);
    }

    /// <summary>The position of bubble point 1 or 2.</summary>
    public Vector3 GetBubbleTarget(int pos)
    {
        var point = pos switch
        {
            2 => bubblePoint2,
            1 => bubblePoint1,
            _ => null,
        };
        if (pos != 1 && pos != 2)
        {
            World.Log.Error("Got invalid bubble position request", Entity);
            return Vector3.Zero;
        }

        return point.Exists() ? point!.Position : Vector3.Zero;
    }

    /// <summary>A bubble point is unsafe with the player behind it or within 2 units of it in x.</summary>
    public bool IsPositionSafe(int position)
    {
        if (Player.player is not { } player || (position != 1 && position != 2))
        {
            return true;
        }

        var x = player.Entity.Position.X;
        var point = GetBubbleTarget(position).X;
        if (position == 2 ? x < point : x > point)
        {
            return false;
        }

        return MathF.Abs(x - point) >= UnsafeDistance;
    }

    /// <summary>Every 0.1 s: a player behind him makes him burst the bubble and take the other point, except in the strike.</summary>
    public IEnumerator<Wait> BubblePlayerPositionChecker(int position)
    {
        while (Player.player is { } player)
        {
            var x = player.Entity.Position.X;
            var kingX = Entity.Position.X;
            var behind = position == 2 ? x < kingX : position == 1 && x > kingX;
            if (behind && currentState != State.BubbleSwordAttack)
            {
                BurstBubble();
                SetActive(forwardDetector.Exists() ? forwardDetector!.Entity : null, false);
                PrepareBubbleAttack(position == 1 ? 2 : 1);
                yield break;
            }

            yield return Wait.Seconds(BubbleCheckInterval);
        }
    }

    /// <summary>The bubble attack's start: the bubble comes out by the clip's event.</summary>
    public void BubbleAttack()
    {
        currentState = State.BubbleStart;
        PlayWithElec(BubbleStartClip);
        canGetHit = true;
        Delay(SpriteLength(BubbleStartClip), bubbleStartDone ??= BubbleStartDone);
    }

    /// <summary>Animation event: the bubble comes out and hunts the player.</summary>
    public void SpawnBubble()
    {
        currentState = State.BubbleActive;
        if (!bubblePrefab.Exists())
        {
            World.Log.Error("King " + Entity.Path + " has no bubble template", Entity);
            return;
        }

        var at = bubbleSpawnPoint.Exists() ? bubbleSpawnPoint! : Entity;

        // The bubble wakes inside the copy and starts later, so its home and King are set in time.
        var bubble = World.Instantiate(bubblePrefab!, at.Position, at.Rotation);
        Play(localSoundConfig?.spawnBubble);
        if (bubble is null)
        {
            return;
        }

        if (FacesRight)
        {
            var scale = bubble.LocalScale;
            scale.X = -scale.X;
            bubble.LocalScale = scale;
        }

        currentBubble = bubble.Get<KingAntiEscapeBubble>();
        if (currentBubble is not null)
        {
            currentBubble.origin = bubbleHomePoint;
            currentBubble.king = this;
        }
    }

    /// <summary>The bubble has brought the player to him: the sword strike.</summary>
    public void BubbleSwordSlash()
    {
        currentState = State.BubbleSwordAttack;
        PlayMain(BubbleTweenSwordClip);
        Delay(SpriteLength(BubbleTweenSwordClip), swordTweenDone ??= SwordTweenDone);
    }

    /// <summary>The player escaped the bubble on his side: back to waiting.</summary>
    public void BubbleSwordAbort()
    {
        currentState = State.BubbleActive;
        PlayMain(BubbleSwordTweenBubbleClip);
        Delay(SpriteLength(BubbleSwordTweenBubbleClip), abortTweenDone ??= AbortTweenDone);
    }

    /// <summary>Animation event: the sword's kill zone on.</summary>
    public void SwordColliderOn() => SetCollider(swordKillZone, true);

    /// <summary>Animation event: the sword's kill zone off.</summary>
    public void SwordColliderOff() => SetCollider(swordKillZone, false);

    /// <summary>Animation event: the sword hits the ground.</summary>
    public void SwordHitGround() => Play(localSoundConfig?.swordHitGround);

    /// <summary>Bursts the current bubble if there is one.</summary>
    public void BurstBubble()
    {
        if (currentBubble.Exists())
        {
            currentBubble!.Burst();
        }
    }

    /// <summary>Animation event at the strike's end: 0.2 s later, the bubble attack from the other point.</summary>
    public void BubbleSwordSlashDone() => Delay(0.2, slashDone ??= SlashDone);

    /// <summary>The bubble has caught the player.</summary>
    public void PlayerCaughtInBubbleSound() => Play(localSoundConfig?.playerCaughtInBubble);

    private void StartBubbleCheck(int position) => StartRoutine(BubblePlayerPositionChecker(position), nameof(BubblePlayerPositionChecker));

    private void BubbleTeleported()
    {
        BubbleAttack();
        StartBubbleCheck(currentBubblePosition);
    }

    private void BubbleStartDone()
    {
        if (!MainPlays(BubbleTweenSwordClip) && !MainPlays(BubbleSwordStrikeClip))
        {
            PlayMain(BubbleLoopClip);
        }
    }

    private void SwordTweenDone()
    {
        if (!MainPlays(BubbleSwordTweenBubbleClip) && !MainPlays(BubbleLoopClip))
        {
            PlayWithElec(BubbleSwordStrikeClip);
        }
    }

    private void AbortTweenDone()
    {
        if (!MainPlays(BubbleTweenSwordClip) && !MainPlays(BubbleSwordStrikeClip))
        {
            PlayMain(BubbleLoopClip);
        }
    }

    private void SlashDone()
    {
        var x = Entity.Position;
        if (bubblePoint1.Exists() && x == bubblePoint1!.Position)
        {
            PrepareBubbleAttack(2);
        }
        else if (bubblePoint2.Exists() && x == bubblePoint2!.Position)
        {
            PrepareBubbleAttack(1);
        }
        else
        {
            World.Log.Error("King moved incorrectly, was at an invalid position", Entity);
        }
    }
}
