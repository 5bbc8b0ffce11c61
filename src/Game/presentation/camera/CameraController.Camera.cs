using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Presentation;

/// <summary>The camera the rig carries, its quake clips, its sepia tone and its rendering path.</summary>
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

    /// <inheritdoc/>
    Camera? ICameraRig.Camera => cam;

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
    public static void StartShakeScreen() => controller?.Shake("Quake");

    /// <summary>Stops the camera's "Quake".</summary>
    public static void StopShakeScreen() => controller?.CameraClips?.Stop("Quake");

    /// <summary>Stops every camera clip and plays "QuakeBarrier", with the rumble hook.</summary>
    public static void StartShakeScreenBarrier() => controller?.Shake("QuakeBarrier");

    /// <inheritdoc/>
    void ICameraRig.StartShakeScreen() => Shake("Quake");

    /// <inheritdoc/>
    void ICameraRig.StartShakeScreenBarrier() => Shake("QuakeBarrier");

    /// <summary>
    /// Turns on the camera's sepia effect and its fade and fades it in or out; false when the camera has no
    /// <see cref="SepiaFade"/> or no live effect for it to drive (its target, else the camera's own).
    /// </summary>
    public bool FadeSepia(bool fadeIn)
    {
        if (cam is not { } camera || camera.Entity.Get<SepiaFade>() is not { } fade)
        {
            return false;
        }

        var effect = fade.target ?? camera.Entity.Get<SepiaEffect>();
        if (!effect.Exists())
        {
            return false;
        }

        effect!.Enabled = true;
        fade.Enabled = true;
        if (fadeIn)
        {
            fade.FadeInn();
        }
        else
        {
            fade.FadeOut();
        }

        return true;
    }

    /// <summary>Applies <see cref="currentRenderPath"/> to the controller's camera.</summary>
    public void RefreshRenderPath()
    {
        if (cam is { } camera)
        {
            camera.RenderingPath = currentRenderPath;
        }
    }

    private void Shake(string clip)
    {
        if (CameraClips is { } clips)
        {
            clips.Stop();
            clips.Play(clip);
        }

        ConsoleUtility.OnScreenShake();
    }
}
