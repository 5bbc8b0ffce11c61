/*
 * Drives a boss fight as chained iterator routines, whose yielded waits time the sounds, lights,
 * floor speed and kill zones. OnKill hands back EatCoal for a victim with a BasicAttractor;
 * EatCoal stops the beam loop, and the third coal runs on into StageEnd, which leads to Overheat
 * in the first two stages and to Defeat in the third. currentState picks that branch, coalEaten
 * counts within a stage, and eating bars further coal until BeamLoop starts again. WakeUp, a plain
 * chew and Overheat therefore end by starting the beam loop, while Defeat does not.
 */
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.BossesFirst;

/// <summary>The fight's sequences: the wake-up, the eating of coal, the end of a stage, the defeat and the restart.</summary>
public partial class Fernus
{
    /// <summary>Seconds from the player's death to the restart of the fight.</summary>
    public const double RestartDelay = 0.5;

    /// <summary>The kill handling: a charged box is coal unless the furnace is eating; a killed player restarts the fight.</summary>
    public override IEnumerator<Wait>? OnKill(Entity victim)
    {
        if (victim.Get<BasicAttractor>() is not null)
        {
            // With eating true no routine is handed back, so a box that arrives during a chew or a
            // stage end is not counted as coal.
            return eating ? null : EatCoal();
        }

        return victim.Get<Player>() is not null ? RestartAfterKill() : null;
    }

    /// <summary>
    /// Its waits add up to 6 s before the beam loop starts. Outside the third stage BeamLoop waits
    /// 1 s more and then winds up for another, so the first beam comes about 8 s after the start.
    /// </summary>
    private IEnumerator<Wait> WakeUp()
    {
        fernusSnore?.TrigStop(false);
        SetKillFields(true);
        furnaceDoorBottom?.Play("open_bottom_furnace_door");
        Play(groups.openfurnance);
        furnaceDoorTop?.Play("open_top_furnace_door");
        FadeIn(skygge);
        // The floor's order hangs on this object: without it the floor gets none here. The speed
        // 0.020097 times 150 is about 3 units per second, reached over 1 s.
        if (fernusStart.Exists())
        {
            fernusStart!.Trig();
            OrderFloor(0.020097f, 1f);
        }

        if (skygge.Exists())
        {
            skygge!.Enabled = true;
        }

        SetActive(leftEye, true);
        SetActive(headLightLeft, true);
        yield return Wait.Seconds(1);

        SetActive(ovenFlame, true);
        SetActive(rightEye, true);
        SetActive(headLightRight, true);
        FadeIn(ovenSound, groups.ovenFlame);
        yield return Wait.Seconds(1);

        spawner?.SpawnerStart();
        CrossFade("Roar5");
        HapticsBrassholm.Instance?.OnRoawr(4000);
        MouthOpen();
        StartQuake();
        foreach (var jaw in jawAnimations)
        {
            jaw?.Play("SteamBlast");
        }

        yield return Wait.Seconds(0.3);

        // Fifty steps of 0.1 units, 0.1 s apart, lift the flames 5 units in about 5 s, in routines
        // of their own while this one goes on.
        StartRoutine(RaiseBackFlames(50));
        Play(groups.roar);
        RestartQuake();
        yield return Wait.Seconds(1.7);

        RestartQuake();
        yield return Wait.Seconds(1.5);

        MouthClosed();
        yield return Wait.Seconds(0.5);

        StartBeamLoop();
    }

    private IEnumerator<Wait> EatCoal()
    {
        MoveLava();
        lavalight?.Play("Lavalight animation");
        coalEaten++;
        FadeOut(mouthSoundSource);
        // Left running, the loop would create new beams during the chew. Stopping it does not
        // remove a beam already out, so both paths below also call CleanUpFieldProjections.
        StopBeamLoop();
        if (mouth.Exists())
        {
            mouth!.Enabled = false;
        }

        // BeamLoop sets this back to false and enables the mouth as soon as it starts, so a plain
        // chew refuses coal for 3 s.
        eating = true;
        MouthClosed();
        // The count starts over with each stage: the first two coals bring a chew, the third ends
        // the stage, so it takes nine coals to get through all three.
        if (coalEaten >= 3)
        {
            StartRoutine(ExplodeMouth(), nameof(ExplodeMouth));
            coalEaten = 0;
            CleanUpFieldProjections();
            Play(groups.chew);
            Play(groups.hot);
            CrossFade("Chew5");
            PlayChewSmoke();
            yield return Wait.Seconds(0.2);

            // Stepped by hand rather than started as a routine, so the stage end and what follows
            // it run inside this routine and their waits are passed on through it.
            var stageEnd = StageEnd();
            while (stageEnd.MoveNext())
            {
                yield return stageEnd.Current;
            }

            yield break;
        }

        CrossFade("Chew5");
        PlayChewSmoke();
        foreach (var jaw in darkJawAnimations)
        {
            jaw?.Play("DarkSteamBlast");
        }

        Play(groups.chew);
        CleanUpFieldProjections();
        yield return Wait.Seconds(3);

        StartBeamLoop();
    }

    /// <summary>
    /// The lights come on in pairs a second apart, except in the third stage, which keeps the same
    /// waits without them.
    /// </summary>
    private IEnumerator<Wait> StageEnd()
    {
        if (currentState != FernusState.third)
        {
            FadeIn(light1_1);
            FadeIn(light1_2);
        }

        yield return Wait.Seconds(1);

        if (currentState != FernusState.third)
        {
            FadeIn(light2_1);
            FadeIn(light2_2);
        }

        yield return Wait.Seconds(1);

        if (currentState != FernusState.third)
        {
            FadeIn(light3_1);
            FadeIn(light3_2);
        }

        IEnumerator<Wait> next;
        switch (currentState)
        {
            case FernusState.first:
            case FernusState.second:
                if (currentState == FernusState.first)
                {
                    StopChewSmoke();
                }

                MouthOpen();
                StartRoutine(ExpandMouthFlame(7, 0f));
                CrossFade("Beam");
                FadeIn(bodySoundSource, groups.movement);
                FadeIn(light4_1);
                FadeIn(light4_2);
                // The level is the stage just finished and sets the pause before the flames: 1.4 s
                // after the first, 0.5 s after the second.
                var level = currentState == FernusState.first ? 1 : 2;
                yield return Wait.Seconds(level == 1 ? 1.4 : 0.5);

                next = Overheat(level);
                break;
            case FernusState.third:
                yield return Wait.Seconds(0.5);

                next = Defeat();
                break;
            default:
                yield break;
        }

        while (next.MoveNext())
        {
            yield return next.Current;
        }
    }

    /// <summary>
    /// Burns the arena, bangs the head and moves the fight to its next stage. It takes 11.06 s for
    /// level 1 and 11.96 s for level 2, which waits 1 s instead of 0.1 s before the fire.
    /// </summary>
    private IEnumerator<Wait> Overheat(int level)
    {
        foreach (var jaw in jawAnimations)
        {
            jaw?.Play("SteamBlast");
        }

        yield return Wait.Seconds(level == 1 ? 0.1 : 1);

        Play(groups.fire);
        HapticsBrassholm.Instance?.OnFire(5000);
        SetActive(flameParticles, true);
        SetActive(flameParticlesGround, true);
        yield return Wait.Seconds(0.5);

        DamageLevel(level);
        // The flames kill for the next 4 s only; they are already visible 0.5 s earlier.
        SetActive(flameKillzone, true);
        yield return Wait.Seconds(4);

        SetActive(flameKillzone, false);
        FadeOutLights();
        yield return Wait.Seconds(1);

        CrossFade("Sleep5");
        CameraController.controller?.CameraClips?.Stop();
        SetActive(flameParticles, false);
        SetActive(flameParticlesGround, false);
        (level == 1 ? fernusAccelerate1 : fernusAccelerate2)?.Trig();
        OrderFloor(0.04669f, 1f);
        MouthClosed();
        FadeOut(bodySoundSource);
        CrossFade("Headbang6", 3);
        Play(groups.headbang);
        yield return Wait.Seconds(0.92);

        StartQuake();
        yield return Wait.Seconds(1.04);

        RestartQuake();
        yield return Wait.Seconds(1.71);

        RestartQuake();
        yield return Wait.Seconds(0.79);

        RestartQuake();
        yield return Wait.Seconds(1);

        // After level 1 the floor slows from about 7 to about 4 units per second (0.02664 times
        // 150); after level 2 it keeps the faster speed.
        OrderFloor(level == 1 ? 0.02664f : 0.04669f, 1f);
        // Has to precede StartBeamLoop, because BeamLoop skips its opening 1 s wait when the state
        // is already third.
        currentState = level == 1 ? FernusState.second : FernusState.third;
        ExtinguishMouthFlames();
        StartBeamLoop();
    }

    private IEnumerator<Wait> Defeat()
    {
        foreach (var jaw in jawAnimations)
        {
            jaw?.Play("SteamBlast");
        }

        CrossFade("End");
        StartRoutine(LaunchHaptic(), nameof(LaunchHaptic));
        StartRoutine(ChangeJawOnDeath(), nameof(ChangeJawOnDeath));
        Play(groups.end);
        yield return Wait.Seconds(1.5);

        DamageLevel(3);
        ConsoleUtility.CustomRumble(0.5f, 0.7f, 0.5f);
        yield return Wait.Seconds(1.5);

        CameraController.controller?.CameraClips?.Stop();
        rightUpperDoor?.Play("Open_Right_gate");
        Play(groups.openrightdoor);
        FadeOut(ovenSound);
        furnaceDoorBottom?.Play("close_bottom_furnace_door");
        Play(groups.closefurnance);
        furnaceDoorTop?.Play("close_top_furnace_door");
        SetActive(ovenFlame, false);
        fernusStart?.TrigStop(false);
        // Stored 3 s into the defeat, ahead of the 5 s of closing effects, so the save does not
        // depend on those running to their end.
        SavedGame.SaveBossDefeat(Boss.Fernus);
        fernusEnd?.Trig();
        OrderFloor(0f, 2f);
        SetKillFields(false);
        SetActive(leftEye, false);
        SetActive(rightEye, false);
        SetEnabled(headColliders, false);
        SetEnabled(headKillZones, false);
        yield return Wait.Seconds(2);

        // Twenty steps lower the flames by 2 units in about 2 s, which fits within the waits
        // before the demo scene may load.
        StartRoutine(ExtinguishBackFlames(20));
        ovenLight?.TurnOff();
        FadeOut(fakeOvenLight1);
        SetActive(fakeOvenLight2, false);
        FadeOut(skygge);
        yield return Wait.Seconds(3);

        if (loadDemoMovieAtEnd)
        {
            LoadEndDemo();
        }

        SetActive(headColliderObject, false);
        // From here on OnSceneExit leaves the furnace alone; in any other state it restarts a
        // fight whose entrance is still marked as entered.
        currentState = FernusState.dead;
    }

    /// <summary>Nothing: the saved state is shown by the reset at start.</summary>
    public void OnSceneInit()
    {
    }

    /// <summary>Nothing: the entrance wakes the furnace.</summary>
    public void OnSceneEnter()
    {
    }

    /// <summary>
    /// A fight left running, by a restart from the pause menu or a death the furnace did not deal, starts afresh as
    /// after a kill of its own, so that the next player's walk in wakes the furnace again.
    /// </summary>
    public void OnSceneExit()
    {
        if (currentState != FernusState.dead && fernusEntrance.Exists() && fernusEntrance!.entered)
        {
            Restart();
        }
    }

    private IEnumerator<Wait> RestartAfterKill()
    {
        yield return Wait.Seconds(RestartDelay);

        Restart();
    }

    private void Restart()
    {
        if (fernusEntrance.Exists())
        {
            // With the mark cleared, OnSceneExit does not restart the fight a second time unless
            // the entrance is entered again.
            fernusEntrance!.entered = false;
        }

        animation?.Stop();
        coalEaten = 0;
        MouthOpen();
        OrderFloor(0f, 1f);
        Reset();

        // A restart after a kill ends its own routine too, as the last of them: the floor slows down on in the
        // physics step.
        StopAllRoutines();
    }

    private void LoadEndDemo()
    {
        // Checked before anything is changed, so a missing scene leaves the scene list and the
        // camera as they were.
        if (!World.Scenes.Exists(EndDemoScene))
        {
            GameLog.Error("The scene " + EndDemoScene + " does not exist, so the beaten furnace stays in place (" + Entity.Path + ")", Entity);
            return;
        }

        Scene.allScenes.Clear();
        World.Scenes.Load(EndDemoScene);
        // An assigned camera is kept; otherwise one under the camera controller is taken, and
        // failing that one found in the world.
        fernusCamera ??= CameraController.controller?.Entity.GetInChildren<Camera>() ?? World.FindOfType<Camera>();
        if (fernusCamera.Exists())
        {
            fernusCamera!.Enabled = false;
        }
    }

    private void StartQuake()
    {
        CameraController.StartShakeScreen();
        Play(groups.quake);
    }

    /// <summary>
    /// Ends the running shake before starting the next, and plays the quake sound again with it.
    /// </summary>
    private void RestartQuake()
    {
        CameraController.StopShakeScreen();
        StartQuake();
    }
}
