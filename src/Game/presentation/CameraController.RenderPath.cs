using Brassholm.Engine;

namespace Brassholm;

/// <summary>The render path the settings' light level chooses.</summary>
public partial class CameraController
{
    /// <summary>The render path the camera is to use.</summary>
    public static CameraRenderingPath currentRenderPath = CameraRenderingPath.ForwardPerPixel;

    /// <summary>Applies <see cref="currentRenderPath"/> to the controller's camera.</summary>
    public void RefreshRenderPath()
    {
        if (Entity.GetInChildren<Camera>() is { } camera)
        {
            camera.RenderingPath = currentRenderPath;
        }
    }
}
