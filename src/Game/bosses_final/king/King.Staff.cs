/*
 * Handles the staff striking the King, from the first hit through to his death. A hit from the
 * front starts a deflection that leaves currentState alone, so that once StopDeflecting has played
 * the end clip, ResumeAfterDeflection can pick the interrupted attack up by that state. A hit from
 * behind costs a life during the bubble attack, but only breaks off a charge. While he deflects,
 * beamUpdate marks the beam as running, and FakeStaffRay builds the reflected beam from the stored
 * impact position, charge and angle. ResetBeam and ResetBeamAngle then undo this, the beam at once
 * and the angle later.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

public partial class King
{
    /// <summary>The deflection's first clip.</summary>
    public const string DeflectStartClip = "DeflectStart";

    /// <summary>The deflection's held pose, shown frame by frame by the beam's angle.</summary>
    public const string DeflectHoldPushClip = "DeflectHoldPush";

    /// <summary>The deflection's end.</summary>
    public const string DeflectEndClip = "DeflectEnd";

    /// <summary>A lost life.</summary>
    public const string KingHurtClip = "KingHurt";

    /// <summary>His death.</summary>
    public const string DeathClip = "Death";

    /// <summary>The impact blast's end.</summary>
    public const string ImpactDeflectEndClip = "Impact7DeflectEnd";

    /// <summary>The layers the deflected beam stops at: 0, 8, 9 and 12.</summary>
    public const int DeflectedBeamMask = 4865;

    /// <summary>The deflection's start angle in degrees.</summary>
    public const float StartDeflectAngle = -35;

    /// <summary>Degrees per second the deflected beam turns up.</summary>
    public const float DeflectTurnSpeed = 45;

    /// <summary>
    /// Each is created on first use by ??= and then reused, so a repeated Delay passes the same
    /// delegate instead of allocating a new one.
    /// </summary>
    private Action? afterDeflectEnd, afterHurt, afterChargeHurt;

    /// <summary>A staff hand entered one of his detectors: from the front he deflects; from behind it depends on what he does.</summary>
    public void HitByStaff(bool fromBack, Vector3 staffImpactPosition, Charge charge)
    {
        if (!canGetHit || currentState == State.Teleporting)
        {
            return;
        }

        // Closed before the branches so no further hit counts while this one is handled. The front
        // branch reopens it at once; after either hurt branch it stays shut until a later teleport
        // or attack start sets it again.
        canGetHit = false;
        if (!fromBack)
        {
            // With the back detector off he can't be hurt from behind while deflecting.
            // ResumeAfterDeflection turns it on again for the bubble states.
            SetActive(backDetector.Exists() ? backDetector!.Entity : null, false);
            // Halts the running attack, including the check of where the player is, which is why
            // the resume for BubbleActive has to start that check anew.
            StopAllRoutines();
            canGetHit = true;
            DeflectStaffAttack(staffImpactPosition, charge);
            return;
        }

        if (currentState is State.BubbleActive or State.BubbleSwordAttack)
        {
            SetCollider(swordKillZone, false);
            SetDetectors(false, false);
            // Lowered here, before the hurt clip, because AfterHurt reads the new count when the
            // clip ends: 3 becomes 2 and starts the music, 1 becomes 0 and he dies.
            livesLeft--;
            BurstBubble();
            StopAllRoutines();
            Play(localSoundConfig?.hitByStaffEffect);
            PlayWithElec(KingHurtClip);
            Delay(SpriteLength(KingHurtClip), afterHurt ??= AfterHurt);
            return;
        }

        // Being struck in a charge takes no life: livesLeft is untouched, and after the hurt clip
        // he goes into a bubble attack.
        if (currentState is State.ChargingMoving or State.ChargingEnding)
        {
            if (currentState == State.ChargingMoving)
            {
                KingBossFightManager.manager?.ChargeAttackFinnish();
            }

            // Swaps the charge's collision set for the standing one: body and normal kill zone on,
            // running blocker and running kill zone off.
            SetCollider(mainCol, true);
            SetCollider(killZone, true);
            SetActive(kingRunningBlinkBlocker, false);
            SetCollider(runningKillZone, false);
            SetDetectors(false, false);
            StopAllRoutines();
            Play(localSoundConfig?.hitByStaffEffect);
            PlayWithElec(KingHurtClip);
            Delay(SpriteLength(KingHurtClip), afterChargeHurt ??= AfterChargeHurt);
            return;
        }

        // No branch took the hit, so it is opened again; left shut, it would make him ignore the
        // hits that follow.
        canGetHit = true;
        World.Log.Error("Ended up in an else that should not be possible, state is " + currentState.ToString() + ", fromBack is True", Entity);
    }

    /// <summary>Stores where the staff beam strikes him.</summary>
    public void UpdateStaffPosition(Vector3 staffImpactPosition) => currentImpactPosition = staffImpactPosition;

    /// <summary>Starts or updates the deflection of a staff beam striking his front.</summary>
    public void DeflectStaffAttack(Vector3 impactPosition, Charge charge)
    {
        MoveDeflectorForward();
        currentImpactPosition = impactPosition;
        if (impactBlast.Exists())
        {
            // The blast sits 0.2 in front of the impact on the side he faces: an impact at x = 3
            // puts it at 3.2 facing right and at 2.8 facing left.
            var side = FacesRight ? 0.2f : -0.2f;
            impactBlast!.Entity.Position = new Vector3(impactPosition.X + side, impactPosition.Y + 0.1f, impactPosition.Z - 0.15f);
        }

        currentStaffCharge = charge;
        // Only the first call of a deflection plays the clip, the blast and the sound. Calls made
        // while beamUpdate is still true just refresh the position and charge, so the animation
        // doesn't restart.
        if (!beamUpdate)
        {
            PlayWithElec(DeflectStartClip);
            if (impactBlast.Exists() && impactBlast!.DefaultClip is { } blast)
            {
                impactBlast.Play(blast);
            }

            blockSoundSource = Play(localSoundConfig?.blockStaffFullSound);
        }

        beamUpdate = true;
    }

    /// <summary>The staff beam has left his front: the deflection ends and the attack resumes by what he was doing.</summary>
    public void StopDeflecting()
    {
        // Already ending: going on would restart the end clip and schedule the resumed attack a
        // second time.
        if (MainPlays(DeflectEndClip))
        {
            return;
        }

        if (elecSprite.Exists() && elecSprite!.DefaultClip is { } elecDefault)
        {
            elecSprite.ShowFrame(elecDefault, 0);
        }

        StopSource(blockSoundSource);
        beamUpdate = false;
        ResetDeflector();
        // The angle goes back only after a wait, whereas the beam itself is removed right away by
        // the next call.
        StartRoutine(ResetBeamAngle(), nameof(ResetBeamAngle));
        ResetBeam();
        if (impactBlast.Exists())
        {
            impactBlast!.Stop();
            impactBlast.Play(ImpactDeflectEndClip);
        }

        PlayWithElec(DeflectEndClip);
        Delay(SpriteLength(DeflectEndClip), afterDeflectEnd ??= ResumeAfterDeflection);
    }

    /// <summary>After 0.9 s the deflected beam's angle is back at its start.</summary>
    public IEnumerator<Wait> ResetBeamAngle()
    {
        yield return Wait.Seconds(0.9);
        beamUpdate = false;
        // The field and the origin are reset together, since FakeStaffRay sets the origin from the
        // field and would otherwise turn it back to the old angle.
        currentDeflectAngle = StartDeflectAngle;
        SetOriginAngle(StartDeflectAngle);
    }

    /// <summary>Removes the deflected beam and its lethal point.</summary>
    public void ResetBeam()
    {
        // Destroys the beam's parent when it has one, so that no empty holder stays behind, and
        // otherwise the beam's own entity.
        if (currentStaffBeam.Exists())
        {
            (currentStaffBeam!.parent.Exists() ? currentStaffBeam.parent! : currentStaffBeam.Entity).Destroy();
        }

        if (currentStaffMurderPoint.Exists())
        {
            currentStaffMurderPoint!.Destroy();
        }

        // Cleared so that the next deflection creates a new beam and lethal point rather than
        // reusing destroyed ones.
        currentStaffBeam = null;
        currentStaffMurderPoint = null;
    }

    /// <summary>Pushes the front detector forward.</summary>
    public void MoveDeflectorForward() => SetDetectorX(maxReflectorDistance);

    /// <summary>Puts the front detector back at rest.</summary>
    public void ResetDeflector() => SetDetectorX(minReflectorDistance);

    /// <summary>Animation event: the fallen crown lands.</summary>
    public void CrownOnGround()
    {
        ConsoleUtility.CustomRumble(0.5f, 0.7f, 0.5f);
        SetActive(crownDeadCollider, true);
    }

    /// <summary>Animation event: a shout.</summary>
    public void Shout() => Play(localSoundConfig?.kingShout);

    /// <summary>Animation event: a hurt shout.</summary>
    public void HurtShout() => Play(localSoundConfig?.hitByStaffShout);

    /// <summary>Animation event: the hurt effect.</summary>
    public void HurtEffectSound() => Play(localSoundConfig?.hitByStaffEffect);

    /// <summary>His death: the broadcast, the reports, the saved defeat, then the haptics and the clip.</summary>
    public void Die()
    {
        KingBossFightManager.manager?.KingDead();
        EventSystem.ReportSpecialObjectiveCompleted(2);
        EventSystem.ReportGameCompleted((float)SavedGame.GetGameTime(), SavedGame.IsNewGamePluss(), false);
        SavedGame.SaveBossDefeat(Boss.King);
        // Both detectors and the four colliders go off before the clip, so the dying King can
        // neither be struck again nor kill by touch.
        SetDetectors(false, false);
        SetCollider(swordKillZone, false);
        SetCollider(runningKillZone, false);
        SetCollider(mainCol, false);
        SetCollider(killZone, false);
        StartRoutine(DeathHaptics(), nameof(DeathHaptics));
        PlayWithElec(DeathClip);
        dyingAudioSource = Play(localSoundConfig?.kingDeath);
        if (ambienceStopper.Exists())
        {
            ambienceStopper!.Trig(false);
        }
    }

    /// <summary>The haptics of his death.</summary>
    public IEnumerator<Wait> DeathHaptics()
    {
        // The waits add up: fire at 1.1 s, then the crown at 1.1 + 4.46 + 0.7 = 6.26 s after the
        // start.
        yield return Wait.Seconds(1.1);
        HapticsBrassholm.Instance?.OnFire(4460);
        yield return Wait.Seconds(4.46);
        yield return Wait.Seconds(0.7);
        HapticsBrassholm.Instance?.OnCrown(0);
    }

    private void FakeStaffRay()
    {
        if (!staffOriginPoint.Exists())
        {
            return;
        }

        var origin = staffOriginPoint!;
        SetOriginAngle(currentDeflectAngle);
        // Turns up from -35 degrees until the angle passes -0.3, about 0.77 s at 45 degrees per
        // second. The last step may overshoot: at 60 frames per second each adds 0.75, so it goes
        // from -0.5 to 0.25 and stays there.
        if (currentDeflectAngle <= -0.3f)
        {
            currentDeflectAngle += DeflectTurnSpeed * (float)World.Clock.DeltaTime;
        }

        // Must follow SetOriginAngle: only Y is replaced, to face the beam his way, and the other
        // angles are kept as just set.
        var euler = origin.LocalEulerAngles;
        euler.Y = FacesRight ? 180 : 0;
        origin.LocalEulerAngles = euler;
        origin.Position = currentImpactPosition;
        var scale = origin.LossyScale;
        // The product is negative when an odd number of axes is flipped, as with a scale of (-1,
        // 1, 1); the beam then leaves along local +X instead of -X.
        var mirrored = scale.X * scale.Y * scale.Z < 0;
        var direction = origin.TransformDirection(mirrored ? Vector3.UnitX : -Vector3.UnitX);
        var at = origin.Position;
        if (currentStaffBeam.Exists())
        {
            currentStaffBeam!.Raycast(out _, currentStaffCharge, Entity.LocalScale, at, direction, DeflectedBeamMask);
        }
        else
        {
            currentStaffBeam = StaffBeam.CreateBeam(Entity, out _, currentStaffCharge, Entity.LocalScale, at, direction);
        }

        // Without a hit there is no new target, so the lethal point is left as it was.
        if (currentStaffBeam!.raycastFail)
        {
            return;
        }

        // The current point goes in and the returned one is stored, which lets ResetBeam destroy
        // it later.
        currentStaffMurderPoint = StaffDeflection.PlaceMurderPoint(Entity, currentStaffMurderPoint, staffMurderBeamPrefab, origin, currentStaffBeam.target);
    }

    private void SetOriginAngle(float degrees) => StaffDeflection.SetOriginAngle(staffOriginPoint, degrees);

    private void SetDetectorX(float x)
    {
        if (forwardDetector.Exists())
        {
            var e = forwardDetector!.Entity;
            var p = e.LocalPosition;
            e.LocalPosition = new Vector3(x, p.Y, p.Z);
        }
    }

    private void AfterHurt()
    {
        // Tests for exactly 2, so the music is triggered by the hit that leaves two lives and not
        // by later ones.
        if (livesLeft == 2 && level2MusicTrigger.Exists())
        {
            level2MusicTrigger!.Trig(false);
        }

        if (livesLeft <= 0)
        {
            Die();
        }
        else
        {
            // TeleportOut reads livesLeft again on arrival: one life left starts stage three, more
            // start stage two.
            TeleportOut();
        }
    }

    /// <summary>
    /// Point 1 is only a request: PrepareBubbleAttack takes point 2 unless the player is at least
    /// bubbleMargin to the left of point 1.
    /// </summary>
    private void AfterChargeHurt() => PrepareBubbleAttack(1);

    /// <summary>
    /// Picks the follow-up by the state held since before the deflection; a state not listed here,
    /// such as ChargingEnding, resumes nothing.
    /// </summary>
    private void ResumeAfterDeflection()
    {
        switch (currentState)
        {
            case State.ChargingMoving:
                StartRoutine(ChargeAttack(), nameof(ChargeAttack));
                break;
            case State.EnergyAttack1Start:
                SwordEnergyAttack(1);
                break;
            case State.EnergyAttack2Start:
                SwordEnergyAttack(2);
                break;
            case State.EnergyAttack1Released or State.EnergyAttack2Released:
                SwordEnergyAttackDone();
                break;
            // The bubble isn't out yet in this state, as SpawnBubble would have moved it to
            // BubbleActive, so the start clip is played again from the beginning.
            case State.BubbleStart:
                SetBackDetector(true);
                BubbleAttack();
                break;
            // The bubble is already out, so he only returns to the waiting pose and no second one
            // is spawned.
            case State.BubbleActive:
                SetBackDetector(true);
                PlayMain(BubbleLoopClip);
                StartBubbleCheck(currentBubblePosition);
                break;
            case State.BubbleSwordAttack:
                SetBackDetector(true);
                BubbleSwordSlash();
                break;
            case State.LargeEnergyStart:
                EnergyAttackDone();
                break;
            case State.LargeEnergySpawned:
                PlayWithElec(BonfireLoopClip);
                break;
        }
    }

    private void SetBackDetector(bool on) => SetActive(backDetector.Exists() ? backDetector!.Entity : null, on);
}
