using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>The walker's death: it plays its death clip and the zap, then goes; a second death changes nothing.</summary>
public partial class VoltWalker : IVulnerable
{
    /// <summary>The name of the death clip.</summary>
    public const string DieClip = "die";

    /// <summary>The walker is dying.</summary>
    [NotSerialized]
    public bool dying;

    /// <inheritdoc/>
    public virtual bool Die(CauseOfDeath cause, bool force)
    {
        if (!dying)
        {
            dying = true;
            state = CharacterState.Dying;
            StartRoutine(DeathRoutine(), nameof(DeathRoutine));
        }

        return true;
    }

    /// <inheritdoc/>
    public virtual bool Die(CauseOfDeath cause) => Die(cause, false);

    private IEnumerator<Wait> DeathRoutine()
    {
        Play(VoltWalkerAnimations.die);
        if (zapSprite.Exists())
        {
            zapSprite!.Enabled = true;
        }

        if (zap.Exists() && zap!.Has(DieClip))
        {
            zap.Play(DieClip);
        }

        yield return vAnimationController.Exists() ? vAnimationController!.WaitForDieAnimation() : Wait.NextFrame;
        if (Entity.Get<SpawnerChild>() is { } child)
        {
            child.DieImmediately();
        }

        Entity.Destroy();
    }
}
