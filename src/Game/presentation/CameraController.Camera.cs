using Brassholm.Engine;

namespace Brassholm;

/// <summary>The camera the rig drives.</summary>
public partial class CameraController
{
    private Camera? _cam;

    /// <summary>The camera on the rig or below it, or nothing.</summary>
    public Camera? cam
    {
        get
        {
            if (!_cam.Exists())
            {
                _cam = Entity.GetInChildren<Camera>(includeInactive: true);
            }

            return _cam;
        }
    }
}
