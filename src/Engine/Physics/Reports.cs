namespace Brassholm.Engine;

/// <summary>A trigger overlap as told to one side.</summary>
public sealed class TriggerReport
{
    /// <summary>The other collider.</summary>
    public Collider? Other { get; internal set; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider? Receiver { get; internal set; }
}

/// <summary>A contact as told to one side.</summary>
public sealed class ContactReport
{
    /// <summary>The other collider.</summary>
    public Collider? Other { get; internal set; }

    /// <summary>The collider on the receiving side.</summary>
    public Collider? Receiver { get; internal set; }
}
