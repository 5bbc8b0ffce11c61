/*
 * Runs the boss fight as alternating chases and shooting stages, paced by clip lengths.
 * StartBossFight plays the opening and spawns a chase object, and ChaseStop destroys it and hands
 * over to TakeUpGun, which advances stageState and enters MainLoop. MainLoop picks attack clips
 * and reschedules itself through NextDecision, while NewShot creates the bullets and keeps them in
 * shots. A bullet touching the boss reaches Contact, which starts Hurt, leading to another chase,
 * or Die, leading to Defeat. The shared flag shootModeActive gates both attacks and hits, so it
 * must be set before MainLoop is called.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;

namespace Brassholm.BossesFirst;

public partial class Nikolas
{
    /// <summary>
    /// Used both to play the turn and to lengthen the pause before the next decision, so the two
    /// stay in step.
    /// </summary>
    private const string TurnClip = "GunTurn";

    /// <summary>
    /// MainLoop indexes this array and the blue one with Range(0, 3), so changing the number of
    /// clips means changing that range too.
    /// </summary>
    private static readonly string[] RedAttacks = ["GunAttackRed_A", "GunAttackRed_B", "GunAttackRed_C"];
    private static readonly string[] BlueAttacks = ["GunAttackBlue_A", "GunAttackBlue_B", "GunAttackBlue_C"];

    /// <summary>Starts the fight: the start figure's sequence, then the first chase.</summary>
    public void StartBossFight()
    {
        // Repeated start signals are harmless: bossFightStarted stays set until Reset clears it
        // for an unbeaten boss.
        if (isDefeated || bossFightStarted)
        {
            return;
        }

        // OnWake captured both values, so changes made to them during an earlier attempt do not
        // carry over. The limit is kept as a float and cast back to the int it came from.
        waitTimeBetweenShots = originalCooldown;
        maxActiveShots = (int)originalMaxBullets;
        bossFightStarted = true;
        bossStartAmbience?.Trig();
        if (zuvaStartAnimator.Exists())
        {
            // Positive x scale means facing right, so the figure is flipped only when the player
            // stands to its left. Reset restores the positive scale.
            if (Player.player is { } player && player.Entity.Position.X < zuvaStartAnimator!.Entity.Position.X)
            {
                Mirror(zuvaStartAnimator.Entity);
            }

            zuvaStartAnimator!.Play("idle_JuryRigging_Tween");
        }

        // Without a start figure the length falls back to 0, so the first chase still starts, just
        // without the opening pause.
        StartRoutine(StartSequence(zuvaStartAnimator?.LengthOf("idle_JuryRigging_Tween") ?? 0), nameof(StartSequence));
    }

    /// <summary>The staff protects the boss: the fight starts.</summary>
    public void OnProtected() => StartBossFight();

    /// <summary>
    /// The chase-end signal. A beaten boss ignores it: its chase-end trigger still stands in a scene set up beaten, and
    /// walking through it would otherwise wake the boss's inactive object into a shooting stage.
    /// </summary>
    public void OnPushButton()
    {
        if (!isDefeated)
        {
            ChaseStop();
        }
    }

    /// <summary>The companion pulls the lever, once per fight.</summary>
    public void StartLevelPulled(Entity? lever)
    {
        // The flag is cleared in ResetState, which lets the lever work again when the fight is
        // restarted.
        if (leverAlreadyPulled)
        {
            return;
        }

        leverAlreadyPulled = true;
        activeChaseModeVereroz?.PullLever();
        Delay(0.583, PlayPullLever);
        foreach (var effect in activationEffects)
        {
            if (effect.Exists())
            {
                effect.PushButton();
            }
        }
    }

    /// <summary>Fires one shot from the spawn point; the clip's event tells its colour.</summary>
    public void NewShot(bool isRed)
    {
        var template = isRed ? ballLightning : ballLightningBlue;
        if (!template.Exists() || !ballLightningSpawn.Exists())
        {
            World.Log.Error($"Boss {Entity.Path} cannot fire: it needs {(isRed ? nameof(ballLightning) : nameof(ballLightningBlue))} and {nameof(ballLightningSpawn)}", Entity);
            return;
        }

        // With the defaults 1.5 and 0.5, a random value of 0 gives 1.75, 0.5 gives 1.5 and 1 gives
        // 1.25. Only the y part is used, and its sign comes from tiltState below.
        tiltSpeed = new Vector3(0f, magnitudeOfFiringAngle + (0.5f * randomAngleVariance) - (randomAngleVariance * World.Random.Value()), 0f);
        var shot = World.Instantiate(template!, ballLightningSpawn!.Position, ballLightningSpawn.Rotation, Entity.Root);
        if (shot is null)
        {
            return;
        }

        shot.Entity.SetActive(true);
        if (isRed)
        {
            SoundConfig.play(IdleSource(), localSoundConfig?.redBallFire, SoundPriority.Default, sceneSounds);
            PlayDefault(muzzleFlashRed);
        }
        else
        {
            SoundConfig.play(IdleSource(), localSoundConfig?.blueBallFire, SoundPriority.Default, sceneSounds);
            PlayDefault(muzzleFlashBlue);
        }

        shots.Add(shot);
        var right = Entity.LocalScale.X > 0f;
        // The random part is added after the direction is chosen, so a right-facing shot starts at
        // 5 plus the random value and a left-facing one at -5 plus it. The bullet's own HoldSpeed
        // then pulls the total speed toward its set value, so the tilt mainly decides the angle.
        var velocity = new Vector2((5f * (right ? 1f : -1f)) + World.Random.Value(), 0f);
        shot.Entity.Position += new Vector3(right ? 1.5f : -1.5f, 0f, 0f);
        // Each shot moves the tilt one step on, giving the repeating order level, raised, lowered.
        // ResetState sets flat, so a restarted fight opens with a level shot.
        switch (tiltState)
        {
            case Tilt.up:
                velocity.Y += tiltSpeed.Y;
                tiltState = Tilt.down;
                break;
            case Tilt.down:
                velocity.Y -= tiltSpeed.Y;
                tiltState = Tilt.flat;
                break;
            default:
                tiltState = Tilt.up;
                break;
        }

        if (shot.Entity.Get<PhysicsBody>() is { } body)
        {
            body.Velocity = velocity;
        }

        // The bullet needs this link to take itself off the list when it explodes by its own
        // bounces; otherwise it would keep counting against maxActiveShots.
        shot.nikolas = this;
    }

    /// <summary>Forgets a shot that exploded by itself.</summary>
    public void RemoveShot(TrollBullet shot) => shots.Remove(shot);

    /// <summary>Explodes every live shot and forgets them.</summary>
    public void RemoveShotAll()
    {
        foreach (var shot in shots)
        {
            if (shot.Exists())
            {
                // Explode leaves the list alone, whereas Impact would call RemoveShot and change
                // the list during this loop, which makes the enumerator throw. The list is
                // therefore emptied only afterwards.
                shot.Explode();
            }
        }

        shots.Clear();
    }

    /// <summary>One attack decision, and the next one after the pause.</summary>
    public void MainLoop()
    {
        // Returning without scheduling NextDecision is what ends the loop after a hit; TakeUpGun
        // starts it again.
        if (!shootModeActive)
        {
            return;
        }

        // The limit is tested when an attack is chosen, not when NewShot fires. At the limit this
        // decision plays no clip, but the next one is still scheduled, so attacks resume once
        // shots have gone.
        if (shots.Count < maxActiveShots)
        {
            var red = stageState switch
            {
                Stage.one => true,
                Stage.three => GetRandomBoolean(),
                _ => false,
            };
            // The clip only starts here; the shots come from its events calling NewShot, so the
            // colour of the clip and the colour passed by its event have to agree.
            var clip = (red ? RedAttacks : BlueAttacks)[World.Random.Range(0, 3)];
            spriteAnim?.Play(clip);
            // The coin flip can turn the boss at any attack, and the counter forces it: after two
            // attacks in a row without a turn, the third one turns.
            gonnaTurn = GetRandomBoolean() || notTurnedShotCounter >= 2;
            if (gonnaTurn)
            {
                // Half the turn clip is added to the pause; a clip of 0.8 seconds makes the
                // default pause of 2 seconds 2.4. NextDecision sets it back to zero.
                aditionalWaitTime = 0.5f * (float)LengthOf(TurnClip);
            }

            StartRoutine(EndOfAttack(LengthOf(clip)), nameof(EndOfAttack));
        }

        // Rounding to six places removes float noise from the sum: 2.1 held as a float widens to
        // about 2.0999999 and becomes 2.1 again.
        StartRoutine(NextDecision(Math.Round(waitTimeBetweenShots + aditionalWaitTime, 6)), nameof(NextDecision));
    }

    /// <summary>Ends a chase: the boss takes up the gun and shoots in the next stage.</summary>
    public void ChaseStop()
    {
        // A hit can end EndOfAttack before it clears this flag, so it is cleared here before
        // shooting resumes.
        gonnaTurn = false;
        warningLight?.TurnOn();
        // stageState still names the stage before the chase, because TakeUpGun advances it later.
        // Stage.one here therefore prepares stage two with the first two spawners, and the opening
        // chase, at Stage.zero, starts none.
        switch (stageState)
        {
            case Stage.one:
                warningLight?.PlayBlue();
                Delay(2, StartFirstSpawners);
                break;
            case Stage.two:
                Delay(2, StartAllSpawners);
                warningLight?.PlayBoth();
                break;
        }

        gateButtonMid?.Release();
        gateButtonLeft?.StartUnhide();
        gateButtonRight?.StartUnhide();
        foreach (var gate in protGates)
        {
            if (gate.Exists())
            {
                gate.SetClosed();
            }
        }

        SoundConfig.play(IdleSource(), localSoundConfig?.closeShields, SoundPriority.Default, sceneSounds);
        if (activeChaseMode.Exists())
        {
            // The boss takes over the direction of the chase object: with the chase at x scale -1
            // and the boss at 1, the boss is flipped to -1. This has to be read before the object
            // is destroyed.
            if ((activeChaseMode!.LocalScale.X < 0f && Entity.LocalScale.X > 0f) || (activeChaseMode.LocalScale.X > 0f && Entity.LocalScale.X < 0f))
            {
                Mirror(Entity);
            }

            activeChaseMode.Destroy();
        }

        activeChaseMode = null;
        activeChaseModeVereroz = null;
        SetEnabled(killField, true);
        SetEnabled(spriteRenderer, true);
        // The collider is on from here, but Contact ignores shots until TakeUpGun sets
        // shootModeActive, so the boss cannot be hurt while picking up the gun.
        SetOwnCollider(true);
        spriteAnim?.Play("stop");
        StartRoutine(TakeUpGun(), nameof(TakeUpGun));
    }

    /// <summary>Creates the chase object at the point, facing the player, under the scene root.</summary>
    public void SpawnChaseMode(Entity? point)
    {
        if (!chaseModeTemplate.Exists() || !point.Exists())
        {
            World.Log.Error($"Boss {Entity.Path} cannot start a chase: it needs {nameof(chaseModeTemplate)} and a spawn point", Entity);
            return;
        }

        var chase = World.Instantiate(chaseModeTemplate!, point!.Position, point.Rotation);
        if (chase is null)
        {
            return;
        }

        chase.SetActive(true);
        activeChaseMode = chase;
        // Inactive children are searched too, so a companion that starts switched off is still
        // found for StartLevelPulled.
        activeChaseModeVereroz = chase.GetInChildren<Vereroz>(includeInactive: true);
        if (Player.player is { } player && player.Entity.Position.X < point.Position.X)
        {
            Mirror(chase);
        }

        chase.SetParent(Entity.Root);
    }

    /// <summary>Records the defeat and shows the beaten arena.</summary>
    public void Defeat()
    {
        ConsoleUtility.CustomRumble(0.5f, 0.7f, 0.5f);
        SetAll(bossAliveObjects, false);
        SetAll(bossDeadObjects, true);
        // ShowSavedState reads this record on later visits and shows the beaten arena instead of
        // the waiting one.
        SavedGame.SaveBossDefeat(Boss.Didurez);
        if (fallingTemplate.Exists() && spriteAnim.Exists())
        {
            var falling = World.Instantiate(fallingTemplate!, spriteAnim!.Entity.Position, spriteAnim.Entity.Rotation);
            if (falling is not null)
            {
                if (Entity.LocalScale.X < 0f)
                {
                    Mirror(falling);
                }

                falling.SetParent(Entity.Root);
                falling.SetActive(true);
            }
        }

        // From here on Reset, StartBossFight and OnPushButton do nothing, so leaving the scene
        // does not rebuild the fight.
        isDefeated = true;
    }

    /// <summary>Runs the step after the given seconds of game time.</summary>
    public void Delay(double seconds, Action action) => StartRoutine(Waiter(seconds, action), nameof(Waiter));

    protected override void OnContactBegin(ContactReport report) => Contact(report);

    /// <summary>A contact as the engine reports it to the boss's collider: a shot hits.</summary>
    internal void Contact(ContactReport report)
    {
        if (!shootModeActive || report.OtherEntity.Get<TrollBullet>() is null)
        {
            return;
        }

        // Creatures are stopped and swept away on either kind of hit; ChaseStop starts spawners
        // again for the next stage.
        ResetSpawners();
        warningLight?.TurnOff();
        // One hit ends each stage: the hit in stage one leads to another chase, and a hit in stage
        // two or three is fatal. Both routines clear shootModeActive before their first wait, so
        // further contacts are ignored meanwhile.
        if (stageState is Stage.one or Stage.zero)
        {
            StartRoutine(Hurt(), nameof(Hurt));
        }
        else
        {
            StartRoutine(Die(), nameof(Die));
        }
    }

    private static IEnumerator<Wait> Waiter(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }

    private IEnumerator<Wait> StartSequence(double tween)
    {
        yield return Wait.Seconds(tween);
        if (zuvaStartAnimator.Exists())
        {
            SetRenderer(zuvaStartAnimator!.Entity, false);
        }

        SpawnChaseMode(chaseModeInitialSpawn);
        entryDoor?.Play("DoorCloseRight");
    }

    private IEnumerator<Wait> TakeUpGun()
    {
        yield return Wait.Seconds(LengthOf("stop"));
        if (stageState == Stage.zero)
        {
            spriteAnim?.Play("GunPickUp");
            yield return Wait.Seconds(LengthOf("GunPickUp"));
            shootModeActive = true;
            stageState = Stage.one;
        }
        else
        {
            spriteAnim?.Play("GunGrab");
            yield return Wait.Seconds(LengthOf("GunGrab"));
            SwitchKillFields(true, 0.5f);
            shootModeActive = true;
            // Goes from one to two, and from anything later to three. The enum's numbers do not
            // follow the fight's order (zero is 3), so stages must be compared by name, not by
            // size.
            stageState = stageState == Stage.one ? Stage.two : Stage.three;
        }

        MainLoop();
    }

    private IEnumerator<Wait> NextDecision(double seconds)
    {
        yield return Wait.Seconds(seconds);
        aditionalWaitTime = 0f;
        MainLoop();
    }

    private IEnumerator<Wait> EndOfAttack(double length)
    {
        yield return Wait.Seconds(length);
        // A hit during the attack clip has already started the damage clips, and carrying on would
        // play the idle or turn clip over them.
        if (!shootModeActive)
        {
            yield break;
        }

        if (!gonnaTurn)
        {
            notTurnedShotCounter++;
            spriteAnim?.Play("idleGun");
            yield break;
        }

        spriteAnim?.Play(TurnClip);
        yield return Wait.Seconds(LengthOf(TurnClip));

        // A hit during the turn does not stop it: the boss still ends facing the other way.
        spriteAnim?.Play("idleGun");
        notTurnedShotCounter = 0;
        Mirror(Entity);
        if (spriteAnim.Exists())
        {
            var at = spriteAnim!.Entity.Position;
            // Runs after Mirror because it depends on the new direction. The x is set from the
            // stored home position, not shifted from the current one, so repeated turns do not
            // drift: with home 10 and offset 0.1 it is 9.9 facing left and 10 facing right.
            spriteAnim.Entity.Position = at with { X = Entity.LocalScale.X >= 0f ? spriteOriginalXPos : spriteOriginalXPos - leftTurnedXOffsett };
        }

        gonnaTurn = false;
    }

    private IEnumerator<Wait> Hurt()
    {
        Push(hurtEffects);
        SoundConfig.play(IdleSource(), localSoundConfig?.hitByBall, SoundPriority.Default, sceneSounds);
        SoundConfig.play(IdleSource(), localSoundConfig?.hurt, SoundPriority.PlayerPriority, sceneSounds);
        RemoveShotAll();
        SwitchKillFields(false, 0.2f);
        shootModeActive = false;
        // The chase-end trigger stays off through the damage clips and the first five seconds of
        // the new chase, so the player cannot end that chase as soon as it begins.
        SetActive(chaseEnder, false);
        spriteAnim?.Play("damaged");
        foreach (var button in GateButtons())
        {
            button?.SetUsed(true);
            button?.Hide();
        }

        yield return Wait.Seconds(LengthOf("damaged"));
        spriteAnim?.Play("GunDrop");
        yield return Wait.Seconds(LengthOf("GunDrop"));
        spriteAnim?.Play("Electrocuted");
        HapticsBrassholm.Instance?.OnLightning(1600);
        SoundConfig.play(IdleSource(), localSoundConfig?.hitByBallElectrical, SoundPriority.Default, sceneSounds);
        yield return Wait.Seconds(LengthOf("Electrocuted"));
        SetOwnCollider(false);
        foreach (var gate in protGates)
        {
            if (gate.Exists())
            {
                gate.SetOpen();
            }
        }

        SoundConfig.play(IdleSource(), localSoundConfig?.openShields, SoundPriority.Default, sceneSounds);
        SoundConfig.play(IdleSource(), localSoundConfig?.hurt, SoundPriority.PlayerPriority, sceneSounds);
        // The chase object takes the boss's place, so the figure and its kill field are switched
        // off right after it appears, and ChaseStop brings them back.
        SpawnChaseMode(chaseModeSpawnPoint);
        SetEnabled(killField, false);
        SetEnabled(spriteRenderer, false);
        yield return Wait.Seconds(5);
        SetActive(chaseEnder, true);
    }

    private IEnumerator<Wait> Die()
    {
        Push(deathEffects);
        SoundConfig.play(IdleSource(), localSoundConfig?.die, SoundPriority.Default, sceneSounds);
        RemoveShotAll();
        shootModeActive = false;
        bossEndAmbience?.Trig();
        spriteAnim?.Play("damaged");
        HapticsBrassholm.Instance?.OnLightning(800);
        yield return Wait.Seconds(LengthOf("damaged"));
        spriteAnim?.Play("Electrocuted");
        HapticsBrassholm.Instance?.OnLightning(1700);
        yield return Wait.Seconds(LengthOf("Electrocuted"));
        spriteAnim?.Play("Hit");
        yield return Wait.Seconds(LengthOf("Hit"));
        entryDoor?.Play("DoorOpenRight");
        SetActive(chaseEnder, false);
        SetOwnCollider(false);
        SetEnabled(killField, false);
        SetEnabled(spriteRenderer, false);
        SetActive(breakTile, false);
        // Called only after the last clip, so the defeat is saved once the death sequence has
        // played out, not at the moment of the hit.
        Defeat();
        yield return Wait.Seconds(1);
        SwitchKillFields(false, 0.5f);
    }

    private void SwitchKillFields(bool on, float delayPerField)
    {
        if (stage_two.Exists())
        {
            // The routine is started on stage_two, so it belongs to that component and not to the
            // boss.
            stage_two!.StartRoutine(stage_two.SetStageState(on, delayPerField));
        }
    }

    private void StartFirstSpawners()
    {
        // The second bound covers arenas with fewer than two spawners; with one in the list, just
        // that one starts.
        for (var i = 0; i < 2 && i < spawners.Count; i++)
        {
            StartSpawner(spawners[i]);
        }
    }

    private void StartAllSpawners()
    {
        foreach (var spawner in spawners)
        {
            StartSpawner(spawner);
        }
    }

    private void PlayPullLever() => SoundConfig.play(IdleSource(), localSoundConfig?.pullLever, SoundPriority.Default, sceneSounds);

    private SpringButton?[] GateButtons() => [gateButtonLeft, gateButtonRight, gateButtonMid];

    private SoundSource? IdleSource() => audioSources.Exists() ? audioSources!.GetIdle() : null;

    /// <summary>
    /// Without a figure each length is 0, so the fight's sequences still go through their steps,
    /// only without the pauses.
    /// </summary>
    private double LengthOf(string clip) => spriteAnim?.LengthOf(clip) ?? 0;

    private static void StartSpawner(Spawner spawner)
    {
        if (spawner.Exists())
        {
            spawner.SpawnerStart();
            // Undoes the mark that ResetSpawners leaves on every spawner when it stops them.
            spawner.dontRespawn = false;
        }
    }

    private static void Push(List<PBTriggerDelay> effects)
    {
        foreach (var effect in effects)
        {
            if (effect.Exists())
            {
                effect.PushButton();
            }
        }
    }

    private static void Mirror(Entity entity)
    {
        // LocalScale is read, changed and written back whole; only the sign of x changes, so the
        // size is kept and a second call restores the first direction.
        var scale = entity.LocalScale;
        entity.LocalScale = scale with { X = -scale.X };
    }
}
