using System.Collections.Generic;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;

namespace Brassholm.BossesFinal;

/// <summary>The stages of the ending, joined by timed waits and by the black and clear points of the fades.</summary>
public partial class ZuvaOrbSequence
{
    /// <summary>The scene the player ends up in; it holds the new checkpoint.</summary>
    public const string TrialRunScene = "007TrialRun";

    /// <summary>The scene loaded beside <see cref="TrialRunScene"/>.</summary>
    public const string TowerScene = "911Tower";

    /// <summary>The object in <see cref="TrialRunScene"/> that shows the rubble once the defeat is saved.</summary>
    public const string PersistentRubble = "OrbRubblePersistent";

    /// <summary>The push-button source that refreshes the boss barriers.</summary>
    public const string BossBarrierActivator = "bossBarrierActivator";

    /// <summary>The warning when the persistent rubble is missing.</summary>
    public const string MissingRubbleWarning = "Unable to find OrbRubblePersistent in scene 007TrialRun. Did saving fail?";

    /// <summary>The camera clip of the crash.</summary>
    public const string QuakeClip = "QuakeExtreme";

    private readonly List<Drawable> rendererScratch = [];

    /// <summary>The first black point: the rails are left, the player is hidden and the defeat is saved.</summary>
    public void FadeComplete()
    {
        if (_rail1 is not null)
        {
            CameraController.LeaveRail(_rail1);
        }

        if (_rail2 is not null)
        {
            CameraController.LeaveRail(_rail2);
        }

        SetPlayerMeshes(false);
        SavedGame.SaveBossDefeat(Boss.KelmeriksOrb);
        firstBlackReached = true;
        SwapWhenReady();
    }

    /// <summary>The first clear point: the quake again from 30 %, then the crash.</summary>
    public void SceneChangeComplete()
    {
        PlayCameraClip(QuakeClip, 0.3);
        ConsoleUtility.CustomRumble(0.3f, 0.2f, 0.5f);
        Waiter(0.5, Crash);
    }

    /// <summary>Loads the ending's two scenes beside what is loaded; the new floor comes 0.5 s later.</summary>
    public void LoadSceneAndSetup()
    {
        World.Scenes.Load(TrialRunScene, SceneLoadMode.Additive);
        World.Scenes.Load(TowerScene, SceneLoadMode.Additive);
        Waiter(0.5, NewFloor);
    }

    /// <summary>
    /// Hides the player and blocks its movement and the menus (off), or shows it again, unblocks it and gives it the
    /// first checkpoint of <see cref="TrialRunScene"/> (on). Renderers that were off when it was hidden stay off.
    /// </summary>
    public void SetPlayerMeshes(bool on)
    {
        if (MenuPrefabLoader.loader is { } loader)
        {
            loader.menuBlocked = !on;
        }

        var player = Player.player;
        if (!on)
        {
            deactivatedPlayerRenderers = [];
            if (player is null)
            {
                return;
            }

            player.BlockMovement();
            rendererScratch.Clear();
            player.Entity.GetAllInChildren(rendererScratch, includeInactive: true);
            foreach (var renderer in rendererScratch)
            {
                if (renderer.Enabled)
                {
                    deactivatedPlayerRenderers.Add(renderer);
                }

                renderer.Enabled = false;
            }

            rendererScratch.Clear();
            return;
        }

        player?.UnBlockMovement();
        if (player is not null)
        {
            GiveTrialRunCheckpoint(player);
        }

        foreach (var renderer in deactivatedPlayerRenderers)
        {
            if (renderer.Exists())
            {
                renderer.Enabled = true;
            }
        }
    }

    /// <summary>Pushes the push-button source of the object named <see cref="BossBarrierActivator"/>.</summary>
    public void RefreshBossBarriers()
    {
        if (World.Find(BossBarrierActivator)?.Get<PBTrigger>() is { } trigger)
        {
            trigger.PushButton();
        }
        else
        {
            World.Log.Warning("No " + BossBarrierActivator + " with a PBTrigger is loaded; the boss barriers are not refreshed", Entity);
        }
    }

    // Stage 2: the sequence leaves the guardian's scene and the screen starts to fade.
    private void Detach()
    {
        Player.player?.OnSuitCancel();
        originalScene = Entity.Parent;
        Entity.SetParent(null);
        fadeToBlack = true;
        if (fadeScreen.Exists() && CameraController.controller is { } camera)
        {
            fadeScreen!.Entity.SetParent(camera.cam?.Entity ?? camera.Entity);
        }

        Waiter(0.5, SwapWhenDue);
    }

    private void SwapWhenDue()
    {
        swapDue = true;
        SwapWhenReady();
    }

    // The swap waits for the first black point, so the defeat is saved before the new scenes wake and the rails are
    // left while they still exist, whichever of the two comes first.
    private void SwapWhenReady()
    {
        if (swapDue && firstBlackReached && !swapped)
        {
            swapped = true;
            SwapScenes();
        }
    }

    // Stage 3: the guardian's scene goes, the camera holds still and the ending's scenes come in.
    private void SwapScenes()
    {
        if (originalScene.Exists())
        {
            if (originalScene!.Get<Scene>() is { } scene)
            {
                Scene.allScenes.Remove(scene);
                originalScene.Destroy();
            }
            else
            {
                World.Log.Error("Orb ending " + Entity.Name + " was not placed directly under a scene root; " + originalScene.Path + " is left in place", Entity);
            }
        }

        if (CameraController.controller is { } camera && Player.player is { } player)
        {
            var track = player.CameraTrackingPosition;
            camera.FixToPosition(new Vector3(track.X, track.Y, camera.Entity.Position.Z), 2);
        }

        Scene.preorderedScene = TrialRunScene;
        LoadSceneAndSetup();
    }

    // Stage 4: the new scenes are in; the sequence's own floor goes and the screen clears.
    private void NewFloor()
    {
        if (fakeFloor.Exists())
        {
            fakeFloor!.Enabled = false;
        }

        fadeFromBlack = true;
        if (World.Find(PersistentRubble) is { } persistent)
        {
            persistent.SetActive(false);
        }
        else
        {
            World.Log.Warning(MissingRubbleWarning, Entity);
        }
    }

    // Stage 7: the camera is free again and the crash plays.
    private void Crash()
    {
        CameraController.controller?.Release();
        PlayDefault(rubble);
        PlayDefault(smoke);
        if (audioSources.Exists() && localSoundConfig?.finalSmashIntoTower is { } smash)
        {
            SoundConfig.play(audioSources!.GetIdle(), smash, SoundPriority.Default, sceneSounds);
        }

        Waiter(6, CutScene);
    }

    // Stage 8: the cut scene.
    private void CutScene()
    {
        if (zuvaActorManager.Exists())
        {
            zuvaActorManager!.PlayAll();
        }

        Waiter(BossesFinal.Waiter.Seconds(lengthOfZuvaSequence), LastFade);
    }

    // Stage 9: the slow fade of the second half, with the player moved to its end place.
    private void LastFade()
    {
        fadeSpeed /= 3;
        if (Player.player is { } player && playerDeadObject.Exists())
        {
            var at = playerDeadObject!.Position;
            player.Entity.Position = new Vector3(at.X, at.Y, 0);
        }

        fadeToBlack = true;
        sequenceActive = true;
    }

    // The second black point holds for the set time.
    private void HoldAtBlack() => Waiter(BossesFinal.Waiter.Seconds(waitTimeAtBlack), RestoreAtBlack);

    // Stage 10: at black for the set time, then the player shows again at its new checkpoint.
    private void RestoreAtBlack()
    {
        fadeFromBlack = true;
        SetPlayerMeshes(true);
        if (orbSpecificVisuals.Exists())
        {
            orbSpecificVisuals!.SetActive(false);
        }

        RefreshBossBarriers();
    }

    // Stage 11: control goes back to the player and the sequence removes itself with its fade screen.
    private void HandBack()
    {
        PlayerInputController.controller?.Unblock();
        if (fadeScreen.Exists())
        {
            fadeScreen!.Entity.Destroy();
        }

        Entity.Destroy();
    }

    private void GiveTrialRunCheckpoint(Player player)
    {
        foreach (var scene in Scene.allScenes)
        {
            if (scene.Exists() && scene.Entity.Name == TrialRunScene && scene.checkpoints.Length > 0 && scene.checkpoints[0].Exists())
            {
                var checkpoint = scene.checkpoints[0];
                player.checkpoint = checkpoint;
                checkpoint.OnPlayerForceEnter(player);
                return;
            }
        }

        World.Log.Error("No checkpoint in a loaded scene " + TrialRunScene + "; the player keeps its old checkpoint", Entity);
    }

    private static void PlayCameraClip(string clip, double normalizedTime)
    {
        if (CameraController.controller?.CameraClips is { } clips && clips.Has(clip))
        {
            clips.Play(clip);
            if (normalizedTime > 0)
            {
                clips[clip]!.NormalizedTime = normalizedTime;
            }
        }
    }

    private static void PlayDefault(SpritePlayer? sprite)
    {
        if (sprite.Exists() && sprite!.DefaultClip is { } clip && sprite.Has(clip))
        {
            sprite.Play(clip);
        }
    }
}
