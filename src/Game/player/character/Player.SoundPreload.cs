using Brassholm.Audio;

namespace Brassholm.Players;

/// <summary>The player's sound preloading.</summary>
public partial class Player
{
    /// <summary>Preloads the persistent clip links of every group of the configuration's player set.</summary>
    public void PrePreloadSounds() => SoundConfig.config?.player.PreloadPersistentSounds();
}
