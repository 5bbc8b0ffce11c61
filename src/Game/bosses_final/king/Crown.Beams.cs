using System;
using System.Collections.Generic;
using Brassholm.Audio;
using Brassholm.Engine;

namespace Brassholm.BossesFinal;

public partial class Crown
{
    /// <summary>Seconds after a small beam starts that its kill zone comes on.</summary>
    public const double KillZoneDelay = 0.1;

    /// <summary>Seconds after "CrownMoveIn" before the crown starts hunting.</summary>
    public const double HuntDelay = 0.2;

    /// <summary>Seconds between two hover heights of one chain.</summary>
    public const double HeightInterval = 1;

    /// <summary>Extra seconds after the cooldown before the crown follows again.</summary>
    public const double AfterCooldownDelay = 0.2;

    private Action? afterLaunchTween, startHunting, killZoneOn, smallBeamDone, swipeFromPoint1, swipeFromPoint2, crownDead, followAgain;

    /// <summary>The throne's launch: the launch clips, then the hunt with one more hover-height chain.</summary>
    public void MoveIn()
    {
        startTime = World.Clock.GameTime;
        PlayOwn(LaunchTweenClip);
        Delay(OwnClipLength(LaunchTweenClip), afterLaunchTween ??= AfterLaunchTween);
    }

    /// <summary>Draws a hover height within 0.25 of home, and again every second until the crown's routines stop.</summary>
    public IEnumerator<Wait> RandomHeightVariance()
    {
        randomYHeight = originalPos.Y + ((World.Random.Value() - 0.5f) * 0.5f);
        yield return Wait.Seconds(HeightInterval);
        StartRoutine(RandomHeightVariance(), nameof(RandomHeightVariance));
    }

    /// <summary>Stops over the player and plays the small beam, whose event fires it.</summary>
    public void SmallBeam()
    {
        canBeam = false;
        followPlayer = false;
        satBeaming = true;
        if (crownAnimation.Exists())
        {
            crownAnimation!.Play(Beam2AttackClip);
        }
    }

    /// <summary>Fires a small beam for <see cref="beamTime"/>; its kill zone comes on 0.1 s in.</summary>
    public void BeamOn()
    {
        // Right after a beam the crown flies one unit per second slower and speeds up again from there.
        startTime = World.Clock.GameTime + 1;
        PlayCrownBeamBlast();
        if (crownBeam.Exists())
        {
            crownBeam!.StartStaff();
        }

        Delay(KillZoneDelay, killZoneOn ??= KillZoneOn);
        Delay(Waiter.Seconds(beamTime), smallBeamDone ??= SmallBeamDone);
    }

    /// <summary>Does nothing: the small beam ends by its own timer.</summary>
    public void BeamOff()
    {
    }

    /// <summary>Counts a small beam; the third sends the crown to a launch point away from where it is.</summary>
    public void SatBeamCounter()
    {
        currentShotCount++;
        if (currentShotCount < ShotsBeforeSwipe)
        {
            return;
        }

        state = State.GoToTarget;
        currentShotCount = 0;
        var x = Entity.Position.X;
        bool first;
        if (swipeAttackLaunchPoint1.Exists() && MathF.Abs(swipeAttackLaunchPoint1!.Position.X - x) < swipeDistanceMargin)
        {
            first = false;
        }
        else if (swipeAttackLaunchPoint2.Exists() && MathF.Abs(swipeAttackLaunchPoint2!.Position.X - x) < swipeDistanceMargin)
        {
            first = true;
        }
        else
        {
            first = World.Random.Value() < 0.5f;
        }

        var point = first ? swipeAttackLaunchPoint1 : swipeAttackLaunchPoint2;
        if (!point.Exists())
        {
            World.Log.Error("Crown " + Entity.Path + " has no swipe launch point " + (first ? "1" : "2") + "; it flies home instead", Entity);
            state = State.GoHome;
            return;
        }

        PlayCrownMovingToSwipe();
        currentTarget = point!.Position;
        currentTargetAction = first ? swipeFromPoint1 ??= SwipeFromPoint1 : swipeFromPoint2 ??= SwipeFromPoint2;
    }

    /// <summary>The swipe clip's first event: the beam and its kill zone on, with the swipe sound.</summary>
    public void SwipeBeamOn()
    {
        if (audioSources.Exists())
        {
            beamSource = audioSources!.GetIdle();
            FadeInCrownBeamSwipe();
        }

        SetKillZone(true);
        if (crownBeam.Exists())
        {
            crownBeam!.StartStaff();
        }
    }

    /// <summary>The swipe clip's last event: the beam off, the crown heads home; the sound plays on.</summary>
    public void SwipeBeamOff()
    {
        SetKillZone(false);
        if (crownBeam.Exists())
        {
            crownBeam!.StopStaff();
        }

        state = State.GoHome;
    }

    /// <summary>Home again: the crown moves out and then reports the end of its phase.</summary>
    public void MoveOut()
    {
        PlayOwn(MoveOutClip);
        Delay(OwnClipLength(MoveOutClip), crownDead ??= CrownDeadBroadcast);
    }

    /// <summary>The King takes over: beam and sound off, the crown hidden, one more phase done.</summary>
    public void TeleportWithKing()
    {
        if (crownBeam.Exists())
        {
            crownBeam!.StopStaff();
        }

        SetKillZone(false);
        StopBeamSource();
        currentLevel++;
        ShowRenderers(false);
    }

    /// <summary>The King is back on the throne: the crown shows again.</summary>
    public void KingIsBack() => ShowRenderers(true);

    /// <summary>An animation event: smoke, and the crown follows again after the cooldown.</summary>
    public void Cooldown()
    {
        currentShotCount = 0;
        if (cooldownSmoke.Exists())
        {
            cooldownSmoke!.Play();
        }

        Delay(Waiter.Seconds(cooldownTime) + AfterCooldownDelay, followAgain ??= FollowAgain);
    }

    /// <summary>Reported by a beam emitter when its emitters turn off.</summary>
    public void HorizontalBeamDone()
    {
        World.Log.Warning("Horizontal beam done was called, it's not supposed to", Entity);
        if (state == State.SecondAttackCycle)
        {
            canBeam = true;
        }
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time, unless a reset comes first.</summary>
    public RoutineHandle Delay(double seconds, Action action) => Waiter.Start(this, seconds, action);

    private void AfterLaunchTween()
    {
        PlayOwn(MoveInClip);
        Delay(OwnClipLength(MoveInClip) + HuntDelay, startHunting ??= StartHunting);
    }

    private void StartHunting()
    {
        StartRoutine(RandomHeightVariance(), nameof(RandomHeightVariance));
        canBeam = true;
        followPlayer = true;
        state = debugMode ? State.DebugState : State.FirstAttackCycle;
    }

    private void KillZoneOn() => SetKillZone(true);

    private void SmallBeamDone()
    {
        PlayCrownStartMoving();
        if (crownBeam.Exists())
        {
            crownBeam!.StopStaff();
        }

        SetKillZone(false);
        SatBeamCounter();
        followPlayer = true;
        satBeaming = false;
        canBeam = true;
    }

    private void SwipeFromPoint1() => StartSwipe(Level1Clip);

    private void SwipeFromPoint2() => StartSwipe(Level2Clip);

    private void StartSwipe(string clip)
    {
        state = State.SwipeBeam;
        PlayOwn(clip);
    }

    private void CrownDeadBroadcast() => KingBossFightManager.manager?.CrownDead();

    private void FollowAgain() => followPlayer = true;

    private void PlayCrownStopMoving() => PlayKing(localSoundConfig?.crownStopMoving);

    private void PlayCrownBeamBlast() => PlayKing(localSoundConfig?.crownBeamBlast);

    private void PlayCrownStartMoving() => PlayKing(localSoundConfig?.crownStartMoving);

    private void PlayCrownMovingToSwipe() => PlayKing(localSoundConfig?.crownMovingToSwipe);

    private void FadeInCrownBeamSwipe() =>
        SoundConfig.fade_in(Entity, beamSource, localSoundConfig?.crownBeamSwipe, SoundPriority.NearbyObject(Entity.Position), sceneSounds);

    private void PlayKing(SoundGroupOneFadeAble? group)
    {
        if (audioSources.Exists())
        {
            SoundConfig.play(audioSources!.GetIdle(), group, SoundPriority.NearbyObject(Entity.Position), sceneSounds);
        }
    }
}
