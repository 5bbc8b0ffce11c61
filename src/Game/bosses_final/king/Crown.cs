using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The King's flying crown: launched by the throne, it hovers over the player and fires a short beam whenever it is
/// right above; after three beams it flies to a launch point for a swipe, then home, moves out and reports the end of
/// its phase as <c>CrownDead</c>. It flies 10 % faster in each later phase.
/// </summary>
public partial class Crown : KingBossElement
{
    /// <summary>Played by the crown's own clip player at rest.</summary>
    public const string IdleClip = "CrownIdle";

    /// <summary>Cross-faded in when the fight starts.</summary>
    public const string NoticePlayerClip = "CrownNoticePlayer";

    /// <summary>The first clip of a launch.</summary>
    public const string LaunchTweenClip = "CrownLaunchTween";

    /// <summary>The second clip of a launch.</summary>
    public const string MoveInClip = "CrownMoveIn";

    /// <summary>Played on arrival home; its end reports the phase's end.</summary>
    public const string MoveOutClip = "CrownMoveOut";

    /// <summary>The swipe from launch point 1.</summary>
    public const string Level1Clip = "CrownLevel1";

    /// <summary>The swipe from launch point 2.</summary>
    public const string Level2Clip = "CrownLevel2";

    /// <summary>The small beam, on <see cref="crownAnimation"/>.</summary>
    public const string Beam2AttackClip = "CrownBeam2Attack";

    /// <summary>Distance in x under which the crown fires at the player.</summary>
    public const float FireDistance = 0.01f;

    /// <summary>Distance in x under which the crown has arrived at its target or home.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>Small beams before a swipe.</summary>
    public const int ShotsBeforeSwipe = 3;

    /// <summary>What the crown does.</summary>
    public enum State
    {
        FirstAttackCycle = 0,
        SecondAttackCycle = 1,
        ThirdAttackCycle = 2,
        GoToTarget = 3,
        GoHome = 4,
        Off = 5,
        DebugState = 6,
        SwipeBeam = 7,
    }

    /// <summary>The move-in ends in <see cref="State.DebugState"/>, where the crown stays put.</summary>
    public bool debugMode;

    /// <summary>The player of the crown's look, which plays "CrownBeam2Attack".</summary>
    public PropertyClipPlayer? crownAnimation;

    /// <summary>Flying speed in units per second, recomputed every frame.</summary>
    public float moveSpeed = 10;

    /// <summary>Seconds of the cooldown.</summary>
    public float cooldownTime = 2;

    /// <summary>Seconds a small beam stays on.</summary>
    public float beamTime = 0.5f;

    /// <summary>How near in x a launch point must be to count as where the crown is.</summary>
    public float swipeDistanceMargin = 3;

    /// <summary>Smoke of the cooldown.</summary>
    public ParticleSpawner? cooldownSmoke;

    /// <summary>Hurt smoke that the reset stops.</summary>
    public ParticleSpawner? hurtSmoke;

    /// <summary>Everything drawn of the crown; hidden while the King fights.</summary>
    public Drawable[] renderers = [];

    /// <summary>Fires the crown's beams.</summary>
    public BeamCannon? crownBeam;

    /// <summary>The first place a swipe starts from.</summary>
    public Entity? swipeAttackLaunchPoint1;

    /// <summary>The second place a swipe starts from.</summary>
    public Entity? swipeAttackLaunchPoint2;

    /// <summary>The collider of the beams' kill zone.</summary>
    public Collider? beamKillZone;

    /// <summary>The crown follows the player.</summary>
    [NotSerialized]
    public bool followPlayer;

    /// <summary>The height the crown hovers at while following and going home.</summary>
    [NotSerialized]
    public float randomYHeight;

    /// <summary>A small beam is under way.</summary>
    [NotSerialized]
    public bool satBeaming;

    /// <summary>A small beam may start.</summary>
    [NotSerialized]
    public bool canBeam;

    /// <summary>Crown phases completed in this fight.</summary>
    [NotSerialized]
    public int currentLevel;

    /// <summary>Where the crown flies in <see cref="State.GoToTarget"/>.</summary>
    [NotSerialized]
    public Vector3 currentTarget;

    /// <summary>What happens on arrival at <see cref="currentTarget"/>; run once, then cleared.</summary>
    [NotSerialized]
    public Action? currentTargetAction;

    /// <summary>Small beams fired since the last swipe.</summary>
    [NotSerialized]
    public int currentShotCount;

    /// <summary>The crown's home: its position when it woke.</summary>
    [NotSerialized]
    public Vector3 originalPos;

    /// <summary><see cref="moveSpeed"/> when the crown woke.</summary>
    [NotSerialized]
    public float originalMoveSpeed;

    /// <summary><see cref="cooldownTime"/> when the crown woke.</summary>
    [NotSerialized]
    public float originalCooldown;

    /// <summary>The base of the speed ramp.</summary>
    [NotSerialized]
    public float startSpeed;

    /// <summary>Game time from which the speed ramp counts.</summary>
    [NotSerialized]
    public double startTime;

    /// <summary>The source that plays the swipe sound.</summary>
    [NotSerialized]
    public SoundSource? beamSource;

    /// <summary>The King-fight sounds.</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the crown's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The crown's state.</summary>
    [NotSerialized]
    public State state = State.Off;

    private PropertyClipPlayer? ownAnimation;
    private bool woken;

    /// <inheritdoc />
    public override void ResetFight()
    {
        state = State.Off;
        if (!ReferenceEquals(Entity.Parent, Entity.Root) && !ReferenceEquals(Entity, Entity.Root))
        {
            Entity.SetParent(Entity.Root);
        }

        StopAllRoutines();
        ResetVariables();
        ResetAnimation();
        if (crownBeam.Exists())
        {
            crownBeam!.StopStaff();
        }

        SetKillZone(false);
        StopBeamSource();
        currentLevel = 0;
        currentShotCount = 0;
    }

    /// <summary>Shows the crown, stops it following and firing and puts it home at its first speed and cooldown.</summary>
    public void ResetVariables()
    {
        ShowRenderers(true);
        followPlayer = false;
        canBeam = false;
        satBeaming = false;

        // Before its first wake (the crown waits inactive for its first launch) the placed pose and settings stand.
        if (woken)
        {
            Entity.Position = originalPos;
            moveSpeed = originalMoveSpeed;
            cooldownTime = originalCooldown;
        }
    }

    /// <summary>Stops the smoke and the crown's clips and shows it idle.</summary>
    public void ResetAnimation()
    {
        StopSmoke(cooldownSmoke);
        StopSmoke(hurtSmoke);
        var own = OwnAnimation;
        if (own.Exists())
        {
            own!.Stop();
            own.Play(IdleClip);
        }
    }

    /// <summary>The crown turns to the player as the fight starts.</summary>
    public void NoticePlayer()
    {
        var own = OwnAnimation;
        if (own.Exists())
        {
            own!.CrossFade(NoticePlayerClip, 0.1);
        }
    }

    /// <summary>|crown's x − target's x|.</summary>
    public float XDistanceTo(Vector3 target) => MathF.Abs(Entity.Position.X - target.X);

    /// <summary>Flies straight towards the target by at most this frame's distance, at hover height if asked.</summary>
    public void StepTowards(Vector3 target, bool keepHoverHeight)
    {
        var position = Entity.Position;
        if (keepHoverHeight)
        {
            target.Y = randomYHeight;
        }

        target.Z = position.Z;
        var toTarget = target - position;
        var distance = toTarget.Length();
        var step = moveSpeed * (float)World.Clock.DeltaTime;
        Entity.Position = distance <= step || distance == 0 ? target : position + (toTarget * (step / distance));
    }

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.king;
        ownAnimation = Entity.Get<PropertyClipPlayer>();
        startSpeed = moveSpeed;
        originalPos = Entity.Position;
        originalMoveSpeed = moveSpeed;
        originalCooldown = cooldownTime;
        woken = true;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnStep()
    {
        moveSpeed = (startSpeed + (float)(World.Clock.GameTime - startTime)) * (1 + (0.1f * currentLevel));
        switch (state)
        {
            case State.GoHome:
                StepTowards(originalPos, keepHoverHeight: true);
                if (XDistanceTo(originalPos) < ArriveDistance)
                {
                    state = State.Off;
                    MoveOut();
                }

                break;
            case State.GoToTarget:
                StepTowards(currentTarget, keepHoverHeight: false);
                if (XDistanceTo(currentTarget) < ArriveDistance && currentTargetAction is { } arrive)
                {
                    currentTargetAction = null;
                    arrive();
                }

                break;
            case State.FirstAttackCycle:
                if (followPlayer && Player.player is { } player)
                {
                    var target = player.Entity.Position;
                    StepTowards(target, keepHoverHeight: true);
                    if (!satBeaming && canBeam && XDistanceTo(target) < FireDistance)
                    {
                        PlayCrownStopMoving();
                        SmallBeam();
                    }
                }

                break;
        }
    }

    private PropertyClipPlayer? OwnAnimation => ownAnimation ??= Entity.Get<PropertyClipPlayer>();

    private void ShowRenderers(bool show)
    {
        for (var i = 0; i < renderers.Length; i++)
        {
            if (renderers[i].Exists())
            {
                renderers[i].Enabled = show;
            }
        }
    }

    private void SetKillZone(bool on)
    {
        if (beamKillZone.Exists())
        {
            beamKillZone!.Enabled = on;
        }
    }

    private void StopBeamSource()
    {
        if (beamSource.Exists())
        {
            beamSource!.Stop();
        }
    }

    private static void StopSmoke(ParticleSpawner? smoke)
    {
        if (smoke.Exists())
        {
            smoke!.Stop();
            smoke.Clear();
        }
    }

    private double OwnClipLength(string clip) => OwnAnimation is { } own && own.Exists() ? own.LengthOf(clip) : 0;

    private void PlayOwn(string clip)
    {
        var own = OwnAnimation;
        if (own.Exists())
        {
            own!.Play(clip);
        }
    }
}
