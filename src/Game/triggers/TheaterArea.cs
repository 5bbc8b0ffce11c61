using Brassholm.Engine;

namespace Brassholm;

/// <summary>A puppet-show area the watching player sets off. Its show is a further part of this class.</summary>
public partial class TheaterArea : Behavior
{
    /// <summary>Seconds the show lasts.</summary>
    public float duration;

    /// <summary>Seconds of pause after the show before it can play again.</summary>
    public float pauseAfterAnimation;

    /// <summary>Game time from which the show can play.</summary>
    [NotSerialized]
    public float readyTime;

    /// <summary>Plays the show when it is ready; true when it started.</summary>
    public bool Play()
    {
        var now = (float)World.Clock.GameTime;
        if (!(now > readyTime))
        {
            return false;
        }

        readyTime = now + duration + pauseAfterAnimation;
        OnPlay();
        return true;
    }

    /// <summary>The show's own start: its listeners and its timed end.</summary>
    partial void OnPlay();
}
