using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>On a push-button signal, installs its clip sets on the target player, switches it on and removes itself.</summary>
public sealed class PlayerAnimationsInitializer : Behavior, IPBListener
{
    /// <summary>The player to set up.</summary>
    public Player? target;

    /// <summary>The body clips to install.</summary>
    public List<SpriteClip> characterAnimationClipsToUse = [];

    /// <summary>The rim clips to install.</summary>
    public List<SpriteClip> suitrimAnimationClipsToUse = [];

    /// <inheritdoc/>
    public void OnPushButton()
    {
        Player.SetAnimations(characterAnimationClipsToUse, suitrimAnimationClipsToUse);
        if (target.Exists())
        {
            target!.Entity.SetActive(true);
            target.InitializeSpriteAnimations();
        }

        Destroy();
    }

    /// <summary>Refills the lists from the configuration's clips without equipment.</summary>
    public void UpdateExAnimClips()
    {
        characterAnimationClipsToUse.Clear();
        suitrimAnimationClipsToUse.Clear();
        if (PlayerAnimationsConfig.config is { } c)
        {
            characterAnimationClipsToUse.AddRange(c.noEquipmentAnimations);
        }
    }
}
