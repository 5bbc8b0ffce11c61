using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>Which corner of its parent a <see cref="Cornerbound"/> object sits at.</summary>
public enum CornerboundMode
{
    /// <summary>No corner.</summary>
    None = 0,

    /// <summary>The upper left corner.</summary>
    UpLeft = 1,

    /// <summary>The upper right corner.</summary>
    UpRight = 2,

    /// <summary>The lower left corner.</summary>
    DownLeft = 3,

    /// <summary>The lower right corner.</summary>
    DownRight = 4,
}

/// <summary>An object placed at a corner of its parent object; the placement is an authoring step.</summary>
public class Cornerbound : Behavior
{
    /// <summary>The local scale the object keeps.</summary>
    public Vector3 targetScale;

    /// <summary>The local position the object keeps.</summary>
    public Vector3 targetPos = Vector3.Zero;

    /// <summary>The parent's scale when it was last taken.</summary>
    public Vector3 parentScale;

    /// <summary>The object whose corner this one marks.</summary>
    public Entity? parent;

    /// <summary>Take the parent's local scale instead of its world scale.</summary>
    public bool doNotUseParentLossyScale;

    /// <summary>Depth offset of the object.</summary>
    public float zOffset;

    /// <summary>The corner the object sits at.</summary>
    public CornerboundMode cornerMode;

    /// <summary>Puts the object back in place; nothing by default.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>The parent's local scale, or its world scale.</summary>
    public Vector3 ParentScale()
    {
        if (parent is not { IsAlive: true } p)
        {
            return Vector3.One;
        }

        return doNotUseParentLossyScale ? p.LocalScale : p.LossyScale;
    }

    /// <summary>Stores <see cref="ParentScale"/> in <see cref="parentScale"/>.</summary>
    public void UpdateParentScale() => parentScale = ParentScale();

    /// <summary>Flattens the object's depth scale to 1 and stores its local scale.</summary>
    public void UpdateTargetScale()
    {
        var scale = Entity.LocalScale;
        Entity.LocalScale = scale with { Z = 1 };
        targetScale = Entity.LocalScale;
    }

    /// <summary>Stores the local position and works out the corner relative to the point <paramref name="o"/>.</summary>
    public void UpdateTargetPos(Vector3 o)
    {
        var p = Entity.LocalPosition;
        targetPos = p;
        if (parent is null || p.X == o.X || p.Y == o.Y)
        {
            cornerMode = CornerboundMode.None;
            return;
        }

        cornerMode = (p.X < o.X, p.Y < o.Y) switch
        {
            (true, true) => CornerboundMode.DownLeft,
            (true, false) => CornerboundMode.UpLeft,
            (false, false) => CornerboundMode.UpRight,
            _ => CornerboundMode.DownRight,
        };
    }
}

/// <summary>A marked edge at a corner of a platform.</summary>
public class Edge : Cornerbound
{
}
