namespace Brassholm.Players;

/// <summary>A show the player replays by starting to watch (the puppet-show areas above the player).</summary>
public interface IWatchShow
{
    /// <summary>The show's component still exists.</summary>
    bool IsAlive { get; }

    /// <summary>Starts the show unless it is not ready yet; true when it starts.</summary>
    bool Play();
}
