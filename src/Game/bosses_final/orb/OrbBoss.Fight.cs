/*
 * Runs the guardian's fight from its wake-up to the loss of its last life. StartBossFight queues
 * the opening steps as delayed actions, ending with the eye opening and a first beam. Every lost
 * shield piece then cancels what is pending and queues another beam, until the last one moves the
 * fight to stage 2 and the mega beam charge. While the body can receive charge, staff contact
 * raises currentCharge, and passing the limit leads through OnEyeFullCharge and stage 3 to
 * LoseLife. BuildActions must run before any of this, because the delayed steps are delegates it
 * creates.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.BossesFinal;

public partial class OrbBoss
{
    private const string EyeShieldOpenClip = "eyeShieldOpen";
    private const string EyeLidsCloseHurtClip = "eyeLidsCloseHurt";
    private const string SidePushersClip = "SidePushers";
    private const string QuakeLoopingClip = "QuakeLooping";
    private const float FullCharge = 50;
    private const double ShakeStopDelay = 0.15;

    /// <summary>
    /// Filled by BuildActions and handed to Delay with the null check suppressed, so starting the
    /// fight before they are built would pass null.
    /// </summary>
    private Action? openEyeShield;
    private Action? startWobble;
    private Action? wobbleBack;
    private Action? endWobble;
    private Action? eyeOpens;
    private Action? firstBeam;
    /// <summary>
    /// Indexed by beam number. It is empty until BuildActions runs, and the clamp in
    /// ShieldPieceExploded throws on an empty array because its upper bound would be -1.
    /// </summary>
    private Action[] beamAttacks = [];

    // The shake ends 0.15 s after the last staff contact; a deadline instead of a restarted routine keeps the
    // physics-step contact free of allocation, and stopping the timed routines clears it.
    private bool shakeStopPending;
    /// <summary>
    /// Game time at which the shake is due to end; it only has meaning while shakeStopPending is
    /// true.
    /// </summary>
    private double shakeStopAt;

    /// <summary>Starts the fight unless it is starting, running or the eye is opening.</summary>
    public void TryStart()
    {
        // The tests cover successive phases: starting is set as soon as the fight begins, while
        // bossActive only turns true in EyeOpens, after the shield clip has run its length.
        if (bossActive || starting || (eyeShield.Exists() && eyeShield!.IsPlayingClip(EyeShieldOpenClip)))
        {
            return;
        }

        StartBossFight();
    }

    /// <summary>The fight start: the arena wakes, the shield opens and the first beam follows.</summary>
    public void StartBossFight()
    {
        // The check sits here as well as in TryStart's path because this method is public and can
        // be called directly.
        if (dead)
        {
            return;
        }

        starting = true;
        if (OrbBlackout.instance is { } blackout)
        {
            blackout.StartFight();
        }

        if (secondaryMusicController.Exists())
        {
            secondaryMusicController!.FadeInSecondaryMusic();
        }

        Play(localSoundConfig?.WakeUp);
        PlayClip(gorb, "gorbAwaken");
        PlayClip(magnetArms, "magnetArmsAwaken");
        PlayClip(gorbIdleParent, "gorbIdle");
        PlayClip(blackOverlay, "gorb light fade in");
        CameraController.StartShakeScreen();
        StaticMagnetsTurnOn();
        for (var i = 0; i < eyeStaffRecievers.Length; i++)
        {
            if (eyeStaffRecievers[i].Exists())
            {
                eyeStaffRecievers[i].StartBossFight();
            }
        }

        // Stage 1 matches neither branch of SetStage, so this call only turns both beams off.
        SetStage(1);
        // Must be false by the time the actions queued below come due, since Guarded drops an
        // action whenever this flag is set.
        resetting = false;
        // The delays all count from this moment, not from one another: the shield opens at 0.5 s,
        // the wobble starts at 1.4 s, reverses at 2.1 s and ends at 2.8 s.
        Delay(0.5, openEyeShield!);
        Delay(1.4, startWobble!);
        Delay(1.4 + 0.7, wobbleBack!);
        Delay(1.4 + 1.4, endWobble!);
        Delay(ClipLength(eyeShield, EyeShieldOpenClip), eyeOpens!);
    }

    /// <summary>One shield piece fewer: a half turn and the next beam, or the mega beam after the last.</summary>
    public void ShieldPieceExploded()
    {
        // StopTimedRoutines below cancels a pending endWobble, so a wobble still in progress has
        // to be ended by hand or its flag and speed would stay set.
        if (rotateShieldPreBoss)
        {
            EndWobble();
        }

        StopTimedRoutines();
        ResetEyeBeam();
        Emit(smokeParticles);
        shieldPiecesLeft--;
        if (shieldPiecesLeft <= 0)
        {
            StopTimedRoutines();
            Play(localSoundConfig?.frameRotateStop);
            StopSource(frameRotationSource);
            rotateShield = false;
            if (pupil.Exists())
            {
                pupil!.StopMostCoroutines();
                pupil.jitterPupil = true;
            }

            scleraMovementSpeed = originalScleraSpeed;
            SetStage(2);
        }
        else
        {
            PlayClip(gorb, "DamageShake");
            rotateShield = true;
            outerShieldRotate = false;
            // Half a turn per lost piece, wrapped only above 360: from 0 the target goes to 180,
            // then 360, then 540 becomes 180 again.
            var z = eyeShieldRotTarget.Z + 180;
            eyeShieldRotTarget = eyeShieldRotTarget with { Z = z > 360 ? z - 360 : z };
        }

        CameraController.StartShakeScreen();
        PlayClip(magnetArms, "magnetArmsShake");
        PlayClip(eyeShield, EyeLidsCloseHurtClip);
        if (shieldPiecesLeft > 0)
        {
            // Halves the remaining pieces and rounds down to pick the beam: 1 left gives 0, 2 or 3
            // give 1, 4 or 5 give 2, and larger counts are clamped to 2.
            var n = (int)(shieldPiecesLeft * 0.25f * 2);
            // Queued after the StopTimedRoutines call above, which would otherwise cancel it; the
            // wait lets the hurt clip finish before the beam.
            Delay(ClipLength(eyeShield, EyeLidsCloseHurtClip), beamAttacks[Math.Clamp(n, 0, beamAttacks.Length - 1)]);
        }
    }

    /// <summary>Plays the shield piece explosion sound.</summary>
    public void ShieldPieceExplosionSound() => Play(localSoundConfig?.eyeShieldExplode);

    /// <summary>Plays the eyelids opening.</summary>
    public void EyelidsOpenSound() => Play(localSoundConfig?.eyelidsOpen);

    /// <summary>Plays the eyelids closing.</summary>
    public void EyelidsCloseSound() => Play(localSoundConfig?.eyelidsClose);

    /// <summary>Plays the floor kill field charging.</summary>
    public void FloorKillfieldOnlineSound() => Play(localSoundConfig?.floorKillfieldCharge);

    /// <summary>Plays the floor kill field going off.</summary>
    public void FloorKillfieldOfflineSound() => Play(localSoundConfig?.floorKillfieldOff);

    /// <summary>Plays the electrical explosion.</summary>
    public void ElectricalExplosionSound() => Play(localSoundConfig?.electricalExplosion);

    /// <summary>An animation event: the camera quake restarts with the shake particles.</summary>
    public void SetDebrisLevel(int level)
    {
        // Stopping first makes the quake start over even if one is already running. The level
        // passed by the event is not read.
        CameraController.StopShakeScreen();
        CameraController.StartShakeScreen();
        Emit(shakeParticles);
    }

    /// <summary>An animation event: the eyelids close.</summary>
    public void CloseEyeLids() => PlayClip(eyeShield, "eyeLidsClose");

    /// <summary>The eyelids open.</summary>
    public void OpenEyeLids() => PlayClip(eyeShield, "eyeLidsOpen");

    /// <summary>An animation event: the pupil back to the centre.</summary>
    public void ResetLookAtPosition()
    {
        if (pupil.Exists())
        {
            pupil!.ResetPupilPosition();
        }
    }

    /// <summary>An animation event: the side pushers vanish.</summary>
    public void ResetSidePushers() => ShowSidePushers(false);

    /// <summary>An animation event without effect.</summary>
    public void OnBossDie()
    {
    }

    /// <summary>An animation event without effect.</summary>
    public void DetachArms()
    {
    }

    /// <summary>Resets the player's camera look.</summary>
    public void ResetPlayerLook() => PlayerInputController.controller?.ResetCameraLook();

    /// <summary>Alpha of the body overlay's tint.</summary>
    public void SetMainChargeAlpha(float alpha) => SetTint(mainBodyChargeOverlay, alpha);

    /// <summary>Turns both beams off, then enters the stage.</summary>
    public void SetStage(int stage)
    {
        ResetEyeBeam();
        ResetEyeMegaBeam();
        if (stage == 2)
        {
            SetEmission(chargeSmoke, false);
            // Done before the charge starts, because stopping routines afterwards would also
            // cancel anything the charge had queued.
            StopTimedRoutines();
            PlayClip(eyeShield, "eyeLidsOpen");
            StartMegaBeamCharge();
        }
        else if (stage == 3)
        {
            LoseLife();
        }
    }

    /// <summary>The eye is fully charged: a life is lost.</summary>
    public void OnEyeFullCharge()
    {
        // Closes OnTriggerStay to further contact, so one full charge costs one life;
        // currentCharge is not lowered here and would still be over the limit on the next contact.
        mainBodyCanRecieve = false;
        if (eyeBeam.Exists())
        {
            eyeBeam!.SetActive(false);
        }

        StopTimedRoutines();
        // StopTimedRoutines only drops the shake's deadline, so the camera, particles and body
        // clip are brought to rest explicitly.
        StopShake();
        StopSource(beamSoundSource);
        Play(localSoundConfig?.gettingDamaged);
        if (pupil.Exists())
        {
            pupil!.StopMostCoroutines();
            pupil.jitterPupil = true;
        }

        SetStage(3);
    }

    /// <summary>The shake of a charged eye ends.</summary>
    public void StopShake()
    {
        shakeStopPending = false;
        CameraController.controller?.CameraClips?.CrossFade("QuakeRotationReset", 0.1);
        SetEmission(loopingHurtParticles, false);
        PlayClip(gorb, "orbBossReset");
    }

    /// <summary>Stops every timed routine of the guardian: pending delayed actions, beam loops and crash sounds.</summary>
    public void StopTimedRoutines()
    {
        // Cancels everything queued so far, so a caller that wants a later step must queue it
        // after this call, as ShieldPieceExploded and FallBegins do.
        StopAllRoutines();
        shakeStopPending = false;
    }

    /// <summary>
    /// Charges the eye while a staff hand stays in the trigger; contact counts only while
    /// mainBodyCanRecieve is set.
    /// </summary>
    protected override void OnTriggerStay(TriggerReport report)
    {
        if (!mainBodyCanRecieve || report.OtherEntity.Get<StaffChargeHand>() is not { } hand)
        {
            return;
        }

        shakeStopPending = true;
        // Each contact pushes the deadline forward, so the shake lasts as long as contacts come
        // less than 0.15 s apart.
        shakeStopAt = World.Clock.GameTime + ShakeStopDelay;
        // Contact repeats, so the clip is started only when it is not already playing; otherwise
        // it would restart at each contact.
        if (gorb.Exists() && !gorb!.IsPlayingClip("DamageLoop"))
        {
            PlayClip(gorb, "DamageLoop");
        }

        var cameraClips = CameraController.controller?.CameraClips;
        if (cameraClips is not null && !cameraClips.IsPlayingClip(QuakeLoopingClip))
        {
            cameraClips.Play(QuakeLoopingClip);
            if (loopingHurtParticles.Exists())
            {
                // Placed at the hand only when the quake clip starts, so the particles do not
                // follow the hand during a continuous contact.
                loopingHurtParticles!.Entity.Position = hand.Entity.Position;
                loopingHurtParticles.EmissionEnabled = true;
            }
        }

        var factor = testMode && World.Platform.IsEditor ? 1f : 0.2f;
        // With a multiplier of 1 this adds 0.2 * 150 = 30 per second, so a charge from zero passes
        // 50 after about 1.7 s; test mode in the editor adds 150 per second and needs about a
        // third of a second.
        currentCharge += (float)World.Clock.DeltaTime * factor * eyeChargeMultiplier * 150;
        SetEmission(chargeSmoke, true);
        if (currentCharge > FullCharge)
        {
            OnEyeFullCharge();
        }
    }

    private void LoseLife()
    {
        ResetEyeMegaBeam();
        PlayClip(eyeShield, EyeLidsCloseHurtClip);
        if (magnetArms.Exists())
        {
            PlayClip(magnetArms, "magnetArmsShake");
            if (magnetArms!.Has("magnetArmsDown"))
            {
                magnetArms.PlayQueued("magnetArmsDown");
            }
        }

        // The switch uses the count before the loss: 3 breaks the first cable, 2 the second, and 1
        // is the final life.
        var before = livesLeft;
        livesLeft--;
        var sparks = OrbSparkController.controller;
        switch (before)
        {
            case 3:
                CameraController.StartShakeScreen();
                Emit(shakeParticles);
                PlayClip(sidePusherObject, SidePushersClip);
                PlayDefault(cable1);
                PlayClip(gorb, "LostCable1");
                PlayDefault(sparkExplosionLeft);
                ElectricalExplosionSound();
                sparks?.SparkOn(1);
                break;
            case 2:
                CameraController.StartShakeScreen();
                Emit(shakeParticles);
                PlayDefault(cable2);
                PlayClip(gorb, "LostCable2");
                PlayDefault(sparkExplosionRight);
                ElectricalExplosionSound();
                sparks?.SparkOn(2);
                break;
            // The third cable and its explosion are not played here; CableMidBreak does that when
            // its animation event fires.
            case 1:
                StaticMagnetsTurnOff();
                CameraController.StartShakeScreen();
                Emit(shakeParticles);
                PlayClip(gorb, "LostCable3");
                sparks?.SparkOn(3);
                // Divides the current speed in place; ShieldPieceExploded sets it back to
                // originalScleraSpeed when the last piece goes.
                scleraMovementSpeed /= 3.5f;
                for (var i = 0; i < colliderStates.Count; i++)
                {
                    if (colliderStates[i].collider.Exists())
                    {
                        colliderStates[i].collider!.Enabled = false;
                    }
                }

                break;
        }

        // After the final life no floor attack follows, and the animation events take over with
        // the breaking floor and the fall.
        if (livesLeft != 0)
        {
            FloorKillfieldAttack();
        }
    }

    /// <summary>
    /// Creates the delegates once so that Delay can reuse them, each wrapped in Guarded; entry i of
    /// beamAttacks fires BeamAttack(i).
    /// </summary>
    private void BuildActions()
    {
        openEyeShield = () => Guarded(OpenEyeShield);
        startWobble = () => Guarded(StartWobble);
        wobbleBack = () => Guarded(WobbleBack);
        endWobble = () => Guarded(EndWobble);
        eyeOpens = () => Guarded(EyeOpens);
        firstBeam = () => Guarded(FirstBeam);
        beamAttacks = [() => Guarded(() => BeamAttack(0)), () => Guarded(() => BeamAttack(1)), () => Guarded(() => BeamAttack(2))];
        BuildAttackActions();
        BuildFallActions();
    }

    /// <summary>
    /// The flag is read when the action comes due, not when it was queued, and an action that meets
    /// a reset is dropped rather than postponed.
    /// </summary>
    private void Guarded(Action action)
    {
        if (!resetting)
        {
            action();
        }
    }

    private void OpenEyeShield() => PlayClip(eyeShield, EyeShieldOpenClip);

    private void StartWobble()
    {
        rotateShieldPreBoss = true;
        var angles = eyeShieldRoot.Exists() ? eyeShieldRoot!.EulerAngles : Vector3.Zero;
        // Aims half a turn past the current angle, for example from 20 to 200; a missing root
        // counts as angle zero.
        eyeShieldRotTarget = angles with { Z = angles.Z + 180 };
        shieldRotateSpeed = 50;
    }

    /// <summary>
    /// Only the sign of the speed changes; the target set by StartWobble stays.
    /// </summary>
    private void WobbleBack() => shieldRotateSpeed = -50;

    private void EndWobble()
    {
        shieldRotateSpeed = 30;
        rotateShieldPreBoss = false;
        StopSource(frameRotationSource);
        eyeShieldRotTarget = Vector3.Zero;
    }

    private void EyeOpens()
    {
        canMoveSclera = true;
        bossActive = true;
        if (pupil.Exists())
        {
            pupil!.ResetPupilPosition();
            pupil.isAwake = true;
            pupil.isWakingUp = true;
        }

        Delay(3, firstBeam!);
    }

    private void FirstBeam()
    {
        // Editor-only shortcut that skips the beam fight and goes straight to the last life.
        if (startAtFall && World.Platform.IsEditor)
        {
            StartAtFall();
            return;
        }

        BeamAttack(2);
    }

    private void StartAtFall()
    {
        for (var i = 0; i < eyeStaffRecievers.Length; i++)
        {
            if (eyeStaffRecievers[i].Exists())
            {
                eyeStaffRecievers[i].Explode();
            }
        }

        // With one life left, OnEyeFullCharge takes LoseLife's final case and brings the count to
        // 0. The cases for the first two lives are skipped, so their cables and the side pushers
        // are played here.
        livesLeft = 1;
        PlayClip(sidePusherObject, SidePushersClip);
        PlayDefault(cable1);
        PlayDefault(cable2);
        OnEyeFullCharge();
        FakeGoToFall();
    }
}
