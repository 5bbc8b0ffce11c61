using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The player's clip sets by equipment, and the rim sets of the suit and the staff.</summary>
public sealed class PlayerAnimationsConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Editor/PlayerAnimationsConfig";

    private static PlayerAnimationsConfig? pac;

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

    static PlayerAnimationsConfig() => ConfigAssets.RegisterReset(() => pac = null);

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static PlayerAnimationsConfig? config => ConfigAssets.Load(ref pac, AssetPath);

    /// <summary>Installs the clip sets that go with the player's abilities.</summary>
    public static void SetAnimationsFor(Player target)
    {
        if (config is not { } c)
        {
            return;
        }

        if (target.haveStaff)
        {
            Player.SetAnimations(c.staffEquippedAnimations, c.staffRimAnimations);
        }
        else if (target.haveSuit)
        {
            Player.SetAnimations(c.suitEquippedAnimations, c.suitRimAnimations);
        }
        else if (target.haveBlink)
        {
            Player.SetAnimations(c.bootsEquippedAnimations, []);
        }
        else if (target.haveGlove)
        {
            Player.SetAnimations(c.gloveEquippedAnimations, []);
        }
        else
        {
            Player.SetAnimations(c.noEquipmentAnimations, []);
        }
    }
}
