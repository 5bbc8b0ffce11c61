using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.BossesFinal;

public partial class OrbBoss
{
    /// <summary>The crackle's clip whose length sets the pace of the endless crackle of the fall.</summary>
    public const string FallCrackleClip = "VoltWalkerBallOrb";

    /// <summary>The longest wait between two crash sounds of the fall.</summary>
    public const float CrashInterval = 1.9f;

    private const string EyeLidsOpenClip = "eyeLidsOpen";

    private Action? fallBegins;
    private Action? fallEyeOpens;
    private Action? fallBeam;
    private Action? fallHurts;
    private Action? fallEnds;

    /// <summary>An animation event after the last life: the floor breaks.</summary>
    public void FloorOpen()
    {
        OrbFloorController.controller?.OpenFloor();
        Play(localSoundConfig?.breakFloor);
        PlayClip(CameraController.controller?.CameraClips, "QuakeExtremeNoRot");
        Emit(floorCrashSmoke);
        Delay(0.05, ResetPlayerLook);
    }

    /// <summary>An animation event: the third cable breaks.</summary>
    public void CableMidBreak()
    {
        PlayDefault(sparkExplosionMid);
        ElectricalExplosionSound();
        PlayDefault(cable3);
    }

    /// <summary>An animation event: the first dying explosion.</summary>
    public void DyingExplosion1()
    {
        ConsoleUtility.SmallGenericRumble();
        PlayDefault(dyingExplosion1);
    }

    /// <summary>An animation event: the second dying explosion.</summary>
    public void DyingExplosion2()
    {
        ConsoleUtility.SmallGenericRumble();
        PlayDefault(dyingExplosion2);
    }

    /// <summary>
    /// An animation event after the last life: from the next frame the guardian falls below the player, crashing and
    /// crackling, opens its eye and fires once more, and after <see cref="lengthOfFallSequence"/> it closes its eye and
    /// the player's input is blocked.
    /// </summary>
    public void StartFallSequence() => Delay(0, fallBegins!);

    /// <summary>The endless crackle of the fall: the default clip, again after each length of the fall's crackle clip.</summary>
    public void FakeLoopElectricAnimation() => StartRoutine(CrackleLoop(), nameof(FakeLoopElectricAnimation));

    /// <summary>The endless crash sounds of the fall, each after a wait of 0 to 1.9 s.</summary>
    public void RandomlyPlayCrashSound() => StartRoutine(CrashLoop(), nameof(RandomlyPlayCrashSound));

    /// <summary>Which side's particles a crash after <paramref name="wait"/> seconds plays: the right up to half the longest wait.</summary>
    public static bool CrashesOnTheRight(float wait) => wait <= CrashInterval / 2;

    /// <summary>The fall-end trigger: hands over to the ending set piece.</summary>
    public void EndFallSequence()
    {
        for (var i = 0; i < thingsToDeleteAfterFallEnd.Length; i++)
        {
            if (thingsToDeleteAfterFallEnd[i].Exists())
            {
                thingsToDeleteAfterFallEnd[i].Destroy();
            }
        }

        Play(localSoundConfig?.finalSmashIntoTower);
        ZuvaOrbSequence.controller?.Play(fallingRail, mainRail);
        ConsoleUtility.CustomRumble(0.5f, 0.7f, 0.5f);
        HapticsBrassholm.Instance?.OnFloor_fall(1000);
    }

    private void BuildFallActions()
    {
        fallBegins = () => Guarded(FallBegins);
        fallEyeOpens = () => Guarded(FallEyeOpens);
        fallBeam = () => Guarded(() => BeamAttack(1));
        fallHurts = () => Guarded(FallHurts);
        fallEnds = () => Guarded(FallEnds);
    }

    private void FallBegins()
    {
        StopTimedRoutines();
        ConsoleUtility.CustomRumble(lengthOfFallSequence, 0.2f, 0.5f);
        if (fallingRail.Exists())
        {
            CameraController.EnterRail(fallingRail!);
        }

        if (mainRail.Exists())
        {
            CameraController.LeaveRail(mainRail!);
        }

        FakeLoopElectricAnimation();
        StopSource(frameRotationSource);
        if (chargeSmoke.Exists())
        {
            chargeSmoke!.EmissionEnabled = true;
            chargeSmoke.Rate = currentCharge;
        }

        if (springConstraint.Exists())
        {
            springConstraint!.online = true;
        }

        Emit(fallingParticles);
        PlayClip(magnetArms, "magnetArmsFalling");
        RandomlyPlayCrashSound();
        Delay(1.4, fallEyeOpens!);
        var length = Waiter.Seconds(lengthOfFallSequence);
        Delay(length - 0.5, fallHurts!);
        Delay(length, fallEnds!);
    }

    private void FallEyeOpens()
    {
        if (pupil.Exists())
        {
            pupil!.ResetPupilPosition();
            pupil.isAwake = true;
            pupil.isWakingUp = true;
        }

        PlayClip(eyeShield, EyeLidsOpenClip);
        falling = true;
        SetAlpha(scleraOverlayRed, 1);
        Delay(ClipLength(eyeShield, EyeLidsOpenClip), fallBeam!);
    }

    private void FallHurts() => Play(localSoundConfig?.gettingDamaged);

    private void FallEnds()
    {
        StopTimedRoutines();
        ResetEyeBeam();
        if (pupil.Exists())
        {
            pupil!.Reset();
        }

        PlayerInputController.controller?.BlockNone();
        PlayClip(eyeShield, "eyeLidsClose");
    }

    private IEnumerator<Wait> CrackleLoop()
    {
        while (electricOrbAnimation.Exists())
        {
            PlayDefault(electricOrbAnimation);
            var clips = electricOrbAnimation!;
            var period = clips.Has(FallCrackleClip) ? clips.LengthOf(FallCrackleClip)
                : clips.DefaultClip is { } clip && clips.Has(clip) ? clips.LengthOf(clip) : 0;

            // Without a clip length the crackle plays once rather than restarting every frame.
            if (period <= 0)
            {
                yield break;
            }

            yield return Wait.Seconds(period);
        }
    }

    private IEnumerator<Wait> CrashLoop()
    {
        while (true)
        {
            var wait = World.Random.Value() * CrashInterval;
            yield return Wait.Seconds(wait);
            Play(localSoundConfig?.orbFalllingCrash);
            if (CameraController.controller?.CameraClips is { } cameraClips && cameraClips.Has("Quake"))
            {
                cameraClips.PlayQueued("Quake");
            }

            Emit(CrashesOnTheRight(wait) ? crashParticlesRight : crashParticlesLeft);
        }
    }
}
