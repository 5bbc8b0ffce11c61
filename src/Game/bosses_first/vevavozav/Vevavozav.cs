using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Presentation;
using Brassholm.SoundSets;

namespace Brassholm.BossesFirst;

/// <summary>Which way the winged boss faces.</summary>
public enum PharDirection
{
    /// <summary>Body yaw 0.</summary>
    Right = 0,

    /// <summary>Body yaw 180.</summary>
    Left = 1,
}

/// <summary>
/// The winged boss: follows the player through the air, claws and kicks, carries a player who stays in its chest out
/// through the hatch, and answers each heart hit with lightning, a crash landing, eggs and a beam. The fourth hit kills
/// it. It runs before the wings, the eggs and the arena pieces, so that <see cref="boss"/> is set for their first step.
/// </summary>
[ExecutionOrder(-10)]
public partial class Vevavozav : SceneBehaviour
{
    /// <summary>Glow colour of a heart hit with a positive charge.</summary>
    public ColorRgba redColor = new(1f, 0.2f, 0.15f, 1f);

    /// <summary>Glow colour of a heart hit with any other charge.</summary>
    public ColorRgba blueColor = new(0.2f, 0.4f, 1f, 1f);

    /// <summary>Flight speed in units per second.</summary>
    public float vevavozavSpeed = 5f;

    /// <summary>Seconds from a heart hit to the lightning strike.</summary>
    public float delayTilLightning = 1f;

    /// <summary>Seconds from the final landing to the ground-hit effects.</summary>
    public float delayBeforeFinalHitGround = 0.4f;

    /// <summary>The layer of chest parts that block the player.</summary>
    public int blockingLayer;

    /// <summary>The layer of chest parts the player passes through.</summary>
    public int passThroughLayer = 9;

    /// <summary>The charge glows of the body.</summary>
    public List<ColorFader> chargeGlows = [];

    /// <summary>Lightning visuals.</summary>
    public List<Drawable> blackLightningRenderers = [], lightningDecals = [];

    /// <summary>Electricity overlays.</summary>
    public SpritePlayer? electricityFront, electricityBack;

    /// <summary>Smoke after a strike.</summary>
    public ParticleSpawner? onHitSmoke;

    /// <summary>Effect templates.</summary>
    public Entity? lightning, shockWave, shockWaveUnder, beamPrefab, landingDustPrefab;

    /// <summary>The egg.</summary>
    public VevavozavEgg? eggBomb;

    /// <summary>The body's clips.</summary>
    public PropertyClipPlayer? mainBodyAnim;

    /// <summary>The body; distances and turning use its position and rotation.</summary>
    public Entity? mainBodyTrans;

    /// <summary>Spawn points of beam, egg and landing dust.</summary>
    public Entity? beakPoint, eggSpawnPoint, landingDustPoint;

    /// <summary>The chest's blink target: active means the player can blink into the chest.</summary>
    public Entity? blinkTarget;

    /// <summary>The wings.</summary>
    public VevavozavWingController? wings;

    /// <summary>The heart with its hit trigger.</summary>
    public Entity? heart;

    /// <summary>The bars of the chest cage.</summary>
    public List<Entity> cageParts = [];

    /// <summary>The four colliding parts of the chest.</summary>
    public Entity? chestWallFront, chestWallBack, chestRoof, chestFloor;

    /// <summary>Home position and rotation of the boss.</summary>
    public Entity? startPoint;

    /// <summary>Fixed points of the arena the boss flies to.</summary>
    public Entity? sonicStartPoint, deathPoint, eggPoint, beamPoint;

    /// <summary>Music of the fight.</summary>
    public AmbienceTrigger? ruvovuraAmbStart, ruvovuraAmbLoop, ruvovuraAmbVictory;

    /// <summary>Decor.</summary>
    public List<ParticleSpawner> dustBeneathPlatforms = [];

    /// <summary>Leaves that fall at a quake.</summary>
    public List<SpritePlayer> leavesThatFall = [];

    /// <summary>The arena's gates.</summary>
    public PropertyClipPlayer? entryGate, exitGate;

    /// <summary>The chest's inner kill zone, the kill zone under the crash landing, the barrier before the fight.</summary>
    public Entity? internalKillZone, sonicKillZone, startBarrier;

    /// <summary>The arena's destructible platforms.</summary>
    public List<VevavozavDestructibleFromEgg> platforms = [];

    /// <summary>The pulsing heart materials.</summary>
    public List<VevavozavPingPongFade> beatingHearts = [];

    /// <summary>The boss's sound set.</summary>
    [NotSerialized]
    public RuvovuraSounds? localSoundConfig;

    /// <summary>The pool on the boss's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The clip store of the scene root.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Heart hits left before the final one.</summary>
    [NotSerialized]
    public int livesLeft = 3;

    /// <summary>A heart hit counts.</summary>
    [NotSerialized]
    public bool canBeDamaged;

    /// <summary>The per-step machine runs.</summary>
    [NotSerialized]
    public bool bossActive;

    /// <summary>The fight is over or was won before.</summary>
    [NotSerialized]
    public bool bossDisabled;

    /// <summary>The facing.</summary>
    [NotSerialized]
    public PharDirection currentDirection;

    /// <summary>The boss may follow and attack the player.</summary>
    [NotSerialized]
    public bool normalFlightPossible;

    /// <summary>A flight to a fixed point is under way, to end in the named action.</summary>
    [NotSerialized]
    public bool sonicKillBoomInProgress, getRidOfPlayerInProgress, eggAttackInProgress, beamAttackInProgress;

    /// <summary>The two dying flights.</summary>
    [NotSerialized]
    public bool dyingPhase1, dyingPhase2;

    /// <summary>Ordinary timed calls are suppressed.</summary>
    [NotSerialized]
    public bool delayBlocked;

    /// <summary>The player was inside the chest in the previous step.</summary>
    [NotSerialized]
    public bool wasInside;

    /// <summary>Seconds the player has been inside the chest.</summary>
    [NotSerialized]
    public float isInsideTimer;

    /// <summary>The first beating heart's fade speed at creation.</summary>
    [NotSerialized]
    public float originalHeartRate = 2f;

    /// <summary>Effect instances alive now.</summary>
    [NotSerialized]
    public Entity? activeKillBoom, activeSideBoom, landingDust, beam;

    private RuvovuraGroups groups;

    /// <summary>The current controller, or nothing.</summary>
    public static Vevavozav? boss
    {
        get => WorldSlot<Statics>.Value.boss;
        private set => WorldSlot<Statics>.Value.boss = value;
    }

    /// <summary>Puts the whole fight back to its start.</summary>
    public void Reset()
    {
        SetHeartRate(originalHeartRate);
        SetActive(heart, false);
        SetActive(blinkTarget, false);
        ResetGlows();
        isInsideTimer = 0f;
        DestroyIfAny(beam);
        DestroyIfAny(activeKillBoom);
        DestroyIfAny(activeSideBoom);
        DestroyIfAny(landingDust);
        dyingPhase1 = dyingPhase2 = normalFlightPossible = canBeDamaged = bossActive = false;
        sonicKillBoomInProgress = beamAttackInProgress = false;
        delayBlocked = true;
        CancelTimedCalls();
        livesLeft = 3;
        SetEnabled(blackLightningRenderers, false);
        SetEnabled(lightningDecals, false);
        ResetEggs();
        ResetAnimations();
        ResetTransforms();
        SetActive(internalKillZone, false);
        SetActive(sonicKillZone, false);
    }

    /// <summary>Shows the dead boss when the saved game says it is beaten; else the sleeping one.</summary>
    public override void OnSceneInit() => SavedGame.Load(ShowSavedState);

    /// <summary>Nothing: the fight starts by its trigger.</summary>
    public override void OnSceneEnter()
    {
    }

    /// <summary>A fight in progress starts again on the next visit.</summary>
    public override void OnSceneExit()
    {
        if (!bossDisabled)
        {
            Reset();
        }
    }

    /// <summary>Sets every beating heart's fade speed.</summary>
    public void SetHeartRate(float rate)
    {
        foreach (var fade in beatingHearts)
        {
            if (fade.Exists())
            {
                fade.fadeSpeed = rate;
            }
        }
    }

    /// <summary>Front wall, back wall and roof block the player.</summary>
    public void BlockChest()
    {
        SetLayer(chestWallFront, blockingLayer);
        SetLayer(chestWallBack, blockingLayer);
        SetLayer(chestRoof, blockingLayer);
    }

    /// <summary>Opens the chest the way the player can come in, or lets it out.</summary>
    public void UpdateChestCavity(bool inside)
    {
        SetActive(blinkTarget, !inside);
        SetActive(heart, inside);
        SetLayer(chestWallFront, passThroughLayer);
        SetLayer(chestWallBack, inside ? passThroughLayer : blockingLayer);
        SetLayer(chestRoof, inside ? blockingLayer : passThroughLayer);
    }

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.ruvovura;
        groups = RuvovuraGroups.Of(localSoundConfig);
        audioSources = AudioSourcePool.On(Entity);
        if (beatingHearts.Count > 0 && beatingHearts[0].Exists())
        {
            originalHeartRate = beatingHearts[0].fadeSpeed;
        }

        boss = this;
        SetActive(blinkTarget, false);
        SetActive(sonicKillZone, false);
        ResetGlows();
        CacheSteps();
        Reset();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(boss, this))
        {
            boss = null;
        }
    }

    private void ShowSavedState(SavedGameState state)
    {
        if ((state.defeatedBosses & Boss.Ruvovura) == 0)
        {
            ResetAnimations();
            return;
        }

        mainBodyAnim?.Play("DeathLastFrame");
        wings?.WingsPostDeathPosition();
        bossDisabled = true;
        SetAll(cageParts, false);
        SetActive(blinkTarget, false);
        SetActive(startBarrier, false);
        SetHeartRate(0f);
    }

    private void ResetEggs()
    {
        var eggs = new List<VevavozavEgg>();
        World.FindAllOfType(eggs, includeInactive: true);
        foreach (var egg in eggs)
        {
            // The template is no live egg.
            if (egg.Exists() && !ReferenceEquals(egg, eggBomb))
            {
                egg.Entity.Destroy();
            }
        }

        eggAttackInProgress = false;
    }

    private void ResetAnimations()
    {
        CameraController.controller?.CameraClips?.Stop();
        mainBodyAnim?.Play("AwakeFirstFrame");
        wings?.WingsPreAwakePosition();
        if (Entity.Get<PropertyClipPlayer>() is { } own)
        {
            own.Stop();
            own.Rewind();
            own.Sample();
        }

        onHitSmoke?.Stop();
        wings?.ResetAllClaws();
        SetActive(electricityFront?.Entity, false);
        SetActive(electricityBack?.Entity, false);
        entryGate?.Play("VevavozavEntryReset");
        exitGate?.Play("VevavozavExitGateReset");
    }

    private void ResetTransforms()
    {
        if (startPoint.Exists())
        {
            Entity.Position = startPoint!.Position;
            if (mainBodyTrans.Exists())
            {
                mainBodyTrans!.Rotation = startPoint.Rotation;
            }
        }

        currentDirection = PharDirection.Right;
        SetAll(cageParts, true);
        SetActive(startBarrier, true);
    }

    private void ResetGlows()
    {
        foreach (var glow in chargeGlows)
        {
            if (glow.Exists())
            {
                glow.Reset();
            }
        }
    }

    private void Play(SoundGroupOneFadeAble? group) =>
        SoundConfig.play(audioSources.Exists() ? audioSources!.GetIdle() : null, group, SoundPriority.Default, sceneSounds);

    private double LengthOf(string clip) => mainBodyAnim?.LengthOf(clip) ?? 0;

    private static void SetLayer(Entity? entity, int layer)
    {
        if (entity.Exists())
        {
            entity!.Layer = layer;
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

    private static void SetEnabled(List<Drawable> drawables, bool on)
    {
        foreach (var drawable in drawables)
        {
            if (drawable.Exists())
            {
                drawable.Enabled = on;
            }
        }
    }

    private static void DestroyIfAny(Entity? entity)
    {
        if (entity.Exists())
        {
            entity!.Destroy();
        }
    }

    private sealed class Statics
    {
        public Vevavozav? boss;
    }
}
