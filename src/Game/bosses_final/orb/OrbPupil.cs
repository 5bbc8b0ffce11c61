using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.SoundSets;

namespace Brassholm.BossesFinal;

/// <summary>
/// The pupil and iris of the orb guardian's eye: slides out when the fight starts, turns towards the player at a
/// jerky, limited rate, lets the iris drift and grows for the beams.
/// </summary>
public class OrbPupil : SceneBehaviour
{
    private const float ResetPupilSize = 0.4666f;
    private const float LargeSize = 0.9f;

    /// <summary>Anchor of the pupil disk; its local x is the pupil's distance from the eye's centre.</summary>
    public Entity? diskAnchor;

    /// <summary>The pupil; its local x and y scale are its size.</summary>
    public Entity? pupilDisk;

    /// <summary>Anchor of the iris; its local x and y follow the iris target.</summary>
    public Entity? irisDiskAnchor;

    /// <summary>The iris disk; turns while the pupil changes size.</summary>
    public Entity? irisDisk;

    /// <summary>Degrees of iris turn per resize step.</summary>
    public float irisRotationSpeed = 4;

    /// <summary>Plays the iris loop while the pupil changes size.</summary>
    public SoundSource? irisAudioSource;

    /// <summary>Units per second of the wake-up slide.</summary>
    public float wakeUpSpeed = 5;

    /// <summary>Alternative look target.</summary>
    public Entity? directedTarget;

    /// <summary>Plays "EyeTargetFireVV" when walkers are fired.</summary>
    public PropertyClipPlayer? directedTargetAnimation;

    /// <summary>The volt walker template.</summary>
    public Entity? voltWalkerPrefab;

    /// <summary>Where fired walkers appear.</summary>
    public Entity? spawnTarget;

    /// <summary>The pupil's normal size; replaced on wake by the disk's local x scale.</summary>
    public float standardPupilSize = 0.4666f;

    /// <summary>Where the iris anchor heads.</summary>
    [NotSerialized]
    public Vector2 irisTarget;

    /// <summary>The pupil's resting distance from the eye's centre.</summary>
    [NotSerialized]
    public float normDist;

    /// <summary>The per-frame step runs at all.</summary>
    [NotSerialized]
    public bool isAwake;

    /// <summary>The wake-up slide runs.</summary>
    [NotSerialized]
    public bool isWakingUp;

    /// <summary>The jitter routine picks random iris targets.</summary>
    [NotSerialized]
    public bool jitterPupil;

    /// <summary>The pupil turns towards its look target.</summary>
    [NotSerialized]
    public bool lookAtPlayer;

    /// <summary>The look target is <see cref="directedTarget"/>.</summary>
    [NotSerialized]
    public bool lookAtTargetInstead;

    /// <summary>The iris has reached its target once and heads for the pulled-back one.</summary>
    [NotSerialized]
    public bool secondTarget;

    /// <summary>The pupil shrinks back to normal after an interruption.</summary>
    [NotSerialized]
    public bool pupilQuickReset;

    /// <summary>The pupil is at its standard size.</summary>
    [NotSerialized]
    public bool pupilIsNormalSize = true;

    /// <summary>The orb fight's sounds.</summary>
    [NotSerialized]
    public OrbSounds? localSoundConfig;

    /// <summary>The scene's clip store.</summary>
    [NotSerialized]
    public SceneSounds? sceneSounds;

    /// <summary>The pupil's own pool.</summary>
    [NotSerialized]
    public AudioSourcePool? audioSources;

    /// <inheritdoc />
    public override void OnSceneExit() => Reset();

    /// <summary>An animation event: the pupil back to the centre, awake and sliding out.</summary>
    public void StartMovement()
    {
        ResetPupilPosition();
        isAwake = true;
        isWakingUp = true;
    }

    /// <summary>An animation event: the pupil stops turning.</summary>
    public void PauseMovement() => lookAtPlayer = false;

    /// <summary>An animation event: the pupil turns again.</summary>
    public void ResumeMovement() => lookAtPlayer = true;

    /// <summary>An animation event: the iris stops drifting.</summary>
    public void PauseJitter() => jitterPupil = false;

    /// <summary>An animation event: the iris drifts again.</summary>
    public void ResumeJitter() => jitterPupil = true;

    /// <summary>An animation event: the pupil looks at the directed target.</summary>
    public void LookAtTarget() => lookAtTargetInstead = true;

    /// <summary>An animation event: the pupil looks at the player again.</summary>
    public void StopLookingAtTarget() => lookAtTargetInstead = false;

    /// <summary>An animation event: the pupil is hit.</summary>
    public void WasHit() => StopMostCoroutines();

    /// <summary>An animation event: six volt walkers from the eye, one every sixth of a second.</summary>
    public void FireVoltWalkers()
    {
        if (directedTargetAnimation.Exists() && directedTargetAnimation!.Has("EyeTargetFireVV"))
        {
            directedTargetAnimation.Play("EyeTargetFireVV");
        }

        if (!voltWalkerPrefab.Exists() || !spawnTarget.Exists())
        {
            World.Log.Error("Orb pupil " + Entity.Path + " needs a volt walker template and a spawn target to fire walkers", Entity);
            return;
        }

        for (var i = 0; i < 6; i++)
        {
            Delay(i / 6.0, SpawnWalker);
        }
    }

    /// <summary>The pupil grows for a beam.</summary>
    public void MakePupilLarger()
    {
        pupilIsNormalSize = false;
        StartIrisSound();
        StartRoutine(IrisRotatorPupilEnlarger(LargeSize), nameof(IrisRotatorPupilEnlarger));
    }

    /// <summary>The pupil shrinks back to its standard size.</summary>
    public void MakePupilSmaller()
    {
        StartIrisSound();
        StartRoutine(IrisRotatorPupilEnlarger(standardPupilSize), nameof(IrisRotatorPupilEnlarger));
    }

    /// <summary>Interrupts every routine and brings the pupil back to its size quickly.</summary>
    public void StopMostCoroutines()
    {
        if (irisAudioSource.Exists())
        {
            irisAudioSource!.Stop();
        }

        StopAllRoutines();
        pupilQuickReset = true;
        if (Entity.ActiveInHierarchy)
        {
            StartJitter();
        }
    }

    /// <summary>The pupil back at the centre, facing its look target.</summary>
    public void ResetPupilPosition()
    {
        if (diskAnchor.Exists())
        {
            diskAnchor!.LocalPosition = diskAnchor.LocalPosition with { X = 0 };
        }

        if (Player.player is { } player && player.Exists())
        {
            Entity.EulerAngles = Entity.EulerAngles with { Z = GetIrisPupilTarget() };
        }
    }

    /// <summary>Asleep again, at the fixed reset size.</summary>
    public void Reset()
    {
        StopMostCoroutines();
        ResetPupilPosition();
        pupilQuickReset = false;
        secondTarget = false;
        lookAtTargetInstead = false;
        isAwake = false;
        isWakingUp = false;
        jitterPupil = false;
        lookAtPlayer = false;
        irisTarget = Vector2.Zero;
        SetPupilScale(ResetPupilSize);
        pupilIsNormalSize = true;
    }

    /// <summary>The look angle in degrees, counter-clockwise from +x, in 0..360; 0 without a player.</summary>
    public float GetIrisPupilTarget()
    {
        if (Player.player is not { } player || !player.Exists())
        {
            return 0;
        }

        var target = lookAtTargetInstead && directedTarget.Exists() ? directedTarget!.Position : player.Entity.Position;
        var own = Entity.Position;
        var v = new Vector2(target.X - own.X, target.Y - own.Y);
        if (v == Vector2.Zero)
        {
            return 0;
        }

        v = Vector2.Normalize(v);
        var a = MathF.Acos(Math.Clamp(v.X, -1, 1)) * 57.29578f;
        return target.Y - own.Y >= 0 ? a : 360 - a;
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public RoutineHandle Delay(double seconds, Action action) => Waiter.Start(this, seconds, action);

    protected override void OnWake()
    {
        audioSources = AudioSourcePool.On(Entity);
        localSoundConfig = SoundConfig.config?.orb;
        if (diskAnchor.Exists())
        {
            normDist = diskAnchor!.LocalPosition.X;
        }

        if (pupilDisk.Exists())
        {
            standardPupilSize = pupilDisk!.LocalScale.X;
        }

        ResetPupilPosition();
        StartJitter();
    }

    protected override void OnStart() => sceneSounds = Entity.Root.Get<SceneSounds>();

    protected override void OnStep()
    {
        if (!isAwake)
        {
            return;
        }

        var dt = (float)World.Clock.DeltaTime;
        if (isWakingUp)
        {
            if (diskAnchor.Exists())
            {
                var x = diskAnchor!.LocalPosition.X + (dt * wakeUpSpeed);
                if (x >= normDist)
                {
                    x = normDist;
                    isWakingUp = false;
                    jitterPupil = true;
                    lookAtPlayer = true;
                }

                diskAnchor.LocalPosition = diskAnchor.LocalPosition with { X = x };
            }
            else
            {
                isWakingUp = false;
            }

            return;
        }

        if (pupilQuickReset)
        {
            QuickReset(dt);
            return;
        }

        DriftIris(dt);
        if (lookAtPlayer)
        {
            Turn(dt);
        }
    }

    private void QuickReset(float dt)
    {
        if (pupilIsNormalSize || !pupilDisk.Exists())
        {
            pupilQuickReset = false;
            return;
        }

        var scale = pupilDisk!.LocalScale;
        scale.X -= 0.8f * dt;
        scale.Y -= 0.8f * dt;
        pupilDisk.LocalScale = scale;
        if (scale.X - MathF.Abs(standardPupilSize) < 0.05f)
        {
            SetPupilScale(standardPupilSize);
            pupilQuickReset = false;
            pupilIsNormalSize = true;
        }
    }

    private void DriftIris(float dt)
    {
        if (!irisDiskAnchor.Exists())
        {
            return;
        }

        var position = irisDiskAnchor!.LocalPosition;
        var goal = new Vector3(irisTarget.X, irisTarget.Y, position.Z);
        var delta = goal - position;
        var distance = delta.Length();
        var step = 3.5f * dt;
        var next = distance <= step || distance == 0 ? goal : position + (delta * (step / distance));
        if (next == position && !secondTarget)
        {
            secondTarget = true;
            irisTarget *= 0.65f;
        }
        else
        {
            irisDiskAnchor.LocalPosition = next;
        }
    }

    private void Turn(float dt)
    {
        var angles = Entity.EulerAngles;
        var d = GetIrisPupilTarget() - angles.Z;
        if (d is < -180 or > 180)
        {
            d = -d;
        }

        float rate = d switch
        {
            > 40 => 40,
            < -40 => -40,
            > 0 and < 20 => 20,
            < 0 and > -20 => -20,
            _ => d,
        };
        Entity.EulerAngles = angles with { Z = angles.Z + (rate * dt) };
    }

    private void StartJitter()
    {
        if (Entity.ActiveInHierarchy)
        {
            StartRoutine(JitterPupil(), nameof(JitterPupil));
        }
    }

    private IEnumerator<Wait> JitterPupil()
    {
        while (true)
        {
            if (jitterPupil)
            {
                secondTarget = false;
                irisTarget = World.Random.InsideUnitDisc() / 4;
                if (audioSources.Exists() && localSoundConfig is { } sounds)
                {
                    SoundConfig.play(audioSources!.GetIdle(), sounds.eyeTwitch, SoundPriority.Default, sceneSounds);
                }
            }
            else
            {
                irisTarget = Vector2.Zero;
            }

            yield return Wait.Seconds(World.Random.Value());
        }
    }

    private IEnumerator<Wait> IrisRotatorPupilEnlarger(float size)
    {
        while (pupilDisk.Exists())
        {
            yield return Wait.Seconds(0.01);
            var scale = pupilDisk!.LocalScale;
            float step;
            if (irisDisk.Exists())
            {
                var turn = size > scale.X ? -irisRotationSpeed : irisRotationSpeed;
                irisDisk!.EulerAngles = irisDisk.EulerAngles with { Z = irisDisk.EulerAngles.Z + turn };
            }

            step = size > scale.X ? 0.01f : -0.01f;
            if (MathF.Abs(size - scale.X) > size / 100)
            {
                pupilDisk.LocalScale = scale with { X = scale.X + step, Y = scale.Y + step };
                continue;
            }

            if (irisAudioSource.Exists())
            {
                irisAudioSource!.Stop();
            }

            SetPupilScale(size);
            if (size == standardPupilSize)
            {
                pupilIsNormalSize = true;
            }

            yield break;
        }
    }

    private void StartIrisSound()
    {
        if (irisAudioSource.Exists() && localSoundConfig is { } sounds)
        {
            irisAudioSource!.Loop = true;
            SoundConfig.play(irisAudioSource, sounds.irisRotate, SoundPriority.Default, sceneSounds);
        }
    }

    private void SetPupilScale(float size)
    {
        if (pupilDisk.Exists())
        {
            pupilDisk!.LocalScale = pupilDisk.LocalScale with { X = size, Y = size };
        }
    }

    private void SpawnWalker()
    {
        if (!voltWalkerPrefab.Exists() || !spawnTarget.Exists())
        {
            return;
        }

        World.Instantiate(voltWalkerPrefab!, spawnTarget!.Position, voltWalkerPrefab!.Rotation, Entity.Root);
    }
}
