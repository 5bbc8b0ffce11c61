using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>Plays the quake on the main camera.</summary>
public static class CamraTool
{
    private static Camera? _camera;

    static CamraTool() => StaticState.Register(() => _camera = null);

    /// <summary>The main camera, looked up on first use.</summary>
    public static Camera? camera
    {
        get
        {
            if (!_camera.Exists() && World.Current is { } world)
            {
                _camera = MainCamera.Find(world);
            }

            return _camera;
        }
    }

    /// <summary>Restarts "Quake" on the main camera's clip player.</summary>
    public static void Shake()
    {
        if (camera?.Entity.Get<PropertyClipPlayer>() is { } clips)
        {
            clips.Stop("Quake");
            clips.Play("Quake");
        }
    }
}
