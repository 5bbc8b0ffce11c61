using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>Plays the quake on the main camera.</summary>
public static class CamraTool
{
    /// <summary>The main camera, looked up on first use.</summary>
    public static Camera? camera
    {
        get
        {
            var world = World.RequireCurrent();
            var cache = WorldSlot<Cache>.Value;
            if (!cache.camera.Exists())
            {
                cache.camera = MainCamera.Find(world);
            }

            return cache.camera;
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

    private sealed class Cache
    {
        public Camera? camera;
    }
}
