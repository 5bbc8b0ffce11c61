using System;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Creatures;

/// <summary>The walker's death: it plays its death clip and the zap, then goes; a second death changes nothing.</summary>
public partial class VoltWalker : IVulnerable
{
    /// <summary>The name of the death clip.</summary>
    public const string DieClip = "die";

    /// <summary>The walker is dying.</summary>
    [NotSerialized]
    public bool dying;

    // The end of the death clip, as a wait of its length would end it; a due time rather than a routine, so that a
    // walker handed out again by a pool starts none.
    private long deathDue = long.MaxValue;

    /// <inheritdoc/>
    public virtual bool Die(CauseOfDeath cause, bool force)
    {
        if (!dying)
        {
            dying = true;
            state = CharacterState.Dying;
            BeginDeath();
        }

        return true;
    }

    /// <inheritdoc/>
    public virtual bool Die(CauseOfDeath cause) => Die(cause, false);

    private void BeginDeath()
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

        var now = World.Clock.GameTimeNanoseconds;
        var seconds = vAnimationController.Exists() ? vAnimationController!.Length(VoltWalkerAnimations.die) : 0;
        deathDue = seconds <= 0 ? (vAnimationController.Exists() ? now : now + 1) : now + (long)Math.Round(seconds * 1e9);
    }

    // A pooled walker goes back to its spawner instead of being destroyed.
    private void EndDeath()
    {
        if (Entity.Get<SpawnerChild>() is { } child)
        {
            child.DieImmediately();
        }

        if (Entity.Get<PooledObject>() is not { } pooled || !pooled.ReturnInsteadOfDestroy())
        {
            Entity.Destroy();
        }
    }
}
