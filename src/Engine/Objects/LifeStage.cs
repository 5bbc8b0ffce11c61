namespace Brassholm.Engine;

/// <summary>
/// Where a component is in its hooks' life; the one field the lifecycle reads and moves. All moves happen on the
/// world's thread, inside the lifecycle's batches, start points and destruction.
/// </summary>
/// <remarks>
/// <code>
/// Created ──wake──▶ Woken ──enable──▶ StartPending ──start point──▶ Started
///                     ▲                 │     ▲                      │   ▲
///                     │           disable   enable             disable   enable
///                     │                 ▼     │                      ▼   │
///                     └──start point── StartPendingDisabled     StartedDisabled
/// </code>
/// Wake runs once, when the object is first active in the hierarchy; enable and disable alternate, never twice in a
/// row; start runs once, at the first start point after an enable, for a component still enabled on an active
/// object. One disabled before its start point goes back to Woken there, so its next enable queues it again.
/// Destruction is kept beside the stage: a pending mark from the request until the frame's end, then the component is
/// dead (<see cref="Component.IsAlive"/> false) whatever its stage, which stays readable.
/// </remarks>
internal enum LifeStage : byte
{
    /// <summary>Attached; its object has not been active in the hierarchy since.</summary>
    Created,

    /// <summary>Woke; not enabled, no start queued.</summary>
    Woken,

    /// <summary>Enabled; its start is queued for the next start point.</summary>
    StartPending,

    /// <summary>Disabled after an enable, before its start point came.</summary>
    StartPendingDisabled,

    /// <summary>Enabled and started: it gets steps.</summary>
    Started,

    /// <summary>Started, then disabled.</summary>
    StartedDisabled,
}
