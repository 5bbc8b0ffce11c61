using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Presentation;
using Brassholm.SoundSets;

namespace Brassholm.BossesFirst;

/// <summary>
/// The furnace boss: wakes when the player walks in, eats the charged boxes its lethal zones kill as coal, and after
/// three coals overheats, sleeps and comes back on a faster floor; the third stage's end beats it for good. A player it
/// kills resets the fight, and so does a scene left while the fight runs (a restart from the pause menu, another
/// death). Every sequence is a timed routine on this component.
/// </summary>
public partial class Fernus : LethalListener, ISceneBehaviour
{
    /// <summary>How long the furnace's body clips blend when a sequence switches them.</summary>
    public const double CrossFadeSeconds = 0.3;

    /// <summary>The scene loaded after the defeat when <see cref="loadDemoMovieAtEnd"/> is set.</summary>
    public const string EndDemoScene = "EndDemo";

    /// <summary>The beam template.</summary>
    public FieldProjection? fieldProjection;

    /// <summary>Light cone shown while a beam exists.</summary>
    public Entity? fernusCone;

    /// <summary>The point the beams hang from.</summary>
    public Entity? fieldSource;

    /// <summary>The conveyor floor.</summary>
    public PhysicsBody? floor;

    /// <summary>A per-scene value the fight does not use.</summary>
    public FloorAcceleration floorAcceleration;

    /// <summary>After the defeat, load <see cref="EndDemoScene"/> in place of all scenes.</summary>
    public bool loadDemoMovieAtEnd = true;

    /// <summary>The start trigger.</summary>
    public FernusEntrance? fernusEntrance;

    /// <summary>Dark overlay faded in for the fight.</summary>
    public Fade? skygge;

    /// <summary>The glowing eyes.</summary>
    public Entity? leftEye, rightEye;

    /// <summary>Explosion sprites in the mouth, each with a tinted material.</summary>
    public SpritePlayer[] mouthExplosions = [];

    /// <summary>Four pairs of warning lights, lit one pair after another as a stage ends.</summary>
    public Fade? light1_1, light1_2, light2_1, light2_2, light3_1, light3_2, light4_1, light4_2;

    /// <summary>The head lamps.</summary>
    public Entity? headLightLeft, headLightRight;

    /// <summary>Jaw steam sprites ("SteamBlast").</summary>
    public SpritePlayer[] jawAnimations = [];

    /// <summary>Dark jaw steam sprites ("DarkSteamBlast").</summary>
    public SpritePlayer[] darkJawAnimations = [];

    /// <summary>The three mouth pictures, one shown at a time.</summary>
    public Entity? mouthClosed, mouthOpen, mouthDead;

    /// <summary>Flame growing out of the mouth.</summary>
    public Entity? mouthFlames;

    /// <summary>Flames behind the furnace.</summary>
    public Entity? backFlames;

    /// <summary>The face picture.</summary>
    public Entity? face;

    /// <summary>Music and ambience cues; each may be absent.</summary>
    public AmbienceTrigger? fernusStart, fernusSnore, fernusAccelerate1, fernusAccelerate2, fernusEnd;

    /// <summary>Kill fields active during the fight.</summary>
    public Entity? leftKillField, leftKillField2, leftKillField3;

    /// <summary>The furnace doors.</summary>
    public PropertyClipPlayer? furnaceDoorTop, furnaceDoorBottom;

    /// <summary>The exit gate.</summary>
    public PropertyClipPlayer? rightUpperDoor;

    /// <summary>Lava surface, raised by each coal.</summary>
    public Entity? lava;

    /// <summary>Lava glow; may be absent.</summary>
    public PropertyClipPlayer? lavalight;

    /// <summary>Started by the wake-up, stopped by <see cref="Reset"/>.</summary>
    public Spawner? spawner;

    /// <summary>Flames of the overheating.</summary>
    public Entity? flameParticles, flameParticlesGround;

    /// <summary>Kill zone active while the flames burn.</summary>
    public Entity? flameKillzone;

    /// <summary>The mouth's collider, disabled while eating.</summary>
    public Collider? mouth;

    /// <summary>The head's collision object.</summary>
    public Entity? headColliderObject;

    /// <summary>Coal eaten in the current stage.</summary>
    public int coalEaten;

    /// <summary>The flame in the oven.</summary>
    public Entity? ovenFlame;

    /// <summary>Dedicated sources of the oven loop, the beam loop and the body loop.</summary>
    public SoundSource? ovenSound, mouthSoundSource, bodySoundSource;

    /// <summary>The belt tiles.</summary>
    public AutotileAnimation? conveyorBeltsAutotile;

    /// <summary>Relates the belt's frame rate to the floor's speed.</summary>
    public float beltRelativeSpriteAnimationSpeed = 1f;

    /// <summary>The furnace's sound set.</summary>
    [NotSerialized]
    public FernusSounds? localSoundConfig;

    /// <summary>The clip store of the furnace's scene.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>Pool for one-shot sounds.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>One picture per damage level 0 to 3.</summary>
    public Texture?[] mouthOpenDamageTextures = [], mouthClosedDamageTextures = [], faceDamageTextures = [];

    /// <summary>The oven light.</summary>
    public DimmableLight? ovenLight;

    /// <summary>Glow of the oven.</summary>
    public Fade? fakeOvenLight1;

    /// <summary>Second glow of the oven.</summary>
    public Entity? fakeOvenLight2;

    /// <summary>The head's solid parts.</summary>
    public Collider[] headColliders = [];

    /// <summary>The head's lethal parts.</summary>
    public Collider[] headKillZones = [];

    /// <summary>Smoke of the living furnace.</summary>
    public Entity[] smoke = [];

    /// <summary>Smoke of the dead furnace.</summary>
    public Entity[] blackSmoke = [];

    /// <summary>Smoke while chewing.</summary>
    public ParticleSpawner[] chewSmoke = [];

    /// <summary>A coal is being handled; further boxes are not counted.</summary>
    [NotSerialized]
    public bool eating;

    /// <summary>The live beam objects.</summary>
    [NotSerialized]
    public List<Entity> fieldProjections = [];

    /// <summary>Kill-zone objects; nothing creates one.</summary>
    [NotSerialized]
    public List<Entity> killZoneProjections = [];

    /// <summary>The main camera, looked up on first use.</summary>
    [NotSerialized]
    public Camera? fernusCamera;

    /// <summary>The stage.</summary>
    [NotSerialized]
    public FernusState currentState;

    /// <summary>The furnace's own clip player.</summary>
    [NotSerialized]
    public PropertyClipPlayer? animation;

    /// <summary>Coal eaten in the current stage.</summary>
    public int deathCounter
    {
        get => coalEaten;
        set => coalEaten = value;
    }

    private FernusGroups groups;

    protected override void OnWake()
    {
        animation = Entity.Get<PropertyClipPlayer>();
        foreach (var explosion in mouthExplosions)
        {
            ShowExplosion(explosion, false);
        }

        WakeFloor();
        localSoundConfig = SoundConfig.config?.fernus;
        localSoundConfig?.Retain();
        groups = FernusGroups.Of(localSoundConfig);
        audioSources = AudioSourcePool.On(Entity);
    }

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        Reset();
    }

    // The first enable comes before the start, whose reset runs again: both leave the same resting arena.
    protected override void OnEnable() => Reset();

    protected override void OnDestroy() => localSoundConfig?.Release();

    /// <summary>Puts the arena into its resting state: the sleeping furnace, or the dead one when the save says so.</summary>
    public void Reset()
    {
        foreach (var explosion in mouthExplosions)
        {
            SetExplosionAlpha(explosion, 1f);
            ShowExplosion(explosion, false);
        }

        StopChewSmokeNow();
        SetActive(headLightLeft, false);
        SetActive(headLightRight, false);
        if (backFlames.Exists())
        {
            var local = backFlames!.LocalPosition;
            backFlames.LocalPosition = local with { Y = -1.66831f };
        }

        DamageLevel(0);
        ExtinguishMouthFlames();
        if (lava.Exists())
        {
            lava!.Position = new Vector3(146.14f, -28.9f, 1.2f);
        }

        if (skygge.Exists())
        {
            skygge!.Enabled = true;
            skygge.FadeOut();
        }

        spawner?.SpawnerStop();
        SetActive(flameParticles, false);
        SetActive(flameParticlesGround, false);
        SetActive(flameKillzone, false);
        SetActive(ovenFlame, false);
        SetKillFields(false);
        furnaceDoorBottom?.Play("close_bottom_furnace_door");
        furnaceDoorTop?.Play("close_top_furnace_door");
        CleanUpFieldProjections();
        currentState = FernusState.first;
        FadeOutLights();
        SetActive(leftEye, false);
        SetActive(rightEye, false);
        SavedGame.Load(ShowSavedState);
    }

    /// <summary>Starts the wake-up unless the furnace is beaten.</summary>
    public void FernusBegin()
    {
        if (currentState != FernusState.dead)
        {
            StartRoutine(WakeUp(), nameof(WakeUp));
        }
    }

    /// <summary>Shows the damage pictures of a level 0 to 3; levels 1 and 2 put out a head lamp.</summary>
    public void DamageLevel(int level)
    {
        SetTexture(mouthClosed, mouthClosedDamageTextures, level);
        SetTexture(mouthOpen, mouthOpenDamageTextures, level);
        SetTexture(face, faceDamageTextures, level);
        if (level == 1)
        {
            SetActive(headLightRight, false);
        }
        else if (level == 2)
        {
            SetActive(headLightLeft, false);
        }
    }

    /// <summary>Raises the lava surface by 0.3 units.</summary>
    public void MoveLava()
    {
        if (lava.Exists())
        {
            lava!.Position += new Vector3(0f, 0.3f, 0f);
        }
    }

    /// <summary>
    /// Ends the stage as if its third coal had been eaten: stops the body clips and every routine, removes the beams and
    /// feeds a stand-in box to the kill handling.
    /// </summary>
    public void IncreaseState()
    {
        animation?.Stop();
        StopAllRoutines();
        CleanUpFieldProjections();
        coalEaten = 3;
        var standIn = World.CreateEntity("[FernusCoal]");
        standIn.SetActive(false);
        standIn.Add<BasicAttractor>();
        eating = false;
        if (OnKill(standIn) is { } routine)
        {
            StartRoutine(routine);
        }

        standIn.Destroy();
    }

    private void ShowSavedState(SavedGameState state)
    {
        var defeated = (state.defeatedBosses & Boss.Fernus) != 0;
        SetAll(smoke, !defeated);
        SetAll(blackSmoke, defeated);
        SetEnabled(headColliders, !defeated);
        SetEnabled(headKillZones, !defeated);
        if (fernusEntrance.Exists())
        {
            fernusEntrance!.Enabled = !defeated;
        }

        if (!defeated)
        {
            animation?.Play("Sleep5");
            SetActive(mouthDead, false);
            fernusSnore?.Trig();
            return;
        }

        animation?.Play("Endframe");
        rightUpperDoor?.Play("Open_Right_gate");

        // The fight leaves the mouth shut off by its last meal; a beaten furnace loaded afresh must not bite either,
        // whether or not its scene lists the mouth among the head's lethal parts.
        if (mouth.Exists())
        {
            mouth!.Enabled = false;
        }

        SetActive(mouthClosed, false);
        SetActive(mouthOpen, false);
        SetActive(mouthDead, true);
        ovenLight?.TurnOff();
        SetActive(fakeOvenLight1?.Entity, false);
        SetActive(fakeOvenLight2, false);
        SetActive(headColliderObject, false);
        currentState = FernusState.dead;
    }

    private void MouthOpen()
    {
        SetActive(mouthClosed, false);
        SetActive(mouthOpen, true);
    }

    private void MouthClosed()
    {
        SetActive(mouthOpen, false);
        SetActive(mouthClosed, true);
    }

    private void SetKillFields(bool on)
    {
        SetActive(leftKillField, on);
        SetActive(leftKillField2, on);
        SetActive(leftKillField3, on);
    }

    private void FadeOutLights()
    {
        FadeOut(light1_1);
        FadeOut(light1_2);
        FadeOut(light2_1);
        FadeOut(light2_2);
        FadeOut(light3_1);
        FadeOut(light3_2);
        FadeOut(light4_1);
        FadeOut(light4_2);
    }

    private void CrossFade(string clip, double seconds = CrossFadeSeconds) => animation?.CrossFade(clip, seconds);

    private void Play(SoundGroupOneFadeAble? group) =>
        SoundConfig.play(audioSources.Exists() ? audioSources!.GetIdle() : null, group, SoundPriority.Default, sceneSounds);

    private void FadeIn(SoundSource? source, SoundGroupOneFadeAble? group) =>
        SoundConfig.fade_in(Entity, source, group, SoundPriority.Default, sceneSounds);

    private void FadeOut(SoundSource? source) => SoundConfig.fade_out(Entity, source);

    private static void FadeIn(Fade? fade) => fade?.FadeInn();

    private static void FadeOut(Fade? fade) => fade?.FadeOut();

    private static void SetActive(Entity? entity, bool on)
    {
        if (entity.Exists())
        {
            entity!.SetActive(on);
        }
    }

    private static void SetAll(Entity[] entities, bool on)
    {
        foreach (var entity in entities)
        {
            SetActive(entity, on);
        }
    }

    private static void SetEnabled(Collider[] colliders, bool on)
    {
        foreach (var collider in colliders)
        {
            if (collider.Exists())
            {
                collider.Enabled = on;
            }
        }
    }

    private static void SetTexture(Entity? picture, Texture?[] textures, int level)
    {
        if (picture.Exists() && (uint)level < (uint)textures.Length && textures[level] is { } texture &&
            picture!.Get<Drawable>() is { } drawable)
        {
            drawable.Material.MainTexture = texture;
        }
    }
}
