using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>The in-game manager's cameras and the activation of streamed scenes.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>The cameras of the in-game manager (camera objects).</summary>
    public Entity[] cameras = [];

    /// <summary>Returns <see cref="cameras"/>.</summary>
    public Entity[] GetCameras() => cameras;

    /// <summary>Allows the load's scene activation once three end-of-frame waits have passed.</summary>
    public void ActivateSceneWhenReady(BackgroundOperation operation)
    {
        if (operation is null)
        {
            return;
        }

        StartRoutine(AllowAfterThreeFrameEnds(operation));
    }

    /// <summary>Waits for the end of the frame three times, then allows the operation's activation.</summary>
    internal static IEnumerator<Wait> AllowAfterThreeFrameEnds(BackgroundOperation operation)
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        operation.AllowActivation = true;
    }
}
