using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>Plays clips forward while a player is in any of its child areas and back once the last one has left them all.</summary>
public class AnimationAreaCompound : PlayerAreaCompound
{
    /// <summary>The clip players run forward and back; each plays its default clip.</summary>
    public PropertyClipPlayer[] targets = [];

    /// <inheritdoc/>
    public override void OnFirstPlayerEnter() => AnimationClips.ForwardAll(targets, out _);

    /// <inheritdoc/>
    public override void OnLastPlayerEscaped() => AnimationClips.BackwardAll(targets);

    /// <inheritdoc/>
    public override void OnLastPlayerDead() => AnimationClips.BackwardAll(targets);
}
