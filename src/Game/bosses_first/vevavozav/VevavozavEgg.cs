using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.BossesFirst;

/// <summary>
/// The boss's egg: lies still, opens, runs at the player and blows up when it comes close, is touched or hit by the
/// staff beam, or when its short life runs out. The blast is a growing trigger sphere.
/// </summary>
public class VevavozavEgg : Behavior, ISceneSoundsHolder
{
    /// <summary>Radius the blast sphere grows to before it is switched off.</summary>
    public const float BlastRadius = 4.45f;

    /// <summary>Growth of the blast sphere in units per second.</summary>
    public const float BlastGrowth = 18f;

    /// <summary>Depth the blast sprite is kept at.</summary>
    public const float BlastDepth = -0.7986385f;

    /// <summary>Running speed; decays after the run.</summary>
    public float speed = 10f;

    /// <summary>Seconds before the egg opens.</summary>
    public float activateTimer = 1f;

    /// <summary>Running life: the egg triggers itself this less 2 seconds after it starts to run.</summary>
    public float liveTime = 3f;

    /// <summary>Sideways distance to the player that triggers the egg.</summary>
    public float triggerDistance = 1f;

    /// <summary>Strength of the extra gravity.</summary>
    public float gravityMultiplier = 2f;

    /// <summary>Clips "Open", "RunCycle" and "Explode".</summary>
    public PropertyClipPlayer? mainEggAnimation;

    /// <summary>Carries the blast's sphere trigger volume.</summary>
    public Entity? explodeZone;

    /// <summary>Parent of the blast sprite.</summary>
    public Entity? explodeAnimParent;

    /// <summary>The blast particles; the egg lives until they stop.</summary>
    public ParticleSpawner? explodeParticles;

    /// <summary>The blast sprite.</summary>
    public SpritePlayer? explodeAnimForward;

    /// <summary>The eggs' sound set.</summary>
    [NotSerialized]
    public RuvovuraEggSounds? localSoundConfig;

    /// <summary>The clip store handed over at creation.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The egg's own pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The trigger sound's source and the running loop's source.</summary>
    [NotSerialized]
    public SoundSource? activeAudioSource, moveSoundSource;

    /// <summary>Running after the player.</summary>
    [NotSerialized]
    public bool follow;

    /// <summary>Sliding on after the run.</summary>
    [NotSerialized]
    public bool inertia;

    /// <summary>The egg has triggered.</summary>
    [NotSerialized]
    public bool selfDestructActive;

    /// <summary>The blast is under way.</summary>
    [NotSerialized]
    public bool exploding;

    /// <summary>The blast volume.</summary>
    [NotSerialized]
    public CircleShape? expSphereCol;

    /// <summary>The egg's body.</summary>
    [NotSerialized]
    public PhysicsBody? localRigid;

    private RuvovuraEggGroups groups;
    private readonly List<Drawable> drawables = [];

    /// <inheritdoc/>
    public void SetSceneSounds(SceneSounds sceneSounds) => this.sceneSounds = sceneSounds;

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.egg;
        groups = RuvovuraEggGroups.Of(localSoundConfig);
        localRigid = Entity.Get<PhysicsBody>();
        StartRoutine(WakeUp(), nameof(WakeUp));
    }

    protected override void OnStep()
    {
        var dt = (float)World.Clock.DeltaTime;
        if (localRigid.Exists())
        {
            localRigid!.AddForce(new Vector2(0f, -9.81f * gravityMultiplier * dt * 60f), ForceMode.Acceleration);
            if (selfDestructActive)
            {
                var v = localRigid.Velocity;
                localRigid.Velocity = new Vector2(v.X * dt, v.Y);
            }
        }

        if (follow)
        {
            FacePlayer();
            Run(dt);
            CheckDistance();
        }
        else if (inertia)
        {
            Run(dt);
            speed *= 1f - (2.5f * dt);
            if (speed < 1f)
            {
                inertia = false;
            }
        }

        if (exploding)
        {
            Blasting(dt);
        }
    }

    protected override void OnContactBegin(ContactReport report)
    {
        if ((report.OtherBodyEntity ?? report.OtherEntity).Get<Player>() is not null)
        {
            Touched();
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<StaffChargeHand>() is not null)
        {
            Touched();
        }
    }

    private IEnumerator<Wait> WakeUp()
    {
        yield return Wait.Seconds(activateTimer);

        mainEggAnimation?.Play("Open");
        yield return Wait.Seconds((mainEggAnimation?.LengthOf("Open") ?? 0) / 2);

        SoundConfig.play(Idle(), groups.open, Priority, sceneSounds);
        moveSoundSource = Idle();
        SoundConfig.fade_in(Entity, moveSoundSource, groups.eggMoveCycle, Priority, sceneSounds);
        follow = true;
        mainEggAnimation?.Play("RunCycle");
        StartRoutine(SelfDestruct(liveTime), nameof(SelfDestruct));
    }

    private IEnumerator<Wait> SelfDestruct(float seconds)
    {
        yield return Wait.Seconds(seconds - 2f);

        if (selfDestructActive)
        {
            yield break;
        }

        follow = false;
        inertia = true;
        mainEggAnimation?.Play("Explode");
        selfDestructActive = true;
        SoundConfig.fade_out(Entity, moveSoundSource);
        activeAudioSource = Idle();
        SoundConfig.play(activeAudioSource, groups.trigger, Priority, sceneSounds);
        StartRoutine(Blast(1.3), nameof(Blast));
    }

    private IEnumerator<Wait> Blast(double delay)
    {
        yield return Wait.Seconds(delay);

        // A touch during the fuse has blown the egg up already; the fuse's end must not start the blast again.
        if (exploding)
        {
            yield break;
        }

        HapticsBrassholm.Instance?.OnBoom(500);
        if (activeAudioSource.Exists())
        {
            activeAudioSource!.Stop();
        }

        drawables.Clear();
        Entity.GetAllInChildren(drawables, includeInactive: true);
        foreach (var drawable in drawables)
        {
            if (drawable.Entity.Get<ParticleSpawner>() is null)
            {
                drawable.Enabled = false;
            }
        }

        if (explodeAnimForward.Exists())
        {
            explodeAnimForward!.Entity.SetActive(true);
            if (explodeAnimForward.Entity.Get<Drawable>() is { } sprite)
            {
                sprite.Enabled = true;
            }

            var angles = explodeAnimForward.Entity.LocalEulerAngles;
            explodeAnimForward.Entity.LocalEulerAngles = angles with { Z = World.Random.Range(0f, 360f) };
            if (explodeAnimForward.DefaultClip is { } clip)
            {
                explodeAnimForward.Play(clip);
            }
        }

        explodeParticles?.Play();
        SoundConfig.play(Idle(), groups.explode, Priority, sceneSounds);
        expSphereCol = explodeZone.Exists() ? explodeZone!.Get<CircleShape>() : null;
        if (expSphereCol is not null)
        {
            expSphereCol.radius = 1f;
            expSphereCol.Enabled = true;
        }

        exploding = true;
    }

    private void Touched()
    {
        if (exploding)
        {
            return;
        }

        selfDestructActive = true;
        follow = false;
        StartRoutine(Blast(0), nameof(Blast));
    }

    private void Blasting(float dt)
    {
        if (expSphereCol.Exists() && expSphereCol!.Enabled)
        {
            if (expSphereCol.radius <= BlastRadius)
            {
                expSphereCol.radius += BlastGrowth * dt;
            }
            else
            {
                expSphereCol.Enabled = false;
            }
        }

        var sphereDone = !expSphereCol.Exists() || !expSphereCol!.Enabled;
        if (explodeParticles.Exists() ? !explodeParticles!.IsRunning : sphereDone)
        {
            Entity.Destroy();
        }
    }

    private void FacePlayer()
    {
        if (!Player.player.Exists())
        {
            return;
        }

        var angles = Entity.LocalEulerAngles;
        var yaw = Player.player!.Entity.Position.X <= Entity.Position.X ? 180f : 0f;
        Entity.LocalEulerAngles = new Vector3(angles.X, yaw, angles.Z);
        if (explodeAnimParent.Exists())
        {
            var p = explodeAnimParent!.Position;
            explodeAnimParent.Position = p with { Z = BlastDepth };
        }
    }

    private void Run(float dt)
    {
        var forward = Entity.LocalEulerAngles.Y > 90f && Entity.LocalEulerAngles.Y < 270f ? -1f : 1f;
        Entity.Position += new Vector3(forward * speed * dt, 0f, 0f);
    }

    private void CheckDistance()
    {
        if (Player.player.Exists() && MathF.Abs(Player.player!.Entity.Position.X - Entity.Position.X) < triggerDistance)
        {
            StartRoutine(SelfDestruct(2f), nameof(SelfDestruct));
        }
    }

    private SoundSource? Idle() => audioSources.Exists() ? audioSources!.GetIdle() : null;

    private int Priority => SoundPriority.NearbyObject(Entity.Position);
}
