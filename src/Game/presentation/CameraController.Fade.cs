using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The fade screen in front of the camera.</summary>
public partial class CameraController
{
    private static Entity? fadeScreen;

    /// <summary>The fade screen shown now, or nothing.</summary>
    public static Entity? FadeScreen => fadeScreen is { IsAlive: true } ? fadeScreen : null;

    /// <summary>
    /// Puts a fade screen from the shared template in front of the camera, optionally blocking the player's movement
    /// for the seconds given; nothing without a camera controller.
    /// </summary>
    public static void FadeIn(float seconds, float speed, bool blockMovement)
    {
        if (controller is not { } camera)
        {
            return;
        }

        if (blockMovement && Player.player is { } player)
        {
            player.StartRoutine(player.BlockMovementForSeconds(seconds), nameof(Player.BlockMovementForSeconds));
        }

        if (GameConfig.config?.fadeScreen is { IsAlive: true } template)
        {
            fadeScreen = camera.World.Instantiate(template, camera.Entity);
            if (fadeScreen is not null)
            {
                fadeScreen.LocalPosition = new Vector3(0, 0, 1);
            }
        }
    }
}
