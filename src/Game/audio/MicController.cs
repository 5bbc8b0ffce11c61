using Brassholm.Engine;

namespace Brassholm;

/// <summary>The audio listener's controller.</summary>
public partial class MicController : Behavior
{
    /// <summary>Sets the listener's global volume, kept within 0 to 1.</summary>
    public static void SetVolume(float volume)
    {
        if (World.Current is { } world && float.IsFinite(volume))
        {
            world.Audio.ListenerVolume = System.Math.Clamp(volume, 0f, 1f);
        }
    }
}
