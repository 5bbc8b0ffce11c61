using Brassholm.Engine;

namespace Brassholm;

public sealed partial class SoundConfig
{
    /// <summary>The audio test tool's set.</summary>
    public DebugSounds? test;

    /// <summary>
    /// Plays the group's clip with the group's randomised volume and pitch, its delay and the priority; plays nothing
    /// when the group has no clip or the clip is not found.
    /// </summary>
    public static void play(SoundSource? source, SoundGroupOne? group, int priority, SceneSounds? sceneSounds)
    {
        if (source is null || !source.IsAlive || group?.sound_ref is null)
        {
            return;
        }

        PlayReference(source, group.sound_ref, group.config, 1f, priority, sceneSounds);
    }
}
