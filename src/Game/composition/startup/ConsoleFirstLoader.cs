using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.Composition;

/// <summary>
/// The first object of the loading scene: keeps the screen awake, preloads what every game needs, makes the touch
/// overlay once and loads the menu scene in place of the loading scene.
/// </summary>
public sealed class ConsoleFirstLoader : Behavior
{
    /// <summary>The menu scene the loader leads to.</summary>
    public const string MenuScene = StartupScenes.MenuScene;

    /// <summary>Screen sleep timeout meaning never sleep.</summary>
    public const int NeverSleep = -1;

    /// <summary>The background-loading priority in force before the loader raised it.</summary>
    public LoadingPriority oldPriority;

    /// <summary>The load of the menu scene, once started.</summary>
    public SceneLoadOperation? loadingOp;

    /// <summary>Readiness flag of the service hooks.</summary>
    public bool isReady;

    /// <summary>The on-screen touch overlay template.</summary>
    public Entity? mobileTouchOverlay;

    private bool priorityRaised;

    /// <summary>Whether the service hooks reported readiness.</summary>
    public bool IsReady() => isReady;

    /// <summary>Sets the readiness flag of the service hooks.</summary>
    public void SetReady(bool ready) => isReady = ready;

    /// <summary>The starter hook of other editions; does nothing here.</summary>
    public void VeskStarter()
    {
    }

    /// <summary>Back-end login succeeded: hand the menu scene's activation to the back end's timing.</summary>
    public void OnVeskLoginSuccess() => StartRoutine(VeskWaitForSceneLoad(), nameof(VeskWaitForSceneLoad));

    /// <summary>Back-end login failed; only logged.</summary>
    public void OnVeskLoginFailure(string error) => World.Log.Error("Vesk login failed: " + error, Entity);

    protected override void OnWake()
    {
        StartRoutine(MainMenuLoader(), nameof(MainMenuLoader));
        World.Platform.SleepTimeout = NeverSleep;
    }

    // The menu load replaces the loading scene in the frame it completes, taking this object with it before the
    // routine can resume, so the raised priority is put back here.
    protected override void OnDestroy() => RestorePriority();

    private IEnumerator<Wait> MainMenuLoader()
    {
        yield return Wait.Seconds(0.5);
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;

        RaisePriority();
        ChargeWave.PreloadPrefabs();
        StaffBeam.PreloadMaterials();
        ColorConfig.PreLoadColorConfig();

        yield return Wait.Seconds(0.1);

        if (World.FindOfType<MobileTouchInput>() is null)
        {
            if (mobileTouchOverlay.Exists())
            {
                World.Instantiate(mobileTouchOverlay!);
            }
            else
            {
                World.Log.Warning("The loading scene has no touch overlay template; the game runs without one", Entity);
            }
        }

        loadingOp = World.Scenes.LoadAsync(MenuScene);
        yield return Wait.For(loadingOp);

        RestorePriority();
        Destroy();
    }

    private IEnumerator<Wait> VeskWaitForSceneLoad()
    {
        while (loadingOp is null)
        {
            yield return Wait.Seconds(0.1);
        }

        loadingOp.AllowActivation = true;
        yield return Wait.For(loadingOp);

        RestorePriority();
        Destroy();
    }

    private void RaisePriority()
    {
        if (!priorityRaised)
        {
            oldPriority = SceneLoader.BackgroundLoadingPriority;
            priorityRaised = true;
        }

        SceneLoader.SetHighPriority();
    }

    private void RestorePriority()
    {
        if (priorityRaised)
        {
            priorityRaised = false;
            if (oldPriority == LoadingPriority.High)
            {
                SceneLoader.SetHighPriority();
            }
            else
            {
                SceneLoader.SetStandardPriority();
            }
        }
    }
}
