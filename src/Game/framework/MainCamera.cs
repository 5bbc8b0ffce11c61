using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The game's main camera: the first enabled camera, in hierarchy order, on an active object tagged <see cref="Tag"/>.</summary>
public static class MainCamera
{
    /// <summary>The tag that marks the main camera's object.</summary>
    public const string Tag = "MainCamera";

    /// <summary>The main camera of the world, or null while there is none.</summary>
    public static Camera? Find(World world)
    {
        var cameras = WorldSlot<Scratch>.Of(world).found;
        world.FindAllOfType(cameras);
        Camera? main = null;
        foreach (var camera in cameras)
        {
            if (camera.Enabled && camera.Entity.Tag == Tag)
            {
                main = camera;
                break;
            }
        }

        cameras.Clear();
        return main;
    }

    // Reused by every search of the world, which runs on its thread only.
    private sealed class Scratch
    {
        public readonly List<Camera> found = [];
    }
}
