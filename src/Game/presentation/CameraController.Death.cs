using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The death screens the camera shows when the player dies.</summary>
public partial class CameraController
{
    /// <summary>The death screens made since the last spawn, oldest first.</summary>
    [NotSerialized]
    public List<Entity> deathScreens = [];

    /// <summary>Puts the configured death screen in front of the camera and remembers it; nothing without a camera.</summary>
    public static void Death()
    {
        if (controller is not { } camera || GameConfig.config?.deathScreen is not { IsAlive: true } template)
        {
            return;
        }

        if (camera.World.Instantiate(template, camera.Entity) is { } screen)
        {
            screen.LocalPosition = new Vector3(0, 0, 1.01f);
            camera.deathScreens.Add(screen);
        }
    }
}
