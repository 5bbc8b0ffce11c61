using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The King's sword wave: it starts up, travels along x to its stop point, can be braked by slow-down volumes and
/// ended early by limit volumes, and disperses at its end, once.
/// </summary>
public class KingEnergyAttack : Behavior, ISceneSoundsHolder
{
    /// <summary>The wave's start.</summary>
    public const string StartClip = "KingLargeEnergyStart";

    /// <summary>The wave travelling.</summary>
    public const string LoopClip = "KingLargeEnergyLoop";

    /// <summary>The wave dispersing.</summary>
    public const string EndClip = "KingLargeEnergyEnd";

    /// <summary>Distance in x under which the wave has arrived.</summary>
    public const float ArriveDistance = 0.1f;

    /// <summary>The wave's look.</summary>
    public SpritePlayer? sprite;

    /// <summary>Braking time from full speed to standstill.</summary>
    public float secondsToZeroSpeed = 1;

    /// <summary>Where it travels to; set by its creator.</summary>
    public Entity? stopTarget;

    /// <summary>Current speed in units per second; its creator may change it.</summary>
    public float moveSpeed = 10;

    /// <summary>The King-fight sounds.</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>The scene's clip store, handed over by the creator.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the wave's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>Braking.</summary>
    [NotSerialized]
    public bool brakesOn;

    /// <summary>Travelling.</summary>
    [NotSerialized]
    public bool move = true;

    /// <summary><see cref="moveSpeed"/> when the wave woke.</summary>
    [NotSerialized]
    public float originalMoveSpeed;

    /// <summary>Remaining speed fraction while braking.</summary>
    [NotSerialized]
    public float accumulatedLoss = 1;

    /// <summary>The source of the travelling loop.</summary>
    [NotSerialized]
    public SoundSource? loopingAudioSource;

    /// <summary>The end has begun.</summary>
    [NotSerialized]
    public bool ended;

    /// <inheritdoc />
    public void SetSceneSounds(SceneSounds sceneSounds) => this.sceneSounds = sceneSounds;

    /// <summary>Brakes the wave.</summary>
    public void SlowDown() => brakesOn = true;

    /// <summary>The wave disperses and goes when its end clip is over; a second call changes nothing.</summary>
    public void DestroySelfAfterEnd()
    {
        if (ended)
        {
            return;
        }

        ended = true;
        if (loopingAudioSource.Exists())
        {
            loopingAudioSource!.Stop();
        }

        Play(localSoundConfig?.kingEnergyAttackDisperse);
        PlayClip(EndClip);
        StartRoutine(WaitForDestruction(ClipLength(EndClip)), nameof(WaitForDestruction));
    }

    /// <summary>Moves towards the stop point along x only, by at most this frame's distance.</summary>
    public void Step()
    {
        if (!stopTarget.Exists())
        {
            return;
        }

        var position = Entity.Position;
        position.X = MoveTowardsX(position.X, stopTarget!.Position.X, moveSpeed * (float)World.Clock.DeltaTime);
        Entity.Position = position;
    }

    /// <summary>One coordinate towards a target by at most <paramref name="step"/>.</summary>
    public static float MoveTowardsX(float x, float target, float step) =>
        MathF.Abs(target - x) <= step ? target : x + (MathF.Sign(target - x) * step);

    /// <summary>After the start clip: the loop sound and clip.</summary>
    public IEnumerator<Wait> GoToLoopAfter(double delay)
    {
        yield return Wait.Seconds(delay);
        if (ended || !audioSources.Exists())
        {
            yield break;
        }

        loopingAudioSource = audioSources!.GetIdle();
        loopingAudioSource.Loop = true;
        SoundConfig.fade_in(Entity, loopingAudioSource, localSoundConfig?.kingEnergyAttackLoop, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        PlayClip(LoopClip);
    }

    /// <summary>Removes the wave after its end clip.</summary>
    public IEnumerator<Wait> WaitForDestruction(double delay)
    {
        yield return Wait.Seconds(delay);
        Entity.Destroy();
    }

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.king;
        originalMoveSpeed = moveSpeed;
    }

    protected override void OnStart()
    {
        Play(localSoundConfig?.kingEnergyAttackSpawn);
        PlayClip(StartClip);
        StartRoutine(GoToLoopAfter(ClipLength(StartClip)), nameof(GoToLoopAfter));
    }

    protected override void OnStep()
    {
        if (!move)
        {
            return;
        }

        if (brakesOn)
        {
            if (accumulatedLoss <= 0)
            {
                accumulatedLoss = 0;
                move = false;
                DestroySelfAfterEnd();
            }
            else
            {
                accumulatedLoss -= (float)World.Clock.DeltaTime / secondsToZeroSpeed;
            }

            moveSpeed = originalMoveSpeed * accumulatedLoss;
        }

        Step();
        if (stopTarget.Exists() && MathF.Abs(Entity.Position.X - stopTarget!.Position.X) < ArriveDistance)
        {
            move = false;
            DestroySelfAfterEnd();
        }
    }

    private void Play(SoundGroupOneFadeAble? group)
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), group, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }

    private void PlayClip(string clip)
    {
        if (sprite.Exists())
        {
            sprite!.Play(clip);
        }
    }

    private double ClipLength(string clip) => sprite.Exists() ? sprite!.LengthOf(clip) : 0;
}

/// <summary>A volume that ends every sword wave entering it.</summary>
public class KingEnergyAttackLimit : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (Wave(report) is { } wave)
        {
            wave.DestroySelfAfterEnd();
        }
    }

    internal static KingEnergyAttack? Wave(TriggerReport report) =>
        report.OtherEntity.Get<KingEnergyAttack>() ?? report.OtherBodyEntity?.Get<KingEnergyAttack>();
}

/// <summary>A volume that brakes every sword wave entering it.</summary>
public class KingEnergyAttackSlowDown : Behavior
{
    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (KingEnergyAttackLimit.Wave(report) is { } wave)
        {
            wave.SlowDown();
        }
    }
}
