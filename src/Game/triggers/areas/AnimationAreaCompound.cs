using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Triggers;

/// <summary>Plays clips forward while a player is in any of its child areas and back once the last one has left them all.</summary>
public class AnimationAreaCompound : PlayerAreaCompound
{
    /// <summary>The clip players run forward and back; each plays its default clip.</summary>
    public PropertyClipPlayer[] targets = [];

    /// <inheritdoc/>
    public override void OnFirstPlayerEnter()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            AnimationClips.Forward(targets[i]);
        }
    }

    /// <inheritdoc/>
    public override void OnLastPlayerEscaped() => Reverse();

    /// <inheritdoc/>
    public override void OnLastPlayerDead() => Reverse();

    private void Reverse()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            AnimationClips.Backward(targets[i]);
        }
    }
}
