using System.Numerics;

namespace Brassholm.Engine;

/// <summary>A trigger overlap as told to one side. The instance is reused: copy what you keep.</summary>
public sealed class TriggerReport
{
    /// <summary>The other collider.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public Entity OtherEntity { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public PhysicsBody? OtherBody { get; internal set; }

    /// <summary>The object of the other collider's body, or null.</summary>
    public Entity? OtherBodyEntity { get; internal set; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider Receiver { get; internal set; } = null!;
}

/// <summary>A contact as told to one side. The instance is reused: copy what you keep.</summary>
public sealed class ContactReport
{
    /// <summary>The other collider.</summary>
    public Collider Other { get; internal set; } = null!;

    /// <summary>The other collider's object.</summary>
    public Entity OtherEntity { get; internal set; } = null!;

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public PhysicsBody? OtherBody { get; internal set; }

    /// <summary>The object of the other collider's body, or null.</summary>
    public Entity? OtherBodyEntity { get; internal set; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider Receiver { get; internal set; } = null!;

    /// <summary>Number of contact points (0 for an end, else 1 or 2).</summary>
    public int PointCount { get; internal set; }

    /// <summary>First contact point in world space.</summary>
    public Vector2 Point0 { get; internal set; }

    /// <summary>Second contact point in world space (when there are two).</summary>
    public Vector2 Point1 { get; internal set; }

    /// <summary>Separation at the first point; negative when penetrating.</summary>
    public float Separation0 { get; internal set; }

    /// <summary>Separation at the second point.</summary>
    public float Separation1 { get; internal set; }

    /// <summary>Contact normal, pointing from the other collider toward the receiver.</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>The receiver's velocity minus the other's at the first point, before the response.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
