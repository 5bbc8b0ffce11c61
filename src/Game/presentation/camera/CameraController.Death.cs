using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>The death screen and the respawn that takes it away.</summary>
public partial class CameraController
{
    /// <summary>Death screens made and not yet found gone by a respawn.</summary>
    [NotSerialized]
    public readonly List<CameraScreen> deathScreens = [];

    /// <summary>The player died: the springs tighten and a death screen plays in front of the camera.</summary>
    public static void Death() => controller?.PlayDeathScreen();

    /// <inheritdoc/>
    void ICameraRig.Death() => PlayDeathScreen();

    private void PlayDeathScreen()
    {
        springForceForward = springForceForwardTight;
        springForceBackward = springForceBackwardTight;
        if (GameConfig.config?.deathScreen is not { IsAlive: true } template
            || World.Instantiate(template, Entity) is not { } made)
        {
            return;
        }

        made.LocalPosition = new Vector3(0, 0, 1.01f);
        if (made.Get<CameraScreen>() is not { } screen)
        {
            World.Log.Error(made.Path + ": the death screen has no CameraScreen", made);
            made.Destroy();
            return;
        }

        screen.Play();
        deathScreens.Add(screen);
    }
}
