using Brassholm.Engine;

namespace Brassholm.Creatures;

/// <summary>Which way a chasing creature should go to reach the player.</summary>
public enum MonsterNavigationHint
{
    /// <summary>No way is known.</summary>
    None = 0,

    /// <summary>Go left.</summary>
    Left = 1,

    /// <summary>Go left without jumping on the way.</summary>
    LowLeft = 2,

    /// <summary>Go right.</summary>
    Right = 3,

    /// <summary>Go right without jumping on the way.</summary>
    LowRight = 4,

    /// <summary>The player is in the creature's node.</summary>
    InRange = 5,
}

/// <summary>Where a neighbouring node lies.</summary>
public enum MonsterNavigationDirection
{
    /// <summary>To the left.</summary>
    Left = 0,

    /// <summary>To the right.</summary>
    Right = 1,
}

/// <summary>Told the hints of a navigator.</summary>
public interface IMonsterNavigatorListener
{
    /// <summary>A new hint towards the player.</summary>
    void OnNewHint(MonsterNavigationHint hint);

    /// <summary>Whether the creature stands on the ground.</summary>
    bool Grounded();
}

/// <summary>One edge of the navigation graph, owned by the node that lists it; the neighbour is found by its name.</summary>
public sealed class MonsterNavigationNeighbour
{
    /// <summary>Object name of the neighbouring node.</summary>
    public string name = string.Empty;

    /// <summary>The search may take this edge.</summary>
    public bool follow = true;

    /// <summary>False makes the edge's hint a Low one: the way is walked without jumps.</summary>
    public bool useJumpTriggers = true;

    /// <summary>Where the neighbour lies.</summary>
    public MonsterNavigationDirection direction;

    private MonsterNavigationNode? cached;

    /// <summary>The neighbouring node, resolved by name on first use and again once it is gone; none when it is not loaded.</summary>
    public MonsterNavigationNode? node
    {
        get
        {
            if (!cached.Exists() || !cached!.IsActiveAndEnabled)
            {
                cached = MonsterNavigationNode.Find(name);
            }

            return cached;
        }
    }
}

/// <summary>A search record: the edge reached and the hint of the first edge on the way to it.</summary>
public readonly record struct MonsterNavigationPathNode(MonsterNavigationNeighbour neighbour, MonsterNavigationHint hint);
