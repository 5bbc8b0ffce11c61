using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>Renders a camera by hand every half second for as long as it lives.</summary>
public class FlashCameraScript : Behavior
{
    /// <summary>Seconds between two renders.</summary>
    public const float Interval = 0.5f;

    /// <summary>The camera rendered.</summary>
    public Camera? activeCamera;

    /// <summary>Renders the camera once.</summary>
    public void Snap()
    {
        if (activeCamera.Exists())
        {
            activeCamera!.Render();
            World.Log.Info("Rendering", Entity);
        }
    }

    /// <summary>Renders, waits half a second and starts itself again.</summary>
    public IEnumerator<Wait> SnapLoop()
    {
        Snap();
        yield return Wait.Seconds(Interval);
        StartRoutine(SnapLoop(), nameof(SnapLoop));
    }

    protected override void OnStart()
    {
        if (!activeCamera.Exists())
        {
            World.Log.Error(Entity.Path + ": a flash camera needs a camera to render", Entity);
            return;
        }

        StartRoutine(SnapLoop(), nameof(SnapLoop));
    }
}
