using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.BossesFirst;

/// <summary>The last attack kind, and whether it was the first or the second of its kind in a row.</summary>
public enum Attack
{
    /// <summary>No attack yet.</summary>
    None = 0,

    /// <summary>A flight across the arena.</summary>
    FlyFirst = 1,

    /// <summary>The second flight in a row.</summary>
    FlySecond = 2,

    /// <summary>A wind blown across the arena.</summary>
    WindFirst = 3,

    /// <summary>The second wind in a row.</summary>
    WindSecond = 4,

    /// <summary>Not used.</summary>
    Special = 5,
}

/// <summary>
/// The crow: hovers over its arena and flies or blows wind at random; punches on its rear hurt it, the first two make
/// it rain debris and the third kills it. It records nothing in the saved game.
/// </summary>
public partial class Crow : Behavior
{
    /// <summary>The wind set blowing to the left.</summary>
    public WindFieldCommander? windLeft;

    /// <summary>The wind set blowing to the right.</summary>
    public WindFieldCommander? windRight;

    /// <summary>The gusts of the wing beats.</summary>
    public WindFieldCommander? windMiddle;

    /// <summary>The breath of the wind attack, turned with the crow.</summary>
    public ParticleSpawner? blowLeftParticle;

    /// <summary>Wing-beat dust.</summary>
    public ParticleSpawner? wingBeatParticle;

    /// <summary>Hit sparks.</summary>
    public ParticleSpawner? onHitParticle;

    /// <summary>The rear hit zone, a child that mirrors with the crow.</summary>
    public CrowBehind? _crowBehind;

    /// <summary>Debris pieces the crow can carry.</summary>
    public List<Entity> debrisArray = [];

    /// <summary>One falling piece of the debris rain.</summary>
    public Entity? FallingDebrisPrefab;

    /// <summary>The crow's home; also splits the arena into halves.</summary>
    public Entity? pointOfOrigin;

    /// <summary>The body clips.</summary>
    public CrowAnimate? mainCrowAnimate;

    /// <summary>The crow's own random generator.</summary>
    [NotSerialized]
    public RandomSource? rand;

    /// <summary>The last attack.</summary>
    [NotSerialized]
    public Attack previousAttack;

    /// <summary>An attack choice is under way.</summary>
    [NotSerialized]
    public bool attacking;

    /// <summary>The crow idles; wing beats make gusts.</summary>
    [NotSerialized]
    public bool isIdle;

    /// <summary>A hit counts.</summary>
    [NotSerialized]
    public bool canGetHit;

    /// <summary>Hits taken.</summary>
    [NotSerialized]
    public int deathCounter;

    /// <summary>The fight runs.</summary>
    [NotSerialized]
    public bool bossFightHasStarted;

    /// <summary>The first choice after the second hit has passed; only a new crow clears it.</summary>
    [NotSerialized]
    public bool hasFiredMegaWind;

    /// <summary>A debris piece is carried.</summary>
    [NotSerialized]
    public bool isHoldingDebris;

    /// <summary>The carried debris piece.</summary>
    [NotSerialized]
    public Entity? attachedDebris;

    /// <summary>The crow is dying after its third hit.</summary>
    [NotSerialized]
    public bool dying;

    /// <summary>The player, as last looked up.</summary>
    [NotSerialized]
    public Player? player;

    /// <summary>The crow's movement clips.</summary>
    [NotSerialized]
    public PropertyClipPlayer? clips;

    protected override void OnWake()
    {
        rand = new RandomSource(World.Random.NextUInt64());
        clips = Entity.Get<PropertyClipPlayer>();
        if (_crowBehind.Exists())
        {
            _crowBehind!.parent = this;
        }

        hasFiredMegaWind = false;
        canGetHit = true;
    }

    /// <summary>Starts the fight: the take-off, then the attack chain.</summary>
    public void StartBossFight()
    {
        attacking = false;
        dying = false;
        clips?.Play("BirdStart2");
        mainCrowAnimate?.TakeOff();
        DelayNextAttack(LengthOf("BirdStart2"));
        bossFightHasStarted = true;
        previousAttack = Attack.None;
        canGetHit = true;
        if (isHoldingDebris)
        {
            World.Log.Warning("Had to destroy debris left over from last time", Entity);
            if (attachedDebris.Exists())
            {
                attachedDebris!.Destroy();
            }
        }

        deathCounter = 0;
        isHoldingDebris = false;
    }

    /// <summary>Stops the fight's clips and winds, turns the crow right and puts it home.</summary>
    public void ResetBossFight()
    {
        clips?.Stop();
        blowToTheLeftStop();
        blowToTheRightStop();
        windLeft?.ResetAllWinds();
        windRight?.ResetAllWinds();
        windMiddle?.ResetAllWinds();
        checkIfBirdNeedsDirChange(true);
        if (pointOfOrigin.Exists())
        {
            Entity.Position = pointOfOrigin!.Position;
        }

        bossFightHasStarted = false;
    }

    /// <summary>Stops the fight's per-step work, its clips and its winds.</summary>
    public void StopBossFight()
    {
        bossFightHasStarted = false;
        clips?.Stop();
        blowToTheLeftStop();
        blowToTheRightStop();
    }

    /// <summary>Faces right or left: the crow faces away from its rear zone, and is mirrored when it does not.</summary>
    public void checkIfBirdNeedsDirChange(bool right)
    {
        if (!_crowBehind.Exists())
        {
            return;
        }

        var rear = _crowBehind!.Entity.Position.X;
        var self = Entity.Position.X;
        if (right ? rear > self : rear < self)
        {
            changeBirdDirection();
        }
    }

    /// <summary>Mirrors the crow and its particles and turns the breath the other way.</summary>
    public void changeBirdDirection()
    {
        Mirror(Entity);
        Mirror(onHitParticle?.Entity);
        Mirror(wingBeatParticle?.Entity);
        if (!blowLeftParticle.Exists())
        {
            return;
        }

        var turnedLeft = blowLeftParticle!.Entity.LocalEulerAngles.Y >= 180f;
        SetYaw(blowLeftParticle.Entity, turnedLeft ? 172.435f : -7.565f);
        SetYaw(onHitParticle?.Entity, turnedLeft ? 82.43921f : 262.4392f);
    }

    protected override void OnFixedStep()
    {
        if (!bossFightHasStarted)
        {
            return;
        }

        var turn = true;
        if (!Player.player.Exists())
        {
            StopBossFight();
            ResetBossFight();
            turn = false;
        }

        if (clips is { IsPlaying: true })
        {
            return;
        }

        isIdle = true;
        mainCrowAnimate?.Idle();
        clips?.CrossFade("birdIdle1", 0.3);
        if (turn)
        {
            checkIfBirdNeedsDirChange(Player.player!.Entity.Position.X > Entity.Position.X);
        }
    }

    private double LengthOf(string clip) => clips?.LengthOf(clip) ?? 0;

    private static void Mirror(Entity? entity)
    {
        if (entity.Exists())
        {
            var scale = entity!.LocalScale;
            entity.LocalScale = scale with { X = -scale.X };
        }
    }

    private static void SetYaw(Entity? entity, float yaw)
    {
        if (entity.Exists())
        {
            var angles = entity!.LocalEulerAngles;
            entity.LocalEulerAngles = new Vector3(angles.X, yaw, angles.Z);
        }
    }
}
