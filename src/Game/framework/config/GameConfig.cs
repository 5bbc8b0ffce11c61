using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>Shared templates that belong to no scene: screens, popups, the player, charge cues and the like.</summary>
public sealed class GameConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/GameConfig";

    /// <summary>The camera's death screen.</summary>
    public Entity? deathScreen;

    /// <summary>The camera's fade screen.</summary>
    public Entity? fadeScreen;

    /// <summary>The tutorial popup.</summary>
    public Entity? popup;

    /// <summary>The found-scroll popup.</summary>
    public Entity? orbPopup;

    /// <summary>The player, the respawn template of checkpoints set up outside play.</summary>
    public Entity? player;

    /// <summary>The impact cue of an attractor being charged.</summary>
    public Entity? chargeImpact;

    /// <summary>The charge wave of positive boxes.</summary>
    public Entity? positiveRadioWave;

    /// <summary>The charge wave of negative boxes.</summary>
    public Entity? negativeRadioWave;

    /// <summary>The death particles of soldiers.</summary>
    public Entity? soldierParticles;

    /// <summary>The persistent sound bank.</summary>
    public Entity? persistentSoundBank;

    /// <summary>The camera's loading spinner.</summary>
    public Entity? loadingSpinner;

    /// <summary>The touch input overlay.</summary>
    public Entity? mobiletouchinput;

    /// <summary>The build's tag in speedrun signatures; results compare only between builds of the same tag.</summary>
    public string speedrunTag = string.Empty;

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static GameConfig? config
    {
        get => ConfigAssets.Load<GameConfig>(AssetPath);
        internal set => ConfigAssets.Set(value);
    }
}
