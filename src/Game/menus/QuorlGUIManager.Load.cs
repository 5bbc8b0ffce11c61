using System.Collections.Generic;
using System.Globalization;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;

namespace Brassholm.Menus;

/// <summary>Loading a saved game from the main menu into play.</summary>
public partial class QuorlGUIManager
{
    /// <summary>Real seconds of the fade before the saved game's scene loads.</summary>
    public const float LoadFadeTime = 1.5f;

    /// <summary>Alpha per second at which the menu's cover and the camera's fade screen rise and clear.</summary>
    public const float CoverFadeSpeed = 2;

    /// <summary>Seconds the player stands still while the load fade runs.</summary>
    public const float LoadMovementBlock = 2;

    /// <summary>The menu scene's background object, removed when a saved game loads.</summary>
    public const string BackgroundPath = "/110Background";

    /// <summary>The internal name of the scene the loaded game continues in.</summary>
    [NotSerialized]
    public string sceneToLoad = string.Empty;

    /// <summary>
    /// The slot's saved game as read when its load began. A scene that brings its own player has it touch its first
    /// checkpoint as it wakes, which records that checkpoint before the player is placed; the placement reads this.
    /// </summary>
    [NotSerialized]
    public SavedGameState? loadedState;

    /// <summary>The additive load of that scene, once started.</summary>
    [NotSerialized]
    public SceneLoadOperation? loadingOp;

    /// <summary>
    /// Fades the menu out under the ambience's fade, then loads the chosen slot after 1.5 s and lets the menu go once
    /// the player stands in the loaded scene.
    /// </summary>
    public void FadeIn()
    {
        AmbienceController.Command(new AmbienceTriggerCommand
        {
            controllerIndex = AmbienceControllerIndex.M1,
            name = string.Empty,
            volume = 0,
            priority = AmbiencePriority.Secondary,
            fadeInTime = 1.5f,
            cancelFadeOutTime = 1.5f,
            duration = 0,
            onlyOnce = false,
        });
        if (cover.Exists())
        {
            cover!.FadeInn(CoverFadeSpeed);
        }

        ShowLoadingSpinner(true);
        CameraController.FadeIn(LoadMovementBlock, CoverFadeSpeed, true);
        TimeDelayFramework.AddWithId(LoadFadeTime, timeDelayIdentifier, () =>
        {
            if (IsAlive)
            {
                LoadLevel(chosenButtonNumber);
                canDestroySelf = true;
            }
        });
    }

    /// <summary>
    /// Loads the slot's saved game, making it the slot in use, and starts loading its scene beside the menu. A demo
    /// build's speedrun no longer counts once a saved game is loaded.
    /// </summary>
    public void LoadLevel(int slot)
    {
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(true);
            touch.SetMobileButtonOverlay(true);
        }

        SavedGame.Load(slot, state =>
        {
            loadedState = state;
            sceneToLoad = SceneIndexRegister.GetInternalName(state.sceneIndex);

            // A load that cannot start keeps the menu whole: the opening a new game plays and the backdrop stay.
            if (!World.Scenes.Exists(sceneToLoad))
            {
                LoadFailed();
                return;
            }

            if (IntroMenuTrigger.trigger?.scene is { IsAlive: true } intro)
            {
                intro.Destroy();
            }

            World.Find(BackgroundPath)?.Destroy();
            if (BuildConfig.demo)
            {
                SpeedrunCounter.CancelSpeedrun();
            }

            World.Resources.ReleaseUnused();

            // The loaded scene's own player must not record a checkpoint before it stands at the saved one.
            Checkpoint.HoldRecords();
            loadingOp = World.Scenes.LoadAsync(sceneToLoad, SceneLoadMode.Additive);
        });
    }

    /// <summary>
    /// Places the player on the saved checkpoint of the loaded scene with the saved abilities and their clips, and
    /// lets the menu go. A checkpoint index outside the scene's checkpoints starts at checkpoint 0.
    /// </summary>
    public void JumpIntoGameMode(Scene scene)
    {
        if (loadedState is { } loaded)
        {
            PlaceLoadedPlayer(scene, loaded);
            return;
        }

        SavedGame.Load(state => PlaceLoadedPlayer(scene, state));
    }

    private void PlaceLoadedPlayer(Scene scene, SavedGameState state)
    {
        var checkpoints = scene.checkpoints;
        var index = state.checkpointIndex;
        if (index < 0)
        {
            World.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Checkpoint {index} of {scene.Entity.Name} does not exist; the game starts at checkpoint 0"), Entity);
            index = 0;
        }
        else if (index >= checkpoints.Length)
        {
            index = 0;
        }

        // A checkpoint without its own player template places the shared one.
        if (index >= checkpoints.Length || checkpoints[index] is not { } checkpoint
            || (checkpoint.target ?? GameConfig.config?.player)?.Get<Player>() is not { } template)
        {
            World.Log.Error("The scene " + scene.Entity.Name + " has no checkpoint with a player template to start at", Entity);
            Checkpoint.ReleaseRecords();
            willDestroySelf = true;
            return;
        }

        // A scene that brings its own player keeps it, moved to the checkpoint: a second one would fight it.
        Player? made;
        if (Player.player is { IsAlive: true } present)
        {
            World.Log.Info("The loaded scene " + scene.Entity.Name + " holds its player " + present.Entity.Name + "; it moves to checkpoint " + checkpoint.Entity.Name, Entity);
            present.Entity.Position = checkpoint.SpawnPoint(present);
            CameraController.controller?.PlaceAfresh(present);
            made = present;
        }
        else
        {
            made = World.Instantiate(template, checkpoint.SpawnPoint(template), System.Numerics.Quaternion.Identity);
        }

        // Standing at the saved checkpoint, the player respawns there; a touch that was held (the scene's own player
        // built inside it) is not heard again, so the checkpoint is handed over here. The save holds it already.
        Checkpoint.ReleaseRecords();
        if (made is not null)
        {
            made.checkpoint = checkpoint;
            made.haveGlove = state.glove;
            made.haveBlink = state.blink;
            made.haveSuit = state.suit;
            made.haveStaff = state.staff;
        }

        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(true);
            touch.SetMobileButtonOverlay(true);
        }

        var (clips, rims) = ClipsFor(mainMenuPlayerAnimationsConfig, state.glove, state.blink, state.suit, state.staff);
        Player.SetAnimations(clips, rims);
        made?.RestartIdleAnimation();
        MenuPrefabLoader.loader?.StartGameTimeCounter();
        willDestroySelf = true;
    }

    /// <summary>The player's clip lists for the abilities: staff over suit over blink over glove; rims only with staff or suit.</summary>
    public static (List<SpriteClip>? Clips, List<SpriteClip>? Rims) ClipsFor(PlayerAnimationsConfig? config, bool glove, bool blink, bool suit, bool staff)
    {
        if (config is null)
        {
            return (null, null);
        }

        if (staff)
        {
            return (config.staffEquippedAnimations, config.staffRimAnimations);
        }

        if (suit)
        {
            return (config.suitEquippedAnimations, config.suitRimAnimations);
        }

        return (blink ? config.bootsEquippedAnimations : glove ? config.gloveEquippedAnimations : config.noEquipmentAnimations, []);
    }

    /// <summary>Waits for the physics step and every scene load to end, then fades the menu out and removes it 0.5 s later.</summary>
    public IEnumerator<Wait> FadeOutAndDestroyWhenScenesReady()
    {
        yield return Wait.EndOfPhysicsStep;
        while (SceneLoader.AnyLoading())
        {
            yield return Wait.NextFrame;
        }

        CameraController.FadeOut();
        ShowLoadingSpinner(false);
        ClearOffAndGo();
    }

    // The menu's cover clears off the game and its shown elements go dark; the menu goes 0.5 s later.
    private void ClearOffAndGo()
    {
        if (cover.Exists())
        {
            cover!.FadeOut();
        }

        foreach (var element in activeElements)
        {
            if (element.Exists())
            {
                element.SetMeshTo(false);
            }
        }

        DestroyMenu(0.5f);
    }

    /// <summary>Starts the load fade with input locked and the cursor hidden.</summary>
    public void DemoStartGame()
    {
        LockInput();
        World.Platform.Cursor.Visible = false;
        FadeIn();
    }

    /// <summary>Once ready, loads the scene at the register index beside the menu.</summary>
    public IEnumerator<Wait> LoadLevelAsync(int sceneIndex, double completion)
    {
        _ = completion;
        isReady = false;
        while (!IsReady())
        {
            yield return Wait.NextFrame;
        }

        loadingOp = World.Scenes.LoadAsync(SceneIndexRegister.GetInternalName(sceneIndex), SceneLoadMode.Additive);
    }

    /// <summary>Whether the menu was told it is ready.</summary>
    public bool IsReady() => isReady;

    /// <summary>Tells the menu it is ready.</summary>
    public void SetReady() => isReady = true;

    // The load watch and the destroy watch, each frame after input.
    private void WatchLoading()
    {
        if (loadingOp is { } load && !jumpingIntoGameMode)
        {
            if (load.Failed)
            {
                LoadFailed();
            }
            else if (load.IsDone)
            {
                foreach (var scene in Scene.allScenes)
                {
                    if (scene.Exists() && scene.Entity.Name == sceneToLoad)
                    {
                        jumpingIntoGameMode = true;
                        JumpIntoGameMode(scene);
                        break;
                    }
                }
            }
        }

        if (canDestroySelf && willDestroySelf)
        {
            canDestroySelf = false;
            StartRoutine(FadeOutAndDestroyWhenScenesReady());
        }
    }

    private void ShowLoadingSpinner(bool on)
    {
        if (loadingSpinner.Exists())
        {
            loadingSpinner!.SetActive(on);
        }
    }

    // The saved game stays as it is; the player is back on the slot screen to choose again.
    private void LoadFailed()
    {
        World.Log.Error(string.Create(CultureInfo.InvariantCulture, $"Could not load slot {chosenButtonNumber}: its scene {sceneToLoad} could not be loaded"), Entity);
        loadingOp = null;
        canDestroySelf = false;
        CameraController.FadeOut();
        if (cover.Exists())
        {
            cover!.FadeOut();
        }

        ShowLoadingSpinner(false);

        // Nothing of the game that did not start stays: its pauses, the manager's flags, the touch overlay.
        GameExit.Release();
        if (TouchMobileController.Instance is { } touch)
        {
            touch.EnableTouchOverlay(false);
            touch.SetMobileButtonOverlay(false);
        }

        loadGame = true;
        ShowButtonSet(MenuSet.SlotSet);
    }
}
