namespace Brassholm;

/// <summary>A sound group of several clips played in rotation.</summary>
public sealed class SoundGroupMany : SoundGroup
{
    /// <summary>The group's clips in rotation order.</summary>
    public SoundClipReference[] clips = [];

    /// <summary>The clip last played; the next play takes the one after it.</summary>
    public int rotationIndex = -1;

    /// <summary>Advances the rotation and returns the clip now due, or nothing when the group has no clips.</summary>
    public SoundClipReference? Next()
    {
        if (clips is null || clips.Length == 0)
        {
            return null;
        }

        // A rotation index changed from outside (data, an older clip list) is brought back into range.
        rotationIndex = rotationIndex < 0 || rotationIndex >= clips.Length - 1 ? 0 : rotationIndex + 1;
        return clips[rotationIndex];
    }
}
