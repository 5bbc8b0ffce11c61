namespace Brassholm;

/// <summary>A player area that plays animations while the player is inside; an animation event can mark its sequence as ended.</summary>
public class AnimationArea : BasicPlayerArea
{
    /// <summary>The played sequence counts as finished.</summary>
    [Brassholm.Engine.NotSerialized]
    public bool ended;

    /// <summary>The sequence is finished and stopped.</summary>
    [Brassholm.Engine.NotSerialized]
    public bool endStopped;

    /// <summary>Marks the sequence as finished.</summary>
    public void End() => ended = true;

    /// <summary>Marks the sequence as finished and stopped.</summary>
    public void EndStop() => endStopped = true;
}
