using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>
/// Runs decor forward while a spring button's key is inside the area, and back from where it stands once the last
/// key has left.
/// </summary>
public class SpringButtonAnimationArea : BasicGenericTriggerArea<SpringButtonKey>
{
    /// <summary>The decor's clip players; each runs its default clip.</summary>
    public PropertyClipPlayer[] targets = [];

    /// <inheritdoc />
    public override void OnFirstEnter()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            AnimationClips.Forward(targets[i]);
        }
    }

    /// <inheritdoc />
    public override void OnLastEscape() => RunBack();

    /// <inheritdoc />
    public override void OnLastDead() => RunBack();

    private void RunBack()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            AnimationClips.Backward(targets[i]);
        }
    }
}
