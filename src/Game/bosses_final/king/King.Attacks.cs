using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.BossesFinal;

public partial class King
{
    /// <summary>The sword attack; its event spawns the wave.</summary>
    public const string SwordAttackClip = "SwordAttackQuick";

    /// <summary>Standing.</summary>
    public const string IdleClip = "KingIdle";

    /// <summary>The start of the charge run.</summary>
    public const string RunAttackStartClip = "KingRunAttackStart";

    /// <summary>The charge run.</summary>
    public const string RunAttackClip = "KingRunAttack";

    /// <summary>Stuck after a charge, by lives: 3, 2 and 1.</summary>
    public static readonly string[] StuckClips = ["KingRunAttackStuckLevel3", "KingRunAttackStuckLevel2", "KingRunAttackStuckLevel1"];

    /// <summary>The start of the bonfire.</summary>
    public const string BonfireStartClip = "KingBonfireStart";

    /// <summary>The bonfire's loop.</summary>
    public const string BonfireLoopClip = "KingBonfireAttackLoop";

    /// <summary>Seconds from the sword attack's start to the floor haptics.</summary>
    public const double SwordHapticsDelay = 0.49;

    /// <summary>Seconds he stands after the sword clip before the wave counts as done.</summary>
    public const double AfterSwordIdle = 1.0;

    private int swordPosition;
    private Action? swordClipDone, swordDone, chargeStart, chargeRun, stuckDone, bonfireStart, bonfireStartDone, bonfireOver;
    private Direction chargeDirection;

    /// <summary>Chooses the next attack and prepares it.</summary>
    public void ChooseNewAttack(Attack previousAttack)
    {
        switch (ChooseAttack(previousAttack))
        {
            case Attack.Charge: PrepareChargeAttack(); break;
            case Attack.Sword: PrepareSwordEnergyAttack(); break;
            default: PrepareLargeEnergyAttack(); break;
        }
    }

    /// <summary>A charge after three attacks without one; otherwise, counting, one of the two attacks other than the last.</summary>
    public Attack ChooseAttack(Attack previousAttack)
    {
        if (noChargeAttackCounter >= 3)
        {
            return Attack.Charge;
        }

        noChargeAttackCounter++;
        var r = GetRandomBoolean();
        return previousAttack switch
        {
            Attack.Sword => r ? Attack.Bonfire : Attack.Charge,
            Attack.Charge => r ? Attack.Sword : Attack.Bonfire,
            _ => r ? Attack.Sword : Attack.Charge,
        };
    }

    /// <summary>A sword attack from a side drawn at random.</summary>
    public void PrepareSwordEnergyAttack() => PrepareSwordEnergyAttack(GetRandomBoolean() ? 1 : 2);

    /// <summary>A sword attack from the right (1) or left (2) sword point.</summary>
    public void PrepareSwordEnergyAttack(int position)
    {
        if (position != 1 && position != 2)
        {
            return;
        }

        swordPosition = position;
        TeleportTo(
            position == 1 ? energySwordPointRight : energySwordPointLeft,
            position == 1 ? Direction.Left : Direction.Right,
            swordAttackStep ??= SwordAttackAtPosition);
    }

    private Action? swordAttackStep;

    /// <summary>Raises the escalation, strikes, and counts the wave as done a second after the clip.</summary>
    public void SwordEnergyAttack(int position)
    {
        var manager = KingBossFightManager.manager;
        if (position == 1)
        {
            if (livesLeft < 2)
            {
                manager?.KingEscalateLeft2();
            }
            else if (livesLeft == 2)
            {
                manager?.KingEscalateLeft1();
            }

            currentState = State.EnergyAttack1Start;
        }
        else if (position == 2)
        {
            if (livesLeft < 2)
            {
                manager?.KingEscalateRight2();
            }
            else if (livesLeft == 2)
            {
                manager?.KingEscalateRight1();
            }

            currentState = State.EnergyAttack2Start;
        }

        canGetHit = true;
        SetDetectors(true, false);
        StartRoutine(LaunchHaptics(), nameof(LaunchHaptics));
        PlayWithElec(SwordAttackClip);
        Delay(SpriteLength(SwordAttackClip), swordClipDone ??= SwordClipDone);
    }

    /// <summary>The floor haptics of a sword strike.</summary>
    public IEnumerator<Wait> LaunchHaptics()
    {
        yield return Wait.Seconds(SwordHapticsDelay);
        HapticsBrassholm.Instance?.OnFloor_fall(500);
    }

    /// <summary>Animation event: the sword wave leaves, towards the stop on the other side.</summary>
    public void EnergyAttackSpawn()
    {
        if (!energyAttackPrefab.Exists())
        {
            World.Log.Error("King " + Entity.Path + " has no sword wave template", Entity);
            return;
        }

        var at = energySpawnPoint.Exists() ? energySpawnPoint! : Entity;
        currentEnergyAttack = World.Instantiate(energyAttackPrefab!, at.Position, at.Rotation);
        if (currentEnergyAttack is null || currentEnergyAttack.Get<KingEnergyAttack>() is not { } wave)
        {
            return;
        }

        wave.sceneSounds = sceneSounds;
        wave.moveSpeed *= 1.1f;
        if (currentState == State.EnergyAttack2Start)
        {
            wave.stopTarget = energyAttackRightStop;
            var scale = currentEnergyAttack.LocalScale;
            scale.X = -scale.X;
            currentEnergyAttack.LocalScale = scale;
            currentState = State.EnergyAttack2Released;
        }
        else if (currentState == State.EnergyAttack1Start)
        {
            wave.stopTarget = energyAttackLeftStop;
            currentState = State.EnergyAttack1Released;
        }
    }

    /// <summary>A wave is done: the second from the other side, or the next attack after both.</summary>
    public void SwordEnergyAttackDone()
    {
        energySwordCounter++;
        KingBossFightManager.manager?.KingEscalationReset();
        int next;
        if (currentState == State.EnergyAttack2Released)
        {
            next = 1;
        }
        else if (currentState == State.EnergyAttack1Released)
        {
            next = 2;
        }
        else
        {
            if (currentState is State.EnergyAttack1Start or State.EnergyAttack2Start)
            {
                // A clip without its spawn event would leave him idle until a reset.
                World.Log.Warning("King " + Entity.Path + ": clip '" + SwordAttackClip + "' ended without spawning its wave (no EnergyAttackSpawn event); choosing the next attack", Entity);
                energySwordCounter = 0;
                ChooseNewAttack(Attack.Sword);
            }

            return;
        }

        if (energySwordCounter < 2)
        {
            PrepareSwordEnergyAttack(next);
            return;
        }

        energySwordCounter = 0;
        ChooseNewAttack(Attack.Sword);
    }

    /// <summary>A charge from a side drawn at random; it resets the count of attacks without one.</summary>
    public void PrepareChargeAttack()
    {
        noChargeAttackCounter = 0;
        PrepareChargeAttack(GetRandomBoolean() ? 1 : 2);
    }

    /// <summary>A charge from the right (1) or left (2) sword point to the far end.</summary>
    public void PrepareChargeAttack(int position)
    {
        KingBossFightManager.manager?.ChargeAttackStart();
        Entity? start;
        if (position == 2)
        {
            start = energySwordPointLeft;
            currentChargeTarget = teleChargeRightEndPoint.Exists() ? teleChargeRightEndPoint!.Position : Entity.Position;
            chargeDirection = Direction.Right;
        }
        else
        {
            start = energySwordPointRight;
            currentChargeTarget = teleChargeLeftEndPoint.Exists() ? teleChargeLeftEndPoint!.Position : Entity.Position;
            chargeDirection = Direction.Left;
        }

        TeleportTo(start, chargeDirection, chargeStart ??= ChargeStart);
    }

    /// <summary>The run: a quarter of <see cref="teleChargeSpeed"/> every <see cref="chargeStepTime"/> until the end point.</summary>
    public IEnumerator<Wait> ChargeAttack()
    {
        while (true)
        {
            var position = Entity.Position;
            var toTarget = currentChargeTarget - position;
            var distance = toTarget.Length();
            var step = teleChargeSpeed / 4;
            Entity.Position = distance <= step ? currentChargeTarget : position + (toTarget * (step / distance));
            if (Entity.Position == currentChargeTarget)
            {
                yield return Wait.EndOfPhysicsStep;
                ChargeAttackEnd();
                yield break;
            }

            yield return Wait.Seconds(Waiter.Seconds(chargeStepTime));
        }
    }

    /// <summary>At the end point: stuck for a moment, open from behind, then the next attack.</summary>
    public void ChargeAttackEnd()
    {
        currentState = State.ChargingEnding;
        if (runningAttackLongSound.Exists())
        {
            SoundConfig.fade_out(Entity, runningAttackLongSound);
        }

        SetDetectors(false, true);
        SetCollider(mainCol, true);
        canGetHit = true;
        SetCollider(killZone, true);
        SetActive(kingRunningBlinkBlocker, false);
        KingBossFightManager.manager?.ChargeAttackFinnish();
        SetTrail(false);
        var stuck = StuckClips[Math.Clamp(livesLeft, 1, 3) - 1];
        PlayWithElec(stuck);
        Delay(SpriteLength(stuck), stuckDone ??= StuckDone);
    }

    /// <summary>Animation event while he runs: the long run sound.</summary>
    public void RunAttackSoundStart() => runningAttackLongSound = Play(localSoundConfig?.runAttackLongEffect);

    /// <summary>The bonfire: to the bonfire point, then the large energy attack.</summary>
    public void PrepareLargeEnergyAttack() => TeleportTo(bonfirePoint, Direction.Left, bonfireStart ??= SpawnEnergyAttack);

    /// <summary>Raises the large energy attack and plays its start.</summary>
    public void SpawnEnergyAttack()
    {
        currentState = State.LargeEnergyStart;
        KingBossFightManager.manager?.LargeEnergyAttackStart();
        PlayWithElec(BonfireStartClip);
        Delay(SpriteLength(BonfireStartClip), bonfireStartDone ??= EnergyAttackDone);
    }

    /// <summary>The bonfire runs for twice the wave delay and the extra wait, on a timer his routines' stop leaves alone.</summary>
    public void EnergyAttackDone()
    {
        PlayWithElec(BonfireLoopClip);
        currentState = State.LargeEnergySpawned;
        targetWaitTime = World.Clock.GameTime + (2 * Waiter.Seconds(largeEnergyAttackWaveDelay)) + Waiter.Seconds(extraWaitAfterLargeEnergy);
        afterWaitFunction = bonfireOver ??= BonfireOver;
        wait = true;
    }

    private void SwordAttackAtPosition() => SwordEnergyAttack(swordPosition);

    private void SwordClipDone()
    {
        PlayMain(IdleClip);
        Delay(AfterSwordIdle, swordDone ??= SwordEnergyAttackDone);
    }

    private void ChargeStart()
    {
        StopAllRoutines();
        if (sprite.Exists())
        {
            sprite!.Stop();
        }

        PlayWithElec(RunAttackStartClip);
        Delay(SpriteLength(RunAttackStartClip), chargeRun ??= ChargeRun);
    }

    private void ChargeRun()
    {
        PlayWithElec(RunAttackClip);
        SetDetectors(false, true);
        SetCollider(mainCol, false);
        SetActive(kingRunningBlinkBlocker, true);
        SetCollider(runningKillZone, true);
        SetCollider(killZone, false);
        currentState = State.ChargingMoving;
        StartRoutine(ChargeAttack(), nameof(ChargeAttack));
        SetTrail(true);
    }

    private void StuckDone()
    {
        SetCollider(runningKillZone, false);
        ChooseNewAttack(Attack.Charge);
    }

    private void BonfireOver()
    {
        SetDetectors(false, false);
        SetCollider(mainCol, false);
        ChooseNewAttack(Attack.Bonfire);
    }
}
