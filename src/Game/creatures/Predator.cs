using Brassholm.Engine;
using Brassholm.Presentation;

namespace Brassholm.Creatures;

/// <summary>The chasing beast; its variants derive from it. Under rain its footsteps turn rainy.</summary>
public partial class Predator : Behavior, IRainAware
{
    /// <summary>Footsteps use the rainy group.</summary>
    [NotSerialized]
    public bool rainy;

    /// <summary>Rain is not drawn on the beast.</summary>
    public void SetRainyGraphical(bool r)
    {
    }

    /// <summary>Stores whether the beast is rained on.</summary>
    public void SetRainyAudible(bool r) => rainy = r;
}

/// <summary>The soldier, a chasing beast.</summary>
public partial class Soldier : Predator
{
}
