using Brassholm.Engine;
using Brassholm.Framework;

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

        StartRoutine(SceneLoader.AllowAfterThreeFrameEnds(operation));
    }
}
