using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The King: hidden at home until the crown's phase ends, then he teleports in and attacks in a loop. His front
/// deflects the staff; only a strike from behind in his bubble attack costs one of his two lives. Every move is a
/// teleport in which he turns into his rotating crown and flies to a point.
/// </summary>
public partial class King : KingBossElement
{
    /// <summary>What the King is doing.</summary>
    public enum State
    {
        ChargingMoving = 0,
        ChargingEnding = 1,
        EnergyAttack1Start = 2,
        EnergyAttack1Spawned = 3,
        EnergyAttack1Released = 4,
        EnergyAttack2Start = 5,
        EnergyAttack2Released = 6,
        BubbleStart = 7,
        BubbleActive = 8,
        BubbleSwordAttack = 9,
        Teleporting = 10,
        Reset = 11,
        LargeEnergyStart = 12,
        LargeEnergySpawned = 13,
    }

    /// <summary>The attack just finished, handed to the attack choice.</summary>
    public enum Attack
    {
        Sword = 0,
        Charge = 1,
        Bonfire = 2,
    }

    /// <summary>A facing.</summary>
    public enum Direction
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>Suffix of the electric overlay's twin clips.</summary>
    public const string ElecSuffix = "-Elec";

    /// <summary>Distance under which the crown travel has arrived.</summary>
    public const float ArriveDistance = 0.001f;

    /// <summary>The King's main look.</summary>
    public SpritePlayer? sprite;

    /// <summary>The electric overlay.</summary>
    public SpritePlayer? elecSprite;

    /// <summary>The sparkle where he materialises.</summary>
    public SpritePlayer? teleportEffect;

    /// <summary>The blast where a staff beam strikes his front.</summary>
    public SpritePlayer? impactBlast;

    /// <summary>Fired after a hit that leaves exactly two lives.</summary>
    public AmbienceTrigger? level2MusicTrigger;

    /// <summary>Fired when he dies.</summary>
    public AmbienceTrigger? ambienceStopper;

    /// <summary>The sword wave.</summary>
    public Entity? energyAttackPrefab;

    /// <summary>The anti-escape bubble.</summary>
    public Entity? bubblePrefab;

    /// <summary>The lethal point at the end of his deflected beam.</summary>
    public Entity? staffMurderBeamPrefab;

    /// <summary>Where a sword wave is made.</summary>
    public Entity? energySpawnPoint;

    /// <summary>Where the bubble is made.</summary>
    public Entity? bubbleSpawnPoint;

    /// <summary>The bubble's home.</summary>
    public Entity? bubbleHomePoint;

    /// <summary>Lethal zone of his body while he stands.</summary>
    public Collider? killZone;

    /// <summary>Lethal zone of his sword in the bubble strike.</summary>
    public Collider? swordKillZone;

    /// <summary>Lethal zone while he runs.</summary>
    public Collider? runningKillZone;

    /// <summary>His solid body.</summary>
    public Collider? mainCol;

    /// <summary>The fallen crown's body, shown after his death.</summary>
    public Entity? crownDeadCollider;

    /// <summary>Stops the player's blink through him while he runs.</summary>
    public Entity? kingRunningBlinkBlocker;

    /// <summary>The staff detector at his front.</summary>
    public KingBoxDetector? forwardDetector;

    /// <summary>The staff detector at his back.</summary>
    public KingBoxDetector? backDetector;

    /// <summary>Origin of the deflected beam.</summary>
    public Entity? staffOriginPoint;

    /// <summary>The trail while he runs.</summary>
    public ParticleSpawner[] trailParticles = [];

    /// <summary>The left point at the throne.</summary>
    public Entity? thronePointLeft;

    /// <summary>The right point at the throne.</summary>
    public Entity? thronePointRight;

    /// <summary>Where he stands for the bonfire.</summary>
    public Entity? bonfirePoint;

    /// <summary>The left end of the charge runs.</summary>
    public Entity? teleChargeLeftEndPoint;

    /// <summary>The right end of the charge runs.</summary>
    public Entity? teleChargeRightEndPoint;

    /// <summary>The left sword point (also a charge start).</summary>
    public Entity? energySwordPointLeft;

    /// <summary>The right sword point (also a charge start).</summary>
    public Entity? energySwordPointRight;

    /// <summary>Bubble point 1.</summary>
    public Entity? bubblePoint1;

    /// <summary>Bubble point 2.</summary>
    public Entity? bubblePoint2;

    /// <summary>Where a wave from the right sword point stops.</summary>
    public Entity? energyAttackLeftStop;

    /// <summary>Where a wave from the left sword point stops.</summary>
    public Entity? energyAttackRightStop;

    /// <summary>Crown travel speed in units per second (times 1.25).</summary>
    public float crownMoveSpeed = 10;

    /// <summary>Charge run: a quarter of it per step.</summary>
    public float teleChargeSpeed = 0.1f;

    /// <summary>Charge run: seconds between steps.</summary>
    public float chargeStepTime = 0.1f;

    /// <summary>Bonfire: part of its duration.</summary>
    public float largeEnergyAttackWaveDelay = 3.5f;

    /// <summary>Bonfire: extra seconds.</summary>
    public float extraWaitAfterLargeEnergy = 0.5f;

    /// <summary>Bubble attack: the player's least distance in front of a bubble point.</summary>
    public float bubbleMargin;

    /// <summary>Local x of the front detector pushed forward.</summary>
    public float maxReflectorDistance = -1.39563f;

    /// <summary>Local x of the front detector at rest.</summary>
    public float minReflectorDistance = -0.4046631f;

    /// <summary>Lives left.</summary>
    [NotSerialized]
    public int livesLeft = 2;

    /// <summary>Staff hits are taken only while set.</summary>
    [NotSerialized]
    public bool canGetHit;

    /// <summary>His activity.</summary>
    [NotSerialized]
    public State currentState = State.Reset;

    /// <summary>He deflects a staff beam.</summary>
    [NotSerialized]
    public bool beamUpdate;

    /// <summary>Angle of the deflected beam in degrees.</summary>
    [NotSerialized]
    public float currentDeflectAngle = -35;

    /// <summary>Where the staff beam strikes his front; written each frame by his front detector.</summary>
    [NotSerialized]
    public Vector3 currentImpactPosition;

    /// <summary>Charge of the beam he deflects.</summary>
    [NotSerialized]
    public Charge currentStaffCharge;

    /// <summary>The deflected beam.</summary>
    [NotSerialized]
    public StaffBeam? currentStaffBeam;

    /// <summary>The lethal point at the deflected beam's end.</summary>
    [NotSerialized]
    public Entity? currentStaffMurderPoint;

    /// <summary>Waves done in the current sword attack.</summary>
    [NotSerialized]
    public int energySwordCounter;

    /// <summary>Attacks since the last charge.</summary>
    [NotSerialized]
    public int noChargeAttackCounter;

    /// <summary>The bubble point in use.</summary>
    [NotSerialized]
    public int currentBubblePosition;

    /// <summary>The end of the current charge run.</summary>
    [NotSerialized]
    public Vector3 currentChargeTarget;

    /// <summary>The last sword wave.</summary>
    [NotSerialized]
    public Entity? currentEnergyAttack;

    /// <summary>The current bubble.</summary>
    [NotSerialized]
    public KingAntiEscapeBubble? currentBubble;

    /// <summary>He travels as the crown.</summary>
    [NotSerialized]
    public bool crownMoving;

    /// <summary>Where the crown travels.</summary>
    [NotSerialized]
    public Vector3 crownTargetPosition;

    /// <summary>Horizontal correction of the travel goal.</summary>
    [NotSerialized]
    public float crownMoveOffset;

    /// <summary>Travel speed factor.</summary>
    [NotSerialized]
    public float crownSpeedMultiplier = 1;

    /// <summary>What happens when the crown arrives.</summary>
    [NotSerialized]
    public Action? onCrownArrival;

    /// <summary>The facing taken on arrival.</summary>
    [NotSerialized]
    public Direction teleportTurnToTarget;

    /// <summary>The bonfire's wait timer runs.</summary>
    [NotSerialized]
    public bool wait;

    /// <summary>Game time at which the wait timer ends.</summary>
    [NotSerialized]
    public double targetWaitTime;

    /// <summary>What runs when the wait timer ends.</summary>
    [NotSerialized]
    public Action? afterWaitFunction;

    /// <summary>His home, taken when his object wakes.</summary>
    [NotSerialized]
    public Vector3 origPosition;

    /// <summary>His own generator for the attack choice.</summary>
    [NotSerialized]
    public RandomSource? rand;

    /// <summary>The King-fight sounds.</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on his own object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The sources of his three long sounds.</summary>
    [NotSerialized]
    public SoundSource? runningAttackLongSound, blockSoundSource, dyingAudioSource;

    /// <inheritdoc />
    public override void ResetFight()
    {
        if (!IsAlive)
        {
            return;
        }

        StopAllRoutines();
        TurnTo(Direction.Left);
        Entity.Position = origPosition;
        noChargeAttackCounter = 0;
        currentState = State.Reset;
        livesLeft = 2;
        currentDeflectAngle = -35;
        ResetDeflector();
        wait = false;
        SetCollider(mainCol, false);
        SetCollider(killZone, false);
        SetActive(crownDeadCollider, false);
        canGetHit = false;
        SetCollider(runningKillZone, false);
        crownSpeedMultiplier = 1;
        beamUpdate = false;
        crownMoving = false;
        energySwordCounter = 0;
        PlayWithElec(BlankClip);
        if (impactBlast.Exists())
        {
            impactBlast!.Play(ImpactDeflectEndClip);
        }

        StopSource(runningAttackLongSound);
        StopSource(blockSoundSource);
        StopSource(dyingAudioSource);
        if (teleportEffect.Exists())
        {
            teleportEffect!.Stop();
            teleportEffect.ShowFrame(SparkleClip, 0);
        }

        if (currentEnergyAttack.Exists())
        {
            currentEnergyAttack!.Destroy();
        }

        if (currentBubble.Exists())
        {
            currentBubble!.Entity.Destroy();
        }

        SetDetectors(false, false);
        SetActive(kingRunningBlinkBlocker, false);
        SetCollider(swordKillZone, false);
        SetTrail(false);
        ResetBeam();
    }

    /// <summary>Plays a clip on the main look and its electric twin on the overlay.</summary>
    public void PlayWithElec(string clip)
    {
        if (sprite.Exists())
        {
            sprite!.Play(clip);
        }

        if (elecSprite.Exists())
        {
            elecSprite!.Play(clip + ElecSuffix);
        }
    }

    /// <summary>Turns to <paramref name="direction"/> unless he faces it already.</summary>
    public void TurnTo(Direction direction)
    {
        if (NeedToTurn(direction))
        {
            var scale = Entity.LocalScale;
            scale.X = -scale.X;
            Entity.LocalScale = scale;
        }
    }

    /// <summary>He faces left while his horizontal scale is positive, right while it is negative.</summary>
    public bool NeedToTurn(Direction direction)
    {
        var x = Entity.LocalScale.X;
        return direction == Direction.Right ? x > 0 : x < 0;
    }

    /// <summary>He faces right.</summary>
    public bool FacesRight => Entity.LocalScale.X < 0;

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless his routines stop first.</summary>
    public RoutineHandle Delay(double seconds, Action action) => Waiter.Start(this, seconds, action);

    /// <summary>The frame of "DeflectHoldPush" for a beam angle: 0 at −35 degrees, 9 from about −6.7 on.</summary>
    public static int DeflectFrame(float angle) => Math.Clamp(10 - (int)(angle / 30f / (-1f / 9f)), 0, 9);

    /// <summary>True when his generator draws 0 of {0, 1}.</summary>
    public bool GetRandomBoolean() => (rand ??= new RandomSource(0)).Range(0, 2) == 0;

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.king;
        origPosition = Entity.Position;
        rand = new RandomSource(World.Random.NextUInt64());
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnStep()
    {
        if (crownMoving)
        {
            StepCrownTravel();
        }

        if (beamUpdate)
        {
            FakeStaffRay();
            var n = DeflectFrame(currentDeflectAngle);
            if (sprite.Exists())
            {
                sprite!.ShowFrame(DeflectHoldPushClip, n);
            }

            if (elecSprite.Exists())
            {
                elecSprite!.ShowFrame(DeflectHoldPushClip + ElecSuffix, n);
            }
        }

        if (wait && World.Clock.GameTime >= targetWaitTime)
        {
            wait = false;
            if (beamUpdate)
            {
                StopDeflecting();
            }

            afterWaitFunction?.Invoke();
        }
    }

    private void StepCrownTravel()
    {
        var goal = new Vector3(crownTargetPosition.X - crownMoveOffset, crownTargetPosition.Y, crownTargetPosition.Z);
        var position = Entity.Position;
        var toGoal = goal - position;
        var distance = toGoal.Length();
        if (distance >= ArriveDistance)
        {
            var step = crownSpeedMultiplier * crownMoveSpeed * (float)World.Clock.DeltaTime * 1.25f;
            Entity.Position = distance <= step ? goal : position + (toGoal * (step / distance));
            return;
        }

        crownMoving = false;
        onCrownArrival?.Invoke();
    }

    private void StartCrownTravel(Vector3 target, Action arrival)
    {
        crownTargetPosition = target;
        onCrownArrival = arrival;
        crownMoving = true;
    }

    private void SetDetectors(bool front, bool back)
    {
        SetActive(forwardDetector.Exists() ? forwardDetector!.Entity : null, front);
        SetActive(backDetector.Exists() ? backDetector!.Entity : null, back);
    }

    private void SetTrail(bool on)
    {
        for (var i = 0; i < trailParticles.Length; i++)
        {
            if (trailParticles[i].Exists())
            {
                trailParticles[i].EmissionEnabled = on;
            }
        }
    }

    private double SpriteLength(string clip) => sprite.Exists() ? sprite!.LengthOf(clip) : 0;

    private void PlayMain(string clip)
    {
        if (sprite.Exists())
        {
            sprite!.Play(clip);
        }
    }

    private bool MainPlays(string clip) => sprite.Exists() && sprite!.IsPlayingClip(clip);

    private SoundSource? Play(SoundGroupOneFadeAble? group)
    {
        if (!audioSources.Exists())
        {
            return null;
        }

        var source = audioSources!.GetIdle();
        SoundConfig.play(source, group, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        return source;
    }

    private void Play(SoundGroupMany? group)
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), group, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }

    private static void SetCollider(Collider? collider, bool on)
    {
        if (collider.Exists())
        {
            collider!.Enabled = on;
        }
    }

    private static void SetActive(Entity? entity, bool on)
    {
        if (entity.Exists())
        {
            entity!.SetActive(on);
        }
    }

    private static void StopSource(SoundSource? source)
    {
        if (source.Exists())
        {
            source!.Stop();
        }
    }
}
