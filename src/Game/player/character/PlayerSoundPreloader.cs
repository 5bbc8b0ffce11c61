using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Makes the named player preload the persistent clips of its sound set when this object wakes.</summary>
public sealed class PlayerSoundPreloader : Behavior
{
    /// <summary>The player whose sounds are preloaded.</summary>
    public Player? target;

    protected override void OnWake()
    {
        if (target.Exists())
        {
            target!.PrePreloadSounds();
        }
    }
}
