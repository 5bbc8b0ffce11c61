using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.SoundSets;

namespace Brassholm.Magnetism;

/// <summary>
/// A heap of rubble across a passage that the staff beam breaks: each entry of a staff charge hand into its trigger
/// volume takes 10 of its health and makes it rumble for a moment; when nothing is left it throws its pieces out,
/// records its barrier as open for good and goes 4 s later. A barrier already open when it wakes removes itself.
/// </summary>
public class DebrisBarrier : Behavior
{
    /// <summary>The clip of <see cref="rumbleAnim"/> that shakes the heap while hits come in.</summary>
    public const string RumbleClip = "DebrisBarrierRumble";

    /// <summary>Health one staff hit takes.</summary>
    public const float HitDamage = 10;

    /// <summary>Seconds after a hit that the hurt effects keep running.</summary>
    public const double HurtSeconds = 0.2;

    /// <summary>Seconds from the break until the barrier's object goes.</summary>
    public const double RemoveAfterBreakSeconds = 4;

    /// <summary>Remaining strength.</summary>
    public float health = 50;

    /// <summary>The barrier's bit in the saved game.</summary>
    public Barrier barrier;

    /// <summary>Plays <see cref="RumbleClip"/>, held while no hits come.</summary>
    public PropertyClipPlayer? rumbleAnim;

    /// <summary>Hidden when the barrier breaks.</summary>
    public Entity? backgroundPiece;

    /// <summary>The solid the staff beam hits; hidden when the barrier breaks.</summary>
    public Entity? staffCollider;

    /// <summary>Emits at the hit point while hits come in.</summary>
    public ParticleSpawner? loopingHurtParticles;

    /// <summary>The rubble thrown out when the barrier breaks.</summary>
    public PhysicsBody[] debrisPieces = [];

    /// <summary>The hurt effects run.</summary>
    [NotSerialized]
    public bool activeAnim;

    /// <summary>False once broken.</summary>
    [NotSerialized]
    public bool hittable = true;

    /// <summary>Game time of the last hit.</summary>
    [NotSerialized]
    public double timeOfLastHit;

    /// <summary>The debris sounds, retained while the barrier lives.</summary>
    [NotSerialized]
    public DebriSounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the barrier's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    private System.Action<SavedGameState>? applySaved;

    /// <summary>Waits until the thrown pieces have flown and removes the barrier.</summary>
    public IEnumerator<Wait> RemoveAfterBreak()
    {
        yield return Wait.Seconds(RemoveAfterBreakSeconds);
        Entity.Destroy();
    }

    protected override void OnWake()
    {
        SavedGame.Load(applySaved ??= ApplySaved);
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.debri;
        localSoundConfig?.Retain();
        if (rumbleAnim.Exists() && !rumbleAnim!.Play(RumbleClip))
        {
            World.Log.Error("Debris barrier " + Entity.Path + ": its rumble player has no clip '" + RumbleClip + "'", Entity);
        }

        SetRumbleSpeed(0);
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnDestroy() => localSoundConfig?.Release();

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (!hittable || report.OtherEntity.Get<IChargeHand>() is not { IsStaffTip: true })
        {
            return;
        }

        timeOfLastHit = World.Clock.GameTime;
        if (loopingHurtParticles.Exists())
        {
            loopingHurtParticles!.Entity.Position = report.OtherEntity.Position;
            loopingHurtParticles.EmissionEnabled = true;
        }

        activeAnim = true;
        SetRumbleSpeed(1);
        health -= HitDamage;
        if (health > 0)
        {
            return;
        }

        Break();
    }

    protected override void OnStep()
    {
        if (activeAnim && World.Clock.GameTime - timeOfLastHit > HurtSeconds)
        {
            activeAnim = false;
            SetEmission(false);
            SetRumbleSpeed(0);
        }
    }

    private void Break()
    {
        SetEmission(false);
        activeAnim = false;
        if (rumbleAnim.Exists())
        {
            rumbleAnim!.Stop();
        }

        var random = World.Random;
        for (var i = 0; i < debrisPieces.Length; i++)
        {
            if (!debrisPieces[i].Exists())
            {
                continue;
            }

            var piece = debrisPieces[i];
            piece.Kind = BodyKind.Dynamic;
            piece.UseGravity = true;

            // World axes: the heap throws its rubble up and out, however its pieces are turned.
            var r1 = random.Value();
            var r2 = random.Value();
            var impulse = ((Vector2.UnitY * (350 + (300 * r1))) + (Vector2.UnitX * (350 * (0.5f - r2)))) / 150;
            piece.AddForce(impulse, ForceMode.Impulse);
        }

        hittable = false;
        if (staffCollider.Exists())
        {
            staffCollider!.SetActive(false);
        }

        if (backgroundPiece.Exists())
        {
            backgroundPiece!.SetActive(false);
        }

        SavedGame.SaveBarrierOpen(barrier);
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.debriExplode, SoundPriority.Default, sceneSounds);
        }

        StartRoutine(RemoveAfterBreak(), nameof(RemoveAfterBreak));
    }

    private void ApplySaved(SavedGameState state)
    {
        if ((state.openBarriers & barrier) != 0 && IsAlive)
        {
            Entity.Destroy();
        }
    }

    private void SetEmission(bool on)
    {
        if (loopingHurtParticles.Exists())
        {
            loopingHurtParticles!.EmissionEnabled = on;
        }
    }

    private void SetRumbleSpeed(double speed)
    {
        if (rumbleAnim.Exists() && rumbleAnim![RumbleClip] is { } state)
        {
            state.Speed = speed;
        }
    }
}
