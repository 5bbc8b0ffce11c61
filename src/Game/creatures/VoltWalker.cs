using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Creatures;

/// <summary>
/// The charged walker that hands out its charge: what it touches, or what enters its detection area, takes its charge
/// when it can; the player gets a timed forced charge instead. An object resting against it is offered again at most
/// once per delivery and turn.
/// </summary>
[HasVerts]
public partial class VoltWalker : Monster, IBoxShaped
{
    /// <summary>Seconds added to the delivery and turn clips between two offers of a resting object.</summary>
    public const float RetargetMargin = 0.1f;

    /// <summary>The charge it hands out.</summary>
    public Charge deliverCharge = Charge.Negative;

    /// <summary>Seconds of forced charge for the player; 0 charges the player like any magnetic object.</summary>
    public float playerChargeDuration;

    /// <summary>The zap animation below the walker, shown at its death.</summary>
    public SpritePlayer? zap;

    /// <summary>The zap's renderer.</summary>
    public SpriteDrawable? zapSprite;

    /// <summary>The walker's sounds.</summary>
    [NotSerialized]
    public VoltWalkerSounds? localSoundConfig;

    /// <summary>Its sound sources.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The animation controller, typed.</summary>
    [NotSerialized]
    public VoltWalkerAnimationController? vAnimationController;

    /// <summary>The next touching contact may be offered.</summary>
    [NotSerialized]
    public bool checkTargetCollisions;

    /// <summary>Game time of the last offer from a touching contact.</summary>
    [NotSerialized]
    public float lastOnTriggerStayTime;

    /// <summary>A wall was met while delivering facing right: turn when the delivery ends.</summary>
    [NotSerialized]
    public bool needTurnLeft;

    /// <summary>A wall was met while delivering facing left: turn when the delivery ends.</summary>
    [NotSerialized]
    public bool needTurnRight;

    /// <summary>The object being charged.</summary>
    [NotSerialized]
    public Attractor? deliveryTarget;

    private float cachedTargetDuration = -1;
    private SoundSource? chargeSource;
    private bool boxEnabledAtWake = true;
    private bool zapShownAtWake;
    private bool handedOutAgain;
    private ResourceSoundGroup? footstepsGroup;
    private ResourceSoundGroup? impactGroundGroup;
    private ResourceSoundGroup? foldGroup;
    private ResourceSoundGroup? unfoldGroup;
    private SoundGroupPolarized? maintainChargeGroup;
    private SoundGroupPolarized? deliverChargeGroup;

    /// <summary>Length of "deliver" plus "turn" plus 0.1 s, computed on first use.</summary>
    public float targetDuration
    {
        get
        {
            if (cachedTargetDuration < 0)
            {
                var c = vAnimationController;
                cachedTargetDuration = c.Exists()
                    ? (float)(c!.Length(VoltWalkerAnimations.deliver) + c.Length(MonsterAnimations.turn)) + RetargetMargin
                    : RetargetMargin;
            }

            return cachedTargetDuration;
        }
    }

    /// <summary>Offers an object: it is charged when it can take the walker's charge.</summary>
    public void Target(Entity other)
    {
        if (state == CharacterState.Dying || dying || !other.Exists() || other.Get<Attractor>() is not { } attractor)
        {
            return;
        }

        var player = other.Get<Player>();
        var charge = (attractor.chargeable && attractor.charge != deliverCharge)
            || (player is not null && player.CanGetForceCharged && (player.forcedChargeGracePeriod == 0f || attractor.charge != deliverCharge));
        if (!charge)
        {
            return;
        }

        if (state != CharacterState.Delivering)
        {
            Play(VoltWalkerAnimations.deliver);
            state = CharacterState.Delivering;
        }

        deliveryTarget = attractor;
        Deliver();
    }

    /// <summary>Charges the target: forced on the player for its duration, otherwise set and forgotten.</summary>
    public void Deliver()
    {
        if (deliveryTarget.Exists())
        {
            if (playerChargeDuration != 0f && deliveryTarget!.Entity.Get<Player>() is { } player)
            {
                player.SetForceCharge(deliverCharge, playerChargeDuration);
            }
            else
            {
                deliveryTarget!.SetCharge(deliverCharge);
                deliveryTarget = null;
            }
        }

        CreatureSounds.Play(audioSources, deliverChargeGroup, deliverCharge, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
    }

    /// <summary>Called by the end of the "deliver" clip: turns when a wall was met meanwhile, else walks on.</summary>
    public void EndDeliver()
    {
        if (needTurnLeft || needTurnRight)
        {
            needTurnLeft = false;
            needTurnRight = false;
            Turn();
            return;
        }

        state = CharacterState.Idle;
        StartWalking();
    }

    /// <inheritdoc/>
    public override void stepSound() => CreatureSounds.PlayAny(audioSources, footstepsGroup, SoundPriority.NearbyObject(Entity.Position), sceneSounds);

    /// <summary>A walking walker turns; a delivering one turns when the delivery ends.</summary>
    public override void OnFrontContact()
    {
        if (state == CharacterState.Walking)
        {
            Turn();
        }
        else if (state == CharacterState.Delivering)
        {
            if (FacingLeft)
            {
                needTurnRight = true;
            }
            else
            {
                needTurnLeft = true;
            }
        }
    }

    /// <inheritdoc/>
    public override void OnAirborne() => CreatureSounds.PlayAny(audioSources, foldGroup, SoundPriority.NearbyObject(Entity.Position), sceneSounds);

    /// <inheritdoc/>
    public override void OnUnfolding() => CreatureSounds.PlayAny(audioSources, unfoldGroup, SoundPriority.NearbyObject(Entity.Position), sceneSounds);

    /// <inheritdoc/>
    public override void OnTurning()
    {
    }

    protected override void OnWake()
    {
        base.OnWake();
        FindZap();
        boxEnabledAtWake = box is null || box.Enabled;
        zapShownAtWake = zapSprite.Exists() && zapSprite!.Enabled;
        localSoundConfig = SoundConfig.config?.voltWalker;
        audioSources = AudioSourcePool.On(Entity);
        vAnimationController = animationController as VoltWalkerAnimationController;
        footstepsGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "footsteps");
        impactGroundGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "impactGround");
        foldGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "fold");
        unfoldGroup = CreatureSounds.Group<ResourceSoundGroup>(localSoundConfig, "unfold");
        maintainChargeGroup = CreatureSounds.Group<SoundGroupPolarized>(localSoundConfig, "maintainCharge");
        deliverChargeGroup = CreatureSounds.Group<SoundGroupPolarized>(localSoundConfig, "deliverCharge");
    }

    protected override void OnStart()
    {
        base.OnStart();
        if (maintainChargeGroup is not null && audioSources is { IsAlive: true } pool)
        {
            chargeSource = pool.GetUnshared();
            PlayCharge();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (handedOutAgain)
        {
            handedOutAgain = false;
            Renew();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // A pooled walker that goes inactive is handed out again later (and may have died meanwhile).
        if (!Entity.ActiveInHierarchy && Entity.Get<PooledObject>() is not null)
        {
            handedOutAgain = true;
        }
    }

    protected override void OnLateStep()
    {
        base.OnLateStep();
        if (World.Clock.GameTimeNanoseconds >= deathDue)
        {
            deathDue = long.MaxValue;
            EndDeath();
        }
    }

    protected override void OnFixedStep()
    {
        base.OnFixedStep();
        if ((float)World.Clock.GameTime > lastOnTriggerStayTime + targetDuration)
        {
            checkTargetCollisions = true;
        }
    }

    protected override void OnContactBegin(ContactReport report)
    {
        CreatureSounds.PlayAny(audioSources, impactGroundGroup, SoundPriority.Impact(Entity.Position), sceneSounds);
        Target(report.OtherEntity);
    }

    protected override void OnContactStay(ContactReport report)
    {
        if (!checkTargetCollisions)
        {
            return;
        }

        lastOnTriggerStayTime = (float)World.Clock.GameTime;
        checkTargetCollisions = false;
        Target(report.OtherEntity);
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.Receiver.Entity == Entity && report.OtherEntity.Get<StaffChargeHand>() is not null)
        {
            Persistence.ConsoleUtility.SmallGenericRumble();
            Die(CauseOfDeath.KillZone);
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    // A walker handed out again starts as a fresh copy of it would: alive, idle, its box on, its zap as it was, the
    // first frame of its walk shown, and its charge hum playing again (its sources were stopped when it went out).
    private void Renew()
    {
        ResetWalk();
        dying = false;
        deathDue = long.MaxValue;
        needTurnLeft = false;
        needTurnRight = false;
        deliveryTarget = null;
        checkTargetCollisions = false;
        lastOnTriggerStayTime = 0;
        if (box is not null)
        {
            box.Enabled = boxEnabledAtWake;
        }

        if (zapSprite.Exists())
        {
            zapSprite!.Enabled = zapShownAtWake;
        }

        if (zap.Exists())
        {
            zap!.Stop();
        }

        if (animationController.Exists())
        {
            animationController!.ForceWalk();
        }

        if (chargeSource.Exists())
        {
            PlayCharge();
        }
    }

    private void PlayCharge()
    {
        chargeSource!.Loop = true;
        SoundConfig.play(chargeSource, maintainChargeGroup, deliverCharge, 1f, 1f, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
    }

    private void FindZap()
    {
        if (zap.Exists() || zapSprite.Exists())
        {
            return;
        }

        var children = Entity.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetInChildren<SpritePlayer>(includeInactive: true);
            var foundSprite = children[i].GetInChildren<SpriteDrawable>(includeInactive: true);
            if (found is not null || foundSprite is not null)
            {
                var holder = found?.Entity ?? foundSprite!.Entity;
                zap = holder.Get<SpritePlayer>();
                zapSprite = holder.Get<SpriteDrawable>();
                return;
            }
        }
    }
}
