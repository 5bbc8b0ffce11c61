using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Presentation;

/// <summary>The camera's side of a respawn.</summary>
public partial class CameraController
{
    /// <summary>Ends the quakes now and, after <paramref name="delay"/> game seconds, restores the springs and fades the death screens away.</summary>
    public static void Spawn(float delay) => controller?.StartSpawn(delay);

    /// <inheritdoc/>
    void ICameraRig.Spawn(float delay) => StartSpawn(delay);

    private void StartSpawn(float delay) => StartRoutine(_spawn(delay), nameof(_spawn));

    private IEnumerator<Wait> _spawn(float delay)
    {
        CameraClips?.Stop();
        yield return Wait.Seconds(delay);
        springForceForward = springForceForwardCurrent;
        springForceBackward = springForceBackwardCurrent;
        for (var i = deathScreens.Count - 1; i >= 0; i--)
        {
            if (deathScreens[i].Exists())
            {
                deathScreens[i].StartFadeIn();
            }
            else
            {
                deathScreens.RemoveAt(i);
            }
        }
    }
}
