using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Whether a load guarantee shows the loading spinner.</summary>
public enum LoadingScreenMode
{
    /// <summary>Show the spinner and give the load 0.3 s before pausing.</summary>
    UseLoadingScreen = 0,

    /// <summary>Pause at once, without a spinner.</summary>
    DontUseLoadingScreen = 1,
}

/// <summary>A trigger that, when the player reaches it while its scene is still loading, pauses the game until the load is done.</summary>
public sealed class SceneLoadedGuarantee : Behavior
{
    /// <summary>The scene to wait for.</summary>
    public string sceneName = string.Empty;

    /// <summary>Whether the spinner shows.</summary>
    public LoadingScreenMode loadingScreenMode;

    /// <summary>Starts the guarantee without the player test (a teleporter pad's animation event).</summary>
    public IEnumerator<Wait> WaitAndGuarantee()
    {
        if (!SceneLoader.CurrentlyLoading(sceneName))
        {
            yield break;
        }

        var steps = Guarantee();
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }
    }

    /// <summary>Shows the loading spinner, unless this guarantee does without.</summary>
    public void LoadingScreenStart()
    {
        if (loadingScreenMode != LoadingScreenMode.DontUseLoadingScreen)
        {
            LoadingScreen.Raise();
        }
    }

    /// <summary>Hides the loading spinner, unless this guarantee does without.</summary>
    public void LoadingScreenStop()
    {
        if (loadingScreenMode != LoadingScreenMode.DontUseLoadingScreen)
        {
            LoadingScreen.Lower();
        }
    }

    protected override void OnTriggerEnter(TriggerReport report) => StartRoutine(TriggerEnterRoutine(report.OtherEntity, report.OtherBodyEntity));

    private IEnumerator<Wait> TriggerEnterRoutine(Entity other, Entity? otherBody)
    {
        if ((other.Get<IPlayerPort>() ?? otherBody?.Get<IPlayerPort>()) is null || !SceneLoader.CurrentlyLoading(sceneName))
        {
            yield break;
        }

        var steps = Guarantee();
        while (steps.MoveNext())
        {
            yield return steps.Current;
        }
    }

    private IEnumerator<Wait> Guarantee()
    {
        LoadingScreenStart();
        if (loadingScreenMode == LoadingScreenMode.UseLoadingScreen)
        {
            yield return Wait.Seconds(0.3);
        }

        if (!SceneLoader.CurrentlyLoading(sceneName))
        {
            LoadingScreenStop();
            yield break;
        }

        PauseCenter.Pause(true);
        while (SceneLoader.CurrentlyLoading(sceneName))
        {
            yield return Wait.NextFrame;
        }

        LoadingScreenStop();
        PauseCenter.Unpause(true);
    }
}
