using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The set piece of the King's bonfire: three emitters rise and two waves of energy sweep the arena, faster as the
/// King loses lives.
/// </summary>
public class KingLargeEnergyAttackController : KingBossElement
{
    /// <summary>The wave sprites at rest.</summary>
    public const string WaveResetClip = "EnergyLargeAnimationReset";

    /// <summary>The emitters at rest.</summary>
    public const string EmitterResetClip = "GEmitterReset";

    /// <summary>The emitters rising.</summary>
    public const string EmitterUpClip = "GEmitterUp";

    /// <summary>The left emitter at level two.</summary>
    public const string EmitterLeftLevel2Clip = "GEmitterLeftLevel2";

    /// <summary>The right emitter at level two.</summary>
    public const string EmitterRightLevel2Clip = "GEmitterRightLevel2";

    /// <summary>The middle emitter going down.</summary>
    public const string EmitterDownClip = "GEmitterDown";

    /// <summary>The left emitter going down.</summary>
    public const string EmitterLeftDownClip = "GEmitterLeftDown";

    /// <summary>The right emitter going down.</summary>
    public const string EmitterRightDownClip = "GEmitterRightDown";

    /// <summary>The King, whose lives set the waves' speed.</summary>
    public King? king;

    /// <summary>Seconds before the first wave.</summary>
    public float firstWaveDelay;

    /// <summary>Seconds of the first wave.</summary>
    public float firstWaveDuration;

    /// <summary>Seconds before the second wave.</summary>
    public float secondWaveDelay;

    /// <summary>Seconds of the second wave.</summary>
    public float secondWaveDuration;

    /// <summary>The left emitter.</summary>
    public PropertyClipPlayer? leftEmitter;

    /// <summary>The right emitter.</summary>
    public PropertyClipPlayer? rightEmitter;

    /// <summary>The middle emitter.</summary>
    public PropertyClipPlayer? midEmitter;

    /// <summary>The first wave's sprites.</summary>
    public SpritePlayer[] animationsFirstWave = [];

    /// <summary>The second wave's sprites.</summary>
    public SpritePlayer[] animationsSecondWave = [];

    /// <summary>Every kill zone of the waves.</summary>
    public Collider[] allKillzones = [];

    /// <summary>The waves' playback speed.</summary>
    [NotSerialized]
    public float currentSpeed = 1;

    /// <inheritdoc />
    public override void ResetFight()
    {
        PlayAll(animationsFirstWave, WaveResetClip);
        PlayAll(animationsSecondWave, WaveResetClip);
        for (var i = 0; i < allKillzones.Length; i++)
        {
            if (allKillzones[i].Exists())
            {
                allKillzones[i].Enabled = false;
            }
        }

        Play(leftEmitter, EmitterResetClip);
        Play(rightEmitter, EmitterResetClip);
        Play(midEmitter, EmitterResetClip);
        StopAllRoutines();
    }

    /// <inheritdoc />
    public override void LargeEnergyAttackStart()
    {
        Play(leftEmitter, EmitterUpClip);
        Play(rightEmitter, EmitterUpClip);
        Play(midEmitter, EmitterUpClip);
        StartRoutine(WaveTimer(), nameof(WaveTimer));
    }

    /// <summary>The two waves and the emitters' moves between them.</summary>
    public IEnumerator<Wait> WaveTimer()
    {
        currentSpeed = 1 + (0.1f * (3 - (king.Exists() ? king!.livesLeft : 2)));
        yield return Wait.Seconds(Waiter.Seconds(firstWaveDelay));
        PlayDefaults(animationsFirstWave);
        yield return Wait.Seconds(Waiter.Seconds(firstWaveDuration));
        Play(leftEmitter, EmitterLeftLevel2Clip);
        Play(rightEmitter, EmitterRightLevel2Clip);
        Play(midEmitter, EmitterDownClip);
        yield return Wait.Seconds(Waiter.Seconds(secondWaveDelay));
        PlayDefaults(animationsSecondWave);
        yield return Wait.Seconds(Waiter.Seconds(secondWaveDuration));
        Play(leftEmitter, EmitterLeftDownClip);
        Play(rightEmitter, EmitterRightDownClip);
    }

    private void PlayDefaults(SpritePlayer[] sprites)
    {
        for (var i = 0; i < sprites.Length; i++)
        {
            if (sprites[i].Exists() && sprites[i].DefaultClip is { } clip && sprites[i].Play(clip) && sprites[i].State is { } state)
            {
                state.Speed = currentSpeed;
            }
        }
    }

    private static void PlayAll(SpritePlayer[] sprites, string clip)
    {
        for (var i = 0; i < sprites.Length; i++)
        {
            if (sprites[i].Exists())
            {
                sprites[i].Play(clip);
            }
        }
    }

    private static void Play(PropertyClipPlayer? emitter, string clip)
    {
        if (emitter.Exists())
        {
            emitter!.Play(clip);
        }
    }
}

/// <summary>A kill-zone part of the large energy attack, switched with its sounds by the waves' animation events.</summary>
public class KingLargeEnergyAttackKZ : KingBossElement
{
    /// <summary>The part's colliders.</summary>
    public Collider[] killZoneColliders = [];

    /// <summary>The King-fight sounds.</summary>
    [NotSerialized]
    public KingSounds? localSoundConfig;

    /// <summary>The scene's clip store, taken at start.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pool on the part's object.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <summary>The source of the main burst.</summary>
    [NotSerialized]
    public SoundSource? currentSoundSource;

    /// <inheritdoc />
    public override void ResetFight()
    {
        if (currentSoundSource.Exists())
        {
            SoundConfig.fade_out(Entity, currentSoundSource);
        }
    }

    /// <summary>The charge before a burst.</summary>
    public void ChargeSound()
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), localSoundConfig?.kingFireCharge, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }

    /// <summary>The burst: its sound and the colliders on.</summary>
    public void TurnOnKillZone()
    {
        if (audioSources.Exists())
        {
            currentSoundSource = audioSources!.GetIdle();
            SoundConfig.play(currentSoundSource, localSoundConfig?.kingFireMainBurst, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }

        SetColliders(true);
    }

    /// <summary>The colliders off.</summary>
    public void TurnOffKillZone() => SetColliders(false);

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.king;
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    private void SetColliders(bool on)
    {
        for (var i = 0; i < killZoneColliders.Length; i++)
        {
            if (killZoneColliders[i].Exists())
            {
                killZoneColliders[i].Enabled = on;
            }
        }
    }
}
