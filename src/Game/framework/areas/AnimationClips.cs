using System;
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

    /// <summary>
    /// Runs every player's default clip <see cref="Forward"/>, in order; gives the furthest time a clip stands at and,
    /// in <paramref name="longestLeft"/>, the longest time a clip has left to run.
    /// </summary>
    public static double ForwardAll(PropertyClipPlayer[] players, out double longestLeft)
    {
        double furthest = 0;
        longestLeft = 0;
        for (var i = 0; i < players.Length; i++)
        {
            if (Forward(players[i]) is { } state)
            {
                furthest = Math.Max(furthest, state.Time);
                longestLeft = Math.Max(longestLeft, state.Length - state.Time);
            }
        }

        return furthest;
    }

    /// <summary>Runs every player's default clip <see cref="Backward"/>, in order; gives the latest time one starts back from.</summary>
    public static double BackwardAll(PropertyClipPlayer[] players)
    {
        double latest = 0;
        for (var i = 0; i < players.Length; i++)
        {
            latest = Math.Max(latest, Backward(players[i]));
        }

        return latest;
    }
}
