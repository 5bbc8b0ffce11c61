using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>How the animation areas run the default clip of a clip player forward and back.</summary>
public static class AnimationClips
{
    /// <summary>The state of the player's default clip, or nothing for an unset player or one without that clip.</summary>
    public static PropertyClipState? DefaultState(PropertyClipPlayer? player) =>
        player.Exists() && player!.DefaultClip is { } name && player.Has(name) ? player[name] : null;

    /// <summary>
    /// Runs the default clip forward: an idle player plays it, and it runs at speed 1 from where it stands. The speed
    /// is set before the play, so that a clip parked at its start after running back starts there, not at its end.
    /// </summary>
    public static PropertyClipState? Forward(PropertyClipPlayer? player)
    {
        if (DefaultState(player) is not { } state)
        {
            return null;
        }

        if (!player!.IsPlaying)
        {
            state.Speed = 1;
            player.Play(state.Name);
        }

        state.Speed = 1;
        return state;
    }

    /// <summary>
    /// Runs the default clip back from where it stands while playing, else from its end; returns the time it starts
    /// back from (0 for a player without the clip).
    /// </summary>
    public static double Backward(PropertyClipPlayer? player)
    {
        if (DefaultState(player) is not { } state)
        {
            return 0;
        }

        var t = player!.IsPlaying ? state.Time : state.Length;
        player.Play(state.Name);
        state.Time = t;
        state.Speed = -1;
        return t;
    }
}
