using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.Triggers;

/// <summary>
/// A barrier of a challenge level that the staff beam wears down, ten health a hit, and that stands whole again every
/// time its scene is entered. It records nothing.
/// </summary>
public sealed class ChallengeDebrisBarrier : SceneBehaviour
{
    /// <summary>The rumble clip, held still until the barrier is hit.</summary>
    public const string RumbleClip = "DebrisBarrierRumble";

    /// <summary>Health a staff hit takes.</summary>
    public const float HitDamage = 10;

    /// <summary>Seconds after the last hit the hit shows.</summary>
    public const float HitShowSeconds = 0.2f;

    /// <summary>What is left.</summary>
    public float health = 50;

    /// <summary>Plays the rumble clip.</summary>
    public PropertyClipPlayer? rumbleAnim;

    /// <summary>Hidden when the barrier explodes.</summary>
    public Entity? backgroundPiece;

    /// <summary>The part the staff beam hits; hidden when the barrier explodes.</summary>
    public Entity? staffCollider;

    /// <summary>Emits while the barrier is being hit.</summary>
    public ParticleSpawner? loopingHurtParticles;

    /// <summary>Shown when the barrier explodes, hidden when it is whole again.</summary>
    public Entity?[] objectsToTurnOnWhenDestroyed = [];

    /// <summary>The pieces the explosion throws.</summary>
    public PhysicsBody?[] debrisPieces = [];

    /// <summary>A hit is showing.</summary>
    [NotSerialized]
    public bool activeAnim;

    /// <summary>Staff hits count.</summary>
    [NotSerialized]
    public bool hittable = true;

    /// <summary>Game time of the last staff hit.</summary>
    [NotSerialized]
    public float timeOfLastHit;

    /// <summary>The health restored on each scene entry.</summary>
    [NotSerialized]
    public float originalHealth;

    /// <summary>The debris sound set.</summary>
    [NotSerialized]
    public DebriSounds? localSoundConfig;

    /// <summary>The clip store of the root object.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The sound sources of this object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <inheritdoc/>
    public override void OnSceneEnter()
    {
        base.OnSceneEnter();
        StopAllRoutines();
        foreach (var piece in debrisPieces)
        {
            if (piece.Exists())
            {
                piece!.Kind = BodyKind.Kinematic;
                piece.UseGravity = false;
            }
        }

        activeAnim = false;
        hittable = true;
        staffCollider?.SetActive(true);
        backgroundPiece?.SetActive(true);
        Entity.SetActive(true);
        if (Rumble() is { } rumble)
        {
            rumbleAnim!.Play(RumbleClip);
            rumble.Speed = 0;
            rumble.NormalizedTime = 0;
            rumbleAnim.Sample();
        }

        SetAll(objectsToTurnOnWhenDestroyed, false);
        health = originalHealth;
    }

    /// <summary>Shows what the explosion reveals, throws the pieces, hides the barrier and removes it 4 s later.</summary>
    public void Explode()
    {
        SetAll(objectsToTurnOnWhenDestroyed, true);
        Emit(false);
        activeAnim = false;
        rumbleAnim?.Stop();
        var random = World.Random;
        foreach (var piece in debrisPieces)
        {
            if (!piece.Exists())
            {
                continue;
            }

            piece!.Kind = BodyKind.Dynamic;
            piece.UseGravity = true;
            var r1 = random.Value();
            var r2 = random.Value();
            piece.AddForce(new Vector2(350f * (0.5f - r2), 350f + (300f * r1)) / 150f, ForceMode.Impulse);
        }

        hittable = false;
        staffCollider?.SetActive(false);
        backgroundPiece?.SetActive(false);
        SoundConfig.play(audioSources?.GetIdle(), localSoundConfig?.debriExplode, SoundPriority.Default, sceneSounds);
        StartRoutine(DeactivateLater());
    }

    protected override void OnWake()
    {
        originalHealth = health;
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.debri;
        if (Rumble() is { } rumble)
        {
            rumbleAnim!.Play(RumbleClip);
            rumble.Speed = 0;
        }
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var other = report.OtherEntity;
        if (hittable && other.Get<StaffChargeHand>() is not null)
        {
            timeOfLastHit = (float)World.Clock.GameTime;
            if (loopingHurtParticles.Exists())
            {
                loopingHurtParticles!.Entity.Position = other.Position;
            }

            Emit(true);
            activeAnim = true;
            if (Rumble() is { } rumble)
            {
                rumble.Speed = 1;
            }

            health -= HitDamage;
            if (health <= 0)
            {
                Explode();
            }
        }

        if (other.Get<ChallengeDebrisInstaDestroyer>() is not null)
        {
            Explode();
        }
    }

    protected override void OnStep()
    {
        if (!activeAnim || World.Clock.GameTime - timeOfLastHit <= HitShowSeconds)
        {
            return;
        }

        activeAnim = false;
        Emit(false);
        if (Rumble() is { } rumble)
        {
            rumble.Speed = 0;
        }
    }

    private static void SetAll(Entity?[] objects, bool active)
    {
        foreach (var entity in objects)
        {
            if (entity.Exists())
            {
                entity!.SetActive(active);
            }
        }
    }

    private PropertyClipState? Rumble() => rumbleAnim.Exists() && rumbleAnim!.Has(RumbleClip) ? rumbleAnim[RumbleClip] : null;

    private void Emit(bool on)
    {
        if (loopingHurtParticles.Exists())
        {
            loopingHurtParticles!.EmissionEnabled = on;
        }
    }

    private IEnumerator<Wait> DeactivateLater()
    {
        yield return Wait.Seconds(4);
        Entity.SetActive(false);
    }
}
