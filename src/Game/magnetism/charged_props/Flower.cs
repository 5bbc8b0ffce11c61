using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>Whether the flower waits or is giving its charge.</summary>
public enum FlowerState
{
    /// <summary>Waiting.</summary>
    Idle = 0,

    /// <summary>Giving its charge.</summary>
    Delivering = 1,
}

/// <summary>
/// A charge flower: gives its charge to chargeable objects of another charge that touch it, and forces it on the
/// player. An object staying in it is offered again at most every 0.1 s.
/// </summary>
public class Flower : SceneBehaviour
{
    /// <summary>Seconds between two offers of an object that stays.</summary>
    public const float OfferInterval = 0.1f;

    /// <summary>The charge it gives.</summary>
    public Charge deliverCharge = Charge.Negative;

    /// <summary>Seconds the charge is forced on the player; 0 charges the player like anything else.</summary>
    public float playerChargeDuration;

    /// <summary>The delivery overlay's animation.</summary>
    public SpritePlayer? deliverOverlay;

    /// <summary>The delivery overlay's sprite.</summary>
    public SpriteDrawable? deliverOverlaySprite;

    /// <summary>The idle overlay's animation.</summary>
    public SpritePlayer? idleOverlay;

    /// <summary>The flower's sounds.</summary>
    [NotSerialized]
    public FlowerSounds? localSoundConfig;

    /// <summary>The clip store of the root.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The source pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Waiting or delivering.</summary>
    [NotSerialized]
    public FlowerState state;

    /// <summary>The flower's own animation.</summary>
    [NotSerialized]
    public SpritePlayer? animations;

    /// <summary>The flower's own sprite.</summary>
    [NotSerialized]
    public SpriteDrawable? sprite;

    /// <summary>The next stay report offers its object.</summary>
    [NotSerialized]
    public bool checkTargetCollisions;

    /// <summary>Game time of the last offer from a stay report.</summary>
    [NotSerialized]
    public float lastOnTriggerStayTime;

    /// <summary>The attractor the charge goes to.</summary>
    [NotSerialized]
    public Attractor? deliveryTarget;

    /// <summary>Offers an object: delivers when it can take the charge.</summary>
    public void Target(Entity other)
    {
        var a = other.Get<Attractor>();
        if (a is null)
        {
            return;
        }

        var p = other.Get<IPlayerPort>();
        var deliver = (a.chargeable && a.charge != deliverCharge)
            || (p is not null && p.CanGetForceCharged && (p.ForcedChargeGracePeriod == 0f || a.charge != deliverCharge));
        if (!deliver)
        {
            return;
        }

        if (state != FlowerState.Delivering)
        {
            Play(animations, "deliver");
            if (deliverOverlaySprite.Exists())
            {
                deliverOverlaySprite!.Enabled = true;
            }

            Play(deliverOverlay, "deliver_overlay");
            if (idleOverlay.Exists())
            {
                idleOverlay!.Stop();
            }

            if (audioSources is { IsAlive: true } pool)
            {
                SoundConfig.play(pool.GetIdle(), localSoundConfig?.deliverCharge, deliverCharge, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
            }

            state = FlowerState.Delivering;
        }

        deliveryTarget = a;
        Deliver();
    }

    /// <summary>Gives the charge to the target: forced on the player for its duration, otherwise set and forgotten.</summary>
    public void Deliver()
    {
        if (!deliveryTarget.Exists())
        {
            return;
        }

        if (playerChargeDuration != 0f && deliveryTarget!.Entity.Get<IPlayerPort>() is { } player)
        {
            player.SetForceCharge(deliverCharge, playerChargeDuration);
            return;
        }

        deliveryTarget!.SetCharge(deliverCharge);
        deliveryTarget = null;
    }

    /// <summary>Back to waiting; the end of the delivery animation calls it.</summary>
    public void EndDeliver()
    {
        state = FlowerState.Idle;
        Play(animations, "idle");
        Play(idleOverlay, "idle_overlay");
        if (deliverOverlay.Exists())
        {
            deliverOverlay!.Stop();
        }
    }

    protected override void OnWake()
    {
        localSoundConfig = SoundConfig.config?.flower;
        localSoundConfig?.Retain();
        audioSources = AudioSourcePool.On(Entity);
        animations = Entity.GetInChildren<SpritePlayer>();
        sprite = Entity.GetInChildren<SpriteDrawable>();
        state = FlowerState.Idle;
    }

    protected override void OnStart()
    {
        sceneSounds = Entity.Root.Get<SceneSounds>();
        if (audioSources is { IsAlive: true } pool)
        {
            var source = pool.GetUnshared();
            source.Loop = true;
            SoundConfig.play(source, localSoundConfig?.idleCharge, deliverCharge, 1f, 1f, SoundPriority.Loop(Entity.Position), sceneSounds);
        }
    }

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnStep()
    {
        if ((float)World.Clock.GameTime - lastOnTriggerStayTime > OfferInterval)
        {
            checkTargetCollisions = true;
        }
    }

    protected override void OnTriggerEnter(TriggerReport report) => Target(report.OtherEntity);

    protected override void OnTriggerStay(TriggerReport report)
    {
        if (!checkTargetCollisions)
        {
            return;
        }

        lastOnTriggerStayTime = (float)World.Clock.GameTime;
        checkTargetCollisions = false;
        Target(report.OtherEntity);
    }

    private static void Play(SpritePlayer? player, string clip)
    {
        if (player.Exists() && player!.Has(clip))
        {
            player.Play(clip);
        }
    }
}
