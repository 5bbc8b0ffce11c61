using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>The walker's death: once dying it plays its death clip; a second death changes nothing.</summary>
public partial class VoltWalker : IVulnerable
{
    /// <summary>The name of the death clip.</summary>
    public const string DieClip = "die";

    /// <summary>The walker is dying.</summary>
    [NotSerialized]
    public bool dying;

    /// <inheritdoc/>
    public virtual bool Die(CauseOfDeath cause) => Die(cause, false);

    /// <inheritdoc/>
    public virtual bool Die(CauseOfDeath cause, bool force)
    {
        if (!dying)
        {
            dying = true;
            if (Entity.GetInChildren<SpritePlayer>() is { } body && body.Has(DieClip))
            {
                body.Play(DieClip);
            }
        }

        return true;
    }
}
