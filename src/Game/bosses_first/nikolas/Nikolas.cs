using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.SoundSets;
using Brassholm.Triggers;

namespace Brassholm.BossesFirst;

/// <summary>
/// The gun fight's manager on the boss's object: alternates chases of its companion with shooting stages, counts the
/// hits of its own shots and records its defeat. Every timing of the fight is the length of a clip of
/// <see cref="spriteAnim"/>.
/// </summary>
public partial class Nikolas : SceneBehaviour, IPBListener, IStaffProtected
{
    /// <summary>Base pause between two attack decisions, in seconds.</summary>
    public float waitTimeBetweenShots = 2f;

    /// <summary>No new attack while this many shots live.</summary>
    public int maxActiveShots = 10;

    /// <summary>Mean vertical speed of the tilt.</summary>
    public float magnitudeOfFiringAngle = 1.5f;

    /// <summary>Width of the uniform spread around that mean.</summary>
    public float randomAngleVariance = 0.5f;

    /// <summary>How far the sprite moves left of its home x while the boss faces left.</summary>
    public float leftTurnedXOffsett = 0.1f;

    /// <summary>Shot templates of the red and the blue attacks.</summary>
    public TrollBullet? ballLightning, ballLightningBlue;

    /// <summary>Where shots appear.</summary>
    public Entity? ballLightningSpawn;

    /// <summary>The kill fields of stage two.</summary>
    public NicoStageTwo? stage_two;

    /// <summary>The chase object, holding a companion below its root.</summary>
    public Entity? chaseModeTemplate;

    /// <summary>The falling boss shown at the defeat.</summary>
    public Entity? fallingTemplate;

    /// <summary>Where the chase after a hurt starts, and where the first one starts.</summary>
    public Entity? chaseModeSpawnPoint, chaseModeInitialSpawn;

    /// <summary>The kill field around the shooting boss.</summary>
    public BoxShape? killField;

    /// <summary>The boss figure; all boss clips play here.</summary>
    public SpritePlayer? spriteAnim;

    /// <summary>Muzzle flashes.</summary>
    public SpritePlayer? muzzleFlashBlue, muzzleFlashRed;

    /// <summary>Renderer of the boss figure.</summary>
    public Drawable? spriteRenderer;

    /// <summary>Holds the chase-end trigger.</summary>
    public Entity? chaseEnder;

    /// <summary>A floor tile removed at the defeat.</summary>
    public Entity? breakTile;

    /// <summary>Arena doors and the gun locker.</summary>
    public PropertyClipPlayer? entryDoor, exitDoor, gunLocker;

    /// <summary>The arena's spring buttons.</summary>
    public SpringButton? gateButtonLeft, gateButtonRight, gateButtonMid;

    /// <summary>Pushed when the companion pulls the lever, at a hurting hit and at the defeating hit.</summary>
    public List<PBTriggerDelay> activationEffects = [], hurtEffects = [], deathEffects = [];

    /// <summary>Active while the boss is undefeated, and once it is defeated.</summary>
    public List<Entity> bossAliveObjects = [], bossDeadObjects = [];

    /// <summary>Pushed at every state reset.</summary>
    public PBTrigger? animationResetObject;

    /// <summary>Gates around the arena.</summary>
    public List<ZuvaProtectiveGate> protGates = [];

    /// <summary>Creature spawners of the arena; the first two start in stage one.</summary>
    public List<Spawner> spawners = [];

    /// <summary>Clears spawned creatures for a moment whenever the spawners are reset.</summary>
    public BoxShape? voltWalkerCleanupZone;

    /// <summary>Music of the fight's start and of the defeat.</summary>
    public AmbienceTrigger? bossStartAmbience, bossEndAmbience;

    /// <summary>The figure shown before the fight starts.</summary>
    public SpritePlayer? zuvaStartAnimator;

    /// <summary>The arena's spark loop.</summary>
    public ZuvaSparkLoop? sparkLoop;

    /// <summary>The arena's warning light.</summary>
    public ZuvaWarningLightController? warningLight;

    /// <summary>The gun fight's sound set.</summary>
    [NotSerialized]
    public VererozSounds? localSoundConfig;

    /// <summary>The clip store of the scene root.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the boss's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The running chase object and its companion.</summary>
    [NotSerialized]
    public Entity? activeChaseMode;

    /// <summary>The companion of the running chase.</summary>
    [NotSerialized]
    public Vereroz? activeChaseModeVereroz;

    /// <summary>The tilt of the next shot.</summary>
    [NotSerialized]
    public System.Numerics.Vector3 tiltSpeed;

    /// <summary>Attacks and hits count only while set.</summary>
    [NotSerialized]
    public bool shootModeActive;

    /// <summary>Live shots, in firing order.</summary>
    [NotSerialized]
    public List<TrollBullet> shots = [];

    /// <summary>The boss's own generator, for its coin flips.</summary>
    [NotSerialized]
    public RandomSource? rand;

    /// <summary>Attacks since the last turn.</summary>
    [NotSerialized]
    public int notTurnedShotCounter;

    /// <summary>The boss is beaten.</summary>
    [NotSerialized]
    public bool isDefeated;

    /// <summary>The lever was pulled in this fight.</summary>
    [NotSerialized]
    public bool leverAlreadyPulled;

    /// <summary>The current attack ends with a turn.</summary>
    [NotSerialized]
    public bool gonnaTurn;

    /// <summary>The settings at creation, restored at each start.</summary>
    [NotSerialized]
    public float originalCooldown, originalMaxBullets;

    /// <summary>Extra pause before the next attack decision.</summary>
    [NotSerialized]
    public float aditionalWaitTime;

    /// <summary>World x of the figure at creation.</summary>
    [NotSerialized]
    public float spriteOriginalXPos;

    /// <summary>What the next shot does with the tilt.</summary>
    [NotSerialized]
    public Tilt tiltState = Tilt.flat;

    /// <summary>The stage of the fight.</summary>
    [NotSerialized]
    public Stage stageState = Stage.zero;

    /// <summary>The fight runs.</summary>
    [NotSerialized]
    public bool bossFightStarted;

    private bool enabledOnce;

    /// <summary>The stages of the fight.</summary>
    public enum Stage
    {
        /// <summary>Red attacks.</summary>
        one = 0,

        /// <summary>Blue attacks, kill fields on.</summary>
        two = 1,

        /// <summary>Red or blue attacks at random.</summary>
        three = 2,

        /// <summary>Start sequence and first chase.</summary>
        zero = 3,
    }

    /// <summary>What the next shot does with the tilt.</summary>
    public enum Tilt
    {
        /// <summary>Raised.</summary>
        up = 0,

        /// <summary>Level.</summary>
        flat = 1,

        /// <summary>Lowered.</summary>
        down = 2,
    }

    /// <summary>The live manager, reached by the arena's triggers.</summary>
    public static Nikolas? boss
    {
        get => WorldSlot<Statics>.Value.boss;
        private set => WorldSlot<Statics>.Value.boss = value;
    }

    /// <summary>Sets the fight up from the saved game.</summary>
    public override void OnSceneInit() => InitBossFight();

    /// <summary>A fight under way starts again on the next visit.</summary>
    public override void OnSceneExit() => Reset();

    /// <summary>Ignored: the chase-end signal has no delay.</summary>
    public void SkipDelay(float seconds)
    {
    }

    /// <summary>Shows the beaten arena when the saved game says so, else the waiting one.</summary>
    public void InitBossFight() => SavedGame.Load(ShowSavedState);

    /// <summary>Puts the fight to stage zero with the figure hidden and the spawners stopped.</summary>
    public void ResetState()
    {
        if (zuvaStartAnimator.Exists())
        {
            SetRenderer(zuvaStartAnimator!.Entity, true);
            PlayDefault(zuvaStartAnimator);
        }

        if (breakTile.Exists())
        {
            breakTile!.SetActive(true);
        }

        stageState = Stage.zero;
        tiltState = Tilt.flat;
        shootModeActive = false;
        SetActive(chaseEnder, true);
        SetOwnCollider(false);
        SetEnabled(killField, false);
        SetEnabled(spriteRenderer, false);
        leverAlreadyPulled = false;
        gonnaTurn = false;
        animationResetObject?.PushButton();
        ResetSpawners();
    }

    /// <summary>Stops every spawner and sweeps its creatures away for a moment.</summary>
    public void ResetSpawners()
    {
        foreach (var spawner in spawners)
        {
            if (spawner.Exists())
            {
                spawner.dontRespawn = true;
                spawner.SpawnerStop();
            }
        }

        SetEnabled(voltWalkerCleanupZone, true);
        StartRoutine(CleanupZoneOff(), nameof(CleanupZoneOff));
    }

    /// <summary>Ends the fight under way, unless the boss is beaten.</summary>
    public void Reset()
    {
        if (isDefeated)
        {
            return;
        }

        bossFightStarted = false;
        if (activeChaseMode.Exists())
        {
            activeChaseMode!.Destroy();
        }

        activeChaseMode = null;
        activeChaseModeVereroz = null;
        entryDoor?.Play("DoorReset");
        spriteAnim?.Play("idle");
        if (zuvaStartAnimator.Exists())
        {
            zuvaStartAnimator!.Play("idle_JuryRigging");
            var scale = zuvaStartAnimator.Entity.LocalScale;
            zuvaStartAnimator.Entity.LocalScale = scale with { X = Math.Abs(scale.X) };
        }

        sparkLoop?.StartSparks();
        RemoveShotAll();
        StopAllRoutines();
        ResetState();
    }

    /// <summary>Plays the gun locker's default clip.</summary>
    public void OpenGunLocker()
    {
        if (gunLocker.Exists() && gunLocker!.DefaultClip is { } clip)
        {
            gunLocker.Play(clip);
        }
    }

    /// <summary>The boss's coin flip.</summary>
    public bool GetRandomBoolean() => (rand ??= new RandomSource(World.Random.NextUInt64())).Range(0, 2) == 0;

    protected override void OnWake()
    {
        spriteOriginalXPos = spriteAnim.Exists() ? spriteAnim!.Entity.Position.X : 0f;
        originalCooldown = waitTimeBetweenShots;
        originalMaxBullets = maxActiveShots;
        boss = this;
        localSoundConfig = SoundConfig.config?.vereroz;
        audioSources = AudioSourcePool.On(Entity);
    }

    protected override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            sceneSounds = Entity.Root.Get<SceneSounds>();
            rand ??= new RandomSource(World.Random.NextUInt64());
        }

        if (!isDefeated)
        {
            ResetState();
        }

        InitBossFight();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(boss, this))
        {
            boss = null;
        }
    }

    private void ShowSavedState(SavedGameState state)
    {
        if ((state.defeatedBosses & Boss.Didurez) != 0)
        {
            isDefeated = true;
            if (breakTile.Exists())
            {
                breakTile!.Destroy();
            }

            SetAll(bossAliveObjects, false);
            SetAll(bossDeadObjects, true);
            if (zuvaStartAnimator.Exists())
            {
                zuvaStartAnimator!.Entity.Destroy();
            }

            if (warningLight.Exists())
            {
                warningLight!.Entity.SetActive(false);
            }

            Entity.SetActive(false);
            return;
        }

        SetAll(bossAliveObjects, true);
        sparkLoop?.StartSparks();
        SetAll(bossDeadObjects, false);
        gateButtonLeft?.Hide();
        gateButtonRight?.Hide();
        gateButtonMid?.Hide();
        exitDoor?.Play("DoorCloseLeft");
    }

    private IEnumerator<Wait> CleanupZoneOff()
    {
        yield return Wait.Seconds(0.1);
        SetEnabled(voltWalkerCleanupZone, false);
    }

    private void SetOwnCollider(bool on)
    {
        if (Entity.Get<Collider>() is { } own)
        {
            own.Enabled = on;
        }
    }

    private static void SetRenderer(Entity entity, bool on)
    {
        if (entity.Get<Drawable>() is { } renderer)
        {
            renderer.Enabled = on;
        }
    }

    private static void PlayDefault(SpritePlayer? player)
    {
        if (player.Exists() && player!.DefaultClip is { } clip)
        {
            player.Play(clip);
        }
    }

    private static void SetEnabled(Component? component, bool on)
    {
        if (component.Exists())
        {
            component!.Enabled = on;
        }
    }

    private static void SetActive(Entity? entity, bool on)
    {
        if (entity.Exists())
        {
            entity!.SetActive(on);
        }
    }

    private static void SetAll(List<Entity> entities, bool on)
    {
        foreach (var entity in entities)
        {
            SetActive(entity, on);
        }
    }

    private sealed class Statics
    {
        public Nikolas? boss;
    }
}
