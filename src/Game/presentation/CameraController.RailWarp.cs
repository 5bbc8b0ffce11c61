namespace Brassholm;

/// <summary>The one-shot warp at the next change of camera rail.</summary>
public partial class CameraController
{
    /// <summary>A warp waits for the next rail change; until then the camera holds still.</summary>
    public bool waitingForRailWarp;

    /// <summary>At the next rail change the camera jumps to its new place instead of gliding.</summary>
    public void WarpAfterNextCameraRailChange() => waitingForRailWarp = true;
}
