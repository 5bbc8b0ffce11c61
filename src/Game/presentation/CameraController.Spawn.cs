using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The camera's spawn sequence after a respawn.</summary>
public partial class CameraController
{
    /// <summary>Spawn sequences that have run their delay.</summary>
    public int spawnsCompleted;

    /// <summary>Starts the spawn sequence, which takes effect after <paramref name="delay"/> game seconds; nothing without a camera.</summary>
    public static void Spawn(float delay)
    {
        if (controller is { } camera)
        {
            camera.StartRoutine(camera.SpawnSequence(delay), nameof(SpawnSequence));
        }
    }

    // The springs and death-screen fades it restarts belong to the follow and fade parts of the camera.
    private IEnumerator<Wait> SpawnSequence(float delay)
    {
        yield return Wait.Seconds(delay);
        spawnsCompleted++;
    }
}
