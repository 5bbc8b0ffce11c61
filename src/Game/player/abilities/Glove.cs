using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Marks the child of the player that shows the glove overlay.</summary>
public sealed class Glove : Behavior
{
    /// <summary>Turns the overlay's object off (for scene data and animation events).</summary>
    public void deactivate() => Entity.SetActive(false);
}
