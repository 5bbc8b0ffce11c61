using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>The player's clip sets by equipment, and the rim sets of the suit and the staff.</summary>
public sealed class PlayerAnimationsConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Editor/PlayerAnimationsConfig";

    /// <summary>Clips without equipment.</summary>
    public List<SpriteClip> noEquipmentAnimations = [];

    /// <summary>Clips with the glove.</summary>
    public List<SpriteClip> gloveEquippedAnimations = [];

    /// <summary>Clips with the boots.</summary>
    public List<SpriteClip> bootsEquippedAnimations = [];

    /// <summary>Clips with the hood.</summary>
    public List<SpriteClip> suitEquippedAnimations = [];

    /// <summary>Clips with the staff.</summary>
    public List<SpriteClip> staffEquippedAnimations = [];

    /// <summary>Rim clips of the suit.</summary>
    public List<SpriteClip> suitRimAnimations = [];

    /// <summary>Rim clips of the staff.</summary>
    public List<SpriteClip> staffRimAnimations = [];

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static PlayerAnimationsConfig? config => ConfigAssets.Load<PlayerAnimationsConfig>(AssetPath);
}
