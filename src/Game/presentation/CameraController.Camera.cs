using Brassholm.Engine;
using Brassholm.Persistence;

namespace Brassholm.Presentation;

/// <summary>The camera the rig carries, its quake clips and its rendering path.</summary>
public partial class CameraController
{
    /// <summary>The render path the camera is to use.</summary>
    public static CameraRenderingPath currentRenderPath
    {
        get => Statics.currentRenderPath;
        set => Statics.currentRenderPath = value;
    }

    private Camera? _cam;
    private PropertyClipPlayer? _cameraClips;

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

    /// <summary>The clip player on the camera's object that holds the quake clips, or nothing.</summary>
    public PropertyClipPlayer? CameraClips
    {
        get
        {
            if (!_cameraClips.Exists())
            {
                _cameraClips = cam?.Entity.Get<PropertyClipPlayer>();
            }

            return _cameraClips;
        }
    }

    /// <summary>Stops every camera clip and plays "Quake", with the rumble hook.</summary>
    public static void StartShakeScreen() => Shake("Quake");

    /// <summary>Stops the camera's "Quake".</summary>
    public static void StopShakeScreen() => controller?.CameraClips?.Stop("Quake");

    /// <summary>Stops every camera clip and plays "QuakeBarrier", with the rumble hook.</summary>
    public static void StartShakeScreenBarrier() => Shake("QuakeBarrier");

    /// <summary>Applies <see cref="currentRenderPath"/> to the controller's camera.</summary>
    public void RefreshRenderPath()
    {
        if (cam is { } camera)
        {
            camera.RenderingPath = currentRenderPath;
        }
    }

    private static void Shake(string clip)
    {
        if (controller is not { } camera)
        {
            return;
        }

        if (camera.CameraClips is { } clips)
        {
            clips.Stop();
            clips.Play(clip);
        }

        ConsoleUtility.OnScreenShake();
    }
}
