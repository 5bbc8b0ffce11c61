using Brassholm.Engine;

namespace Brassholm;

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
            if (Default(targets[i]) is not { } state)
            {
                continue;
            }

            if (!state.Enabled)
            {
                targets[i].Play(state.Name);
            }

            state.Speed = 1;
        }
    }

    /// <inheritdoc />
    public override void OnLastEscape() => RunBack();

    /// <inheritdoc />
    public override void OnLastDead() => RunBack();

    private static PropertyClipState? Default(PropertyClipPlayer? player) =>
        player.Exists() && player!.DefaultClip is { } name && player.Has(name) ? player[name] : null;

    private void RunBack()
    {
        for (var i = 0; i < targets.Length; i++)
        {
            if (Default(targets[i]) is not { } state)
            {
                continue;
            }

            var t = state.Enabled ? state.Time : state.Length;
            targets[i].Play(state.Name);
            state.Speed = -1;
            state.Time = t;
        }
    }
}
