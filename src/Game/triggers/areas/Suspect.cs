using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Triggers;

/// <summary>One component tracked by a <see cref="BasicTriggerArea"/>.</summary>
public sealed class Suspect
{
    /// <summary>The tracked component.</summary>
    public Component trackedBehaviour = null!;

    /// <summary>The tracked component's object, whose pose is followed at every pass.</summary>
    public Entity transform = null!;

    /// <summary>The corners of that object's box in its local space, taken at entry.</summary>
    public readonly Vector2[] verts = new Vector2[4];
}

/// <summary>One component tracked by a <see cref="BasicGenericTriggerArea{T}"/>.</summary>
public sealed class Suspect<T>
    where T : Component
{
    /// <summary>The tracked component.</summary>
    public T trackedBehaviour = null!;

    /// <summary>The tracked component's object, whose pose is followed at every check.</summary>
    public Entity transform = null!;

    /// <summary>The corners of that object's box in its local space, taken at entry.</summary>
    public readonly Vector2[] boxVerts = new Vector2[4];

    /// <summary>The tracked component when it is the player character.</summary>
    public Player? player;

    /// <summary>The corners tested: the player's current ones while that player exists, else those taken at entry.</summary>
    public Vector2[] verts => player.Exists() && player!.verts.Length >= 4 ? player.verts : boxVerts;
}
