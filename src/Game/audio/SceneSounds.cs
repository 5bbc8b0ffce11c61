using Brassholm.Engine;

namespace Brassholm;

/// <summary>The clip store on a streamed scene's root: the scene's non-persistent clips, found by their ids.</summary>
public sealed class SceneSounds : Behavior
{
    /// <summary>The stored clips, parallel to <see cref="ids"/>.</summary>
    public SoundClip?[] clips = [];

    /// <summary>The id of each stored clip.</summary>
    public int[] ids = [];

    /// <summary>The clip stored under the id, or nothing.</summary>
    public SoundClip? Find(int id)
    {
        // Scene data may give the two arrays different lengths; only complete pairs count.
        var count = System.Math.Min(clips?.Length ?? 0, ids?.Length ?? 0);
        for (var i = 0; i < count; i++)
        {
            if (ids![i] == id)
            {
                return clips![i];
            }
        }

        return null;
    }
}
