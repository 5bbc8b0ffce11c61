using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Presentation;

namespace Brassholm.BossesFinal;

public partial class OrbBoss
{
    private const double BeamRest = 1.57;
    private const string MegaBeamClip = "MegaBeam";

    private readonly List<Attractor> attractorScratch = [];
    private readonly List<Collider> tangibilityScratch = [];
    private readonly List<Drawable> visibilityScratch = [];
    private Action? megaBeamFire;

    /// <summary>Turns the shield's Euler angles towards the target at <see cref="shieldRotateSpeed"/> degrees per second.</summary>
    public void RotateShield()
    {
        if (frameRotationSource.Exists() && !frameRotationSource!.IsPlaying)
        {
            frameRotationSource.Loop = true;
            if (localSoundConfig is { } sounds)
            {
                SoundConfig.play(frameRotationSource, sounds.frameRotateLoop, SoundPriority.Default, sceneSounds);
            }
        }

        if (!eyeShieldRoot.Exists())
        {
            return;
        }

        // The engine reads Euler angles back in [0, 360): each one is taken on the target's side of the circle first,
        // so a turn to 360 does not see its last step read back as 0 and start another round.
        var target = eyeShieldRotTarget;
        var current = Unwrapped(eyeShieldRoot!.EulerAngles, target);
        var next = MoveTowards(current, target, shieldRotateSpeed * (float)World.Clock.DeltaTime);
        eyeShieldRoot.EulerAngles = next;
        if (rotateShield && MathF.Abs(DeltaAngle(next.Z, target.Z)) < 1)
        {
            rotateShield = false;
            StopSource(frameRotationSource);
            Play(localSoundConfig?.frameRotateStop);
        }
    }

    /// <summary>Switches every arena magnet on with a flicker, each after its own 0.5 to 1.17 s.</summary>
    public void StaticMagnetsTurnOn() => FlickerMagnets(on: true);

    /// <summary>Switches every arena magnet off with a flicker, and sets the arms' lightning going.</summary>
    public void StaticMagnetsTurnOff()
    {
        FlickerMagnets(on: false);
        Delay(0.3, () =>
        {
            for (var i = 0; i < lightningOverlayArms.Length; i++)
            {
                var arm = lightningOverlayArms[i];
                Delay(World.Random.Value() * 0.2, () => PlayDefault(arm));
            }
        });
    }

    /// <summary>Every arena magnet off at once.</summary>
    public void StaticMagnetsReset()
    {
        for (var i = 0; i < flippableMagnets.Length; i++)
        {
            flippableMagnets[i]?.TurnOff();
        }
    }

    /// <summary>The eye beam loop: it burns 3.1 s and rests <paramref name="delay"/> + 1.57 s, over and over.</summary>
    public void BeamAttack(int delay)
    {
        ResetEyeBeam();
        if (eyeBeam.Exists())
        {
            eyeBeam!.SetActive(true);
        }

        PlayClip(eyeBeamAnim, "fadeInBeam");
        if (pupil.Exists())
        {
            pupil!.MakePupilLarger();
            pupil.jitterPupil = false;
        }

        scleraMovementSpeed *= 0.33f;
        BeamFadeInn();
        StartRoutine(BeamLoop(delay), Waiter.RoutineName);
    }

    /// <summary>Fades the eye beam in by 0.015 alpha every 0.02 s, then makes it solid and lethal.</summary>
    public void BeamFadeInn() => StartRoutine(BeamFade(), nameof(BeamFadeInn));

    /// <summary>The eye beam off, clear and harmless, so the next one fades in again; its sound fading out.</summary>
    public void ResetEyeBeam()
    {
        if (eyeBeam.Exists())
        {
            eyeBeam!.SetActive(false);
            if (eyeBeam.Get<Drawable>() is { } renderer)
            {
                var material = renderer.Material;
                material.Color = material.Color with { A = 0 };
            }

            if (eyeBeam.Get<Collider>() is { } collider)
            {
                collider.Enabled = false;
            }
        }

        SoundConfig.fade_out(Entity, beamSoundSource);
    }

    /// <summary>An animation event of the fall: only the eye beam off.</summary>
    public void BeamAttackFalling(float delay) => ResetEyeBeam();

    /// <summary>Stage 2: the outer ring spins up and the mega beam charges.</summary>
    public void StartMegaBeamCharge()
    {
        outerShieldRotate = true;
        shieldRotateSpeed = 1;
        if (audioSources.Exists())
        {
            spinningAttackSource = audioSources!.GetIdle();
            if (localSoundConfig is { } sounds)
            {
                SoundConfig.play(spinningAttackSource, sounds.spinningAttack, SoundPriority.Default, sceneSounds);
            }
        }

        PlayClip(gorb, "ChargeMegaBeam");
    }

    /// <summary>An animation event of the charge.</summary>
    public void MegaBeamChargeUpSound() => Play(localSoundConfig?.superBeamChargeUp);

    /// <summary>An animation event of the charge: the body kills.</summary>
    public void TurnOnMainBodyKillZone()
    {
        if (mainBodyKillZone.Exists())
        {
            mainBodyKillZone!.Enabled = true;
        }
    }

    /// <summary>An animation event of the charge: the mega beam fires 0.5 s later.</summary>
    public void MegaBeamAttack() => Delay(0.5, megaBeamFire!);

    /// <summary>The mega beam is over: the spin-down, and 2 s later the outer ring bursts.</summary>
    public void EndMegaBeamCharge()
    {
        CameraController.controller?.CameraClips?.CrossFade("QuakeRotationReset", 0.1);
        PlayClip(gorb, "MegaBeamSpinDown");
        if (mainBodyKillZone.Exists())
        {
            mainBodyKillZone!.Enabled = false;
        }

        Delay(2, () => Guarded(BurstOuterRing));
    }

    /// <summary>The mega beam's reset clip; the eye beam off.</summary>
    public void ResetEyeMegaBeam()
    {
        PlayClip(eyeMegaBeam, "MegaBeamReset");
        if (eyeBeam.Exists())
        {
            eyeBeam!.SetActive(false);
        }
    }

    /// <summary>An animation event: the outer ring bursts without the mega beam.</summary>
    public void FakeGoToFall()
    {
        Play(localSoundConfig?.spinningPiecesFallOff);
        ThrowOuterPieces();
    }

    /// <summary>After a lost life: a turn of the shield, the beam again at 3.5 s and the eye open to charge at 3.9 s.</summary>
    public void FloorKillfieldAttack()
    {
        rotateShield = true;
        outerShieldRotate = false;
        var angles = eyeShieldRoot.Exists() ? eyeShieldRoot!.EulerAngles : Vector3.Zero;
        eyeShieldRotTarget = angles with { Z = angles.Z + 180 };
        Delay(1.5, () =>
        {
            Delay(2, () => Guarded(() =>
            {
                PlayClip(eyeShield, "eyeLidsOpen");
                BeamAttack(1);
            }));
            Delay(2.4, () => Guarded(() =>
            {
                rotateShield = false;
                StopSource(frameRotationSource);
                Play(localSoundConfig?.frameRotateStop);
                mainBodyCanRecieve = true;
                PlayClip(magnetArms, "magnetArmsUp");
            }));
        });
    }

    /// <summary>Enables or disables every renderer in the target and its children.</summary>
    public void SetVisibility(Entity? target, bool state)
    {
        if (!target.Exists())
        {
            return;
        }

        target!.GetAllInChildren(visibilityScratch, includeInactive: true);
        for (var i = 0; i < visibilityScratch.Count; i++)
        {
            visibilityScratch[i].Enabled = state;
        }
    }

    /// <summary>Enables or disables every collider in the target and its children.</summary>
    public void SetTangibility(Entity? target, bool state)
    {
        if (!target.Exists())
        {
            return;
        }

        target!.GetAllInChildren(tangibilityScratch, includeInactive: true);
        for (var i = 0; i < tangibilityScratch.Count; i++)
        {
            tangibilityScratch[i].Enabled = state;
        }
    }

    /// <summary>Every magnet in the target and its children positive, or neutral.</summary>
    public void SetMagnets(Entity? target, bool state)
    {
        if (!target.Exists())
        {
            return;
        }

        target!.GetAllInChildren(attractorScratch, includeInactive: true);
        for (var i = 0; i < attractorScratch.Count; i++)
        {
            attractorScratch[i].SetCharge(state ? Framework.Charge.Positive : Framework.Charge.Neutral);
        }
    }

    private void BuildAttackActions() => megaBeamFire = () => Guarded(FireMegaBeam);

    private void FlickerMagnets(bool on)
    {
        for (var i = 0; i < flippableMagnets.Length; i++)
        {
            var magnet = flippableMagnets[i];
            if (magnet is null)
            {
                continue;
            }

            var wait = (World.Random.Value() / 1.5) + 0.5;
            Delay(wait, () =>
            {
                Play(localSoundConfig?.magnetTurnOn);
                Switch(magnet, on);
                Delay(0.1, () =>
                {
                    Switch(magnet, !on);
                    Delay(0.2, () => Switch(magnet, on));
                });
            });
        }
    }

    private static void Switch(FlippableAttractor magnet, bool on)
    {
        if (on)
        {
            magnet.TurnOn();
        }
        else
        {
            magnet.TurnOff();
        }
    }

    private IEnumerator<Wait> BeamLoop(int delay)
    {
        yield return Wait.Seconds(0.1);
        if (resetting)
        {
            yield break;
        }

        if (beamSoundSource.Exists() && localSoundConfig is { } sounds)
        {
            SoundConfig.play(beamSoundSource, sounds.beam, SoundPriority.Default, sceneSounds);
        }

        yield return Wait.Seconds(3);
        if (resetting)
        {
            yield break;
        }

        if (pupil.Exists())
        {
            pupil!.lookAtPlayer = true;
        }

        scleraMovementSpeed = originalScleraSpeed;
        ResetEyeBeam();
        if (pupil.Exists())
        {
            pupil!.MakePupilSmaller();
            pupil.jitterPupil = true;
        }

        yield return Wait.Seconds(delay + BeamRest);
        if (!resetting)
        {
            BeamAttack(delay);
        }
    }

    private IEnumerator<Wait> BeamFade()
    {
        var renderer = eyeBeam.Exists() ? eyeBeam!.Get<Drawable>() : null;
        if (renderer is null)
        {
            yield break;
        }

        var material = renderer.Material;
        while (true)
        {
            material.Color = material.Color with { A = material.Color.A + 0.015f };
            yield return Wait.Seconds(0.02);
            if (material.Color.A >= 0.5f)
            {
                material.Color = material.Color with { A = 1 };
                if (eyeBeam.Exists() && eyeBeam!.Get<Collider>() is { } collider)
                {
                    collider.Enabled = true;
                }

                yield break;
            }
        }
    }

    private void FireMegaBeam()
    {
        ResetEyeMegaBeam();
        PlayClip(CameraController.controller?.CameraClips, QuakeLoopingClip);
        var megaClips = eyeMegaBeam.Exists() ? eyeMegaBeam!.Get<PropertyClipPlayer>() : null;
        if (eyeMegaBeam.Exists())
        {
            eyeMegaBeam!.SetActive(true);
        }

        PlayClip(megaClips, MegaBeamClip);
        HapticsBrassholm.Instance?.OnFire(20000);
        if (pupil.Exists())
        {
            pupil!.MakePupilLarger();
            pupil.jitterPupil = false;
        }

        if (beamSoundSource.Exists() && localSoundConfig is { } sounds)
        {
            SoundConfig.play(beamSoundSource, sounds.superBeam, SoundPriority.Default, sceneSounds);
        }

        scleraMovementSpeed *= 0.33f;
        var length = ClipLength(megaClips, MegaBeamClip);
        ConsoleUtility.CustomRumble((float)length, 0.2f, 0.5f);
        Delay(length, () => Guarded(MegaBeamOver));
    }

    private void MegaBeamOver()
    {
        SoundConfig.fade_out(Entity, beamSoundSource);
        EndMegaBeamCharge();
        if (pupil.Exists())
        {
            pupil!.lookAtPlayer = true;
        }

        scleraMovementSpeed = originalScleraSpeed;
        ResetEyeMegaBeam();
        if (pupil.Exists())
        {
            pupil!.MakePupilSmaller();
            pupil.jitterPupil = true;
        }

        OpenEyeLids();
        Delay(2.57, beamAttacks[1]);
    }

    private void BurstOuterRing()
    {
        if (gorb.Exists())
        {
            gorb!.Stop();
        }

        mainBodyCanRecieve = true;
        outerShieldRotate = false;
        shieldRotateSpeed = 30;
        Play(localSoundConfig?.gettingDamaged);
        Play(localSoundConfig?.spinningPiecesFallOff);
        PlayClip(gorb, "DamageShake");
        ThrowOuterPieces();
    }

    private void ThrowOuterPieces()
    {
        var centre = eyeShieldOuterRoot.Exists() ? eyeShieldOuterRoot!.Position : Entity.Position;
        for (var i = 0; i < outerLayerPieces.Length; i++)
        {
            var piece = outerLayerPieces[i];
            if (piece?.rigidbody is not { } body || !body.Exists())
            {
                continue;
            }

            body.Kind = BodyKind.Dynamic;
            body.UseGravity = true;
            var point = piece.forcePoint.Exists() ? piece.forcePoint!.Position : body.Entity.Position;
            var push = (point - centre) * outerLayerExplosionForce / 150;
            body.AddForce(new Vector2(push.X, push.Y), ForceMode.Impulse);
            var particles = piece.particles;
            Delay(0.3, () => Emit(particles));
            Delay(4, () =>
            {
                if (body.Exists())
                {
                    body.Entity.SetActive(false);
                }
            });
        }
    }

    private void SpinOuterRing(float dt)
    {
        if (electricOrbAnimation.Exists() && !electricOrbAnimation!.IsPlaying)
        {
            PlayDefault(electricOrbAnimation);
        }

        if (eyeShieldOuterRoot.Exists())
        {
            var angles = eyeShieldOuterRoot!.EulerAngles;
            eyeShieldOuterRoot.EulerAngles = MoveTowards(angles, angles with { Z = angles.Z + 180 }, shieldRotateSpeed * dt);
        }
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360;
        if (d > 180)
        {
            d -= 360;
        }
        else if (d <= -180)
        {
            d += 360;
        }

        return d;
    }

    private static Vector3 Unwrapped(Vector3 angles, Vector3 target) =>
        new(target.X + DeltaAngle(target.X, angles.X), target.Y + DeltaAngle(target.Y, angles.Y), target.Z + DeltaAngle(target.Z, angles.Z));
}
