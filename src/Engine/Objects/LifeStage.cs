namespace Brassholm.Engine;

/// <summary>
/// Where a component or an entity is in its life: one ordered value, the only field the lifecycle reads and moves for
/// it. All moves happen on the world's thread, inside the lifecycle's batches, start points and destruction.
/// </summary>
/// <remarks>
/// The low bits say how far a component's hooks went; the high bits how far destruction went, ordered above every
/// hook stage, so that one compare answers "alive" or "destruction under way". The hook stage stays beside the
/// destruction stage: a component pending destruction is still fully alive (stepped, enabled and disabled), and a
/// dead one keeps reading whether it started. An entity has no hooks of its own and moves only through the
/// destruction stages; the components of an entity being destroyed read its stage until they are removed with it.
/// <code>
/// Created ──wake──▶ Woken ──enable──▶ StartPending ──start point──▶ Started
///                     ▲                 │     ▲                      │   ▲
///                     │           disable   enable             disable   enable
///                     │                 ▼     │                      ▼   │
///                     └──start point── StartPendingDisabled     StartedDisabled
///
/// (alive) ──request──▶ DestroyPending ──end of frame──▶ Destroying ──removal──▶ Destroyed
///    └────────────────immediate destruction─────────────────┘
/// </code>
/// Wake runs once, when the object is first active in the hierarchy; enable and disable alternate, never twice in a
/// row; start runs once, at the first start point after an enable, for a component still enabled on an active
/// object and not pending destruction. One disabled before its start point goes back to Woken there, so its next
/// enable queues it again. Bit 0 is set exactly while an enable holds, so enable and disable only set and clear it.
/// </remarks>
internal enum LifeStage : byte
{
    /// <summary>Attached; its object has not been active in the hierarchy since.</summary>
    Created = 0b000,

    /// <summary>Woke; not enabled, no start queued.</summary>
    Woken = 0b010,

    /// <summary>Disabled after an enable, before its start point came.</summary>
    StartPendingDisabled = 0b100,

    /// <summary>Enabled; its start is queued for the next start point.</summary>
    StartPending = 0b101,

    /// <summary>Started, then disabled.</summary>
    StartedDisabled = 0b110,

    /// <summary>Enabled and started: it gets steps.</summary>
    Started = 0b111,

    /// <summary>Destruction was asked for; it takes effect at the end of the frame, and until then all goes on.</summary>
    DestroyPending = 0b01_000,

    /// <summary>Destruction is running its disables and destroy hooks.</summary>
    Destroying = 0b10_000,

    /// <summary>Removed: not alive, found by no lookup.</summary>
    Destroyed = 0b11_000,
}

/// <summary>The readings of a <see cref="LifeStage"/>, each a mask and at most one compare.</summary>
internal static class LifeStages
{
    /// <summary>The bits of the hook stage.</summary>
    public const LifeStage HookMask = (LifeStage)0b111;

    /// <summary>The bits of the destruction stage.</summary>
    public const LifeStage DestructionMask = LifeStage.Destroyed;

    /// <summary>The bit set while an enable holds.</summary>
    public const LifeStage EnableBit = (LifeStage)0b001;

    /// <summary>The hook stage alone.</summary>
    public static LifeStage HookStage(this LifeStage stage) => stage & HookMask;

    /// <summary>The same destruction stage with another hook stage.</summary>
    public static LifeStage WithHookStage(this LifeStage stage, LifeStage hookStage) => (stage & DestructionMask) | hookStage;

    /// <summary>The same hook stage with another destruction stage.</summary>
    public static LifeStage WithDestruction(this LifeStage stage, LifeStage destruction) => (stage & HookMask) | destruction;

    /// <summary>Not yet removed.</summary>
    public static bool IsAlive(this LifeStage stage) => stage < LifeStage.Destroyed;

    /// <summary>Destruction asked for or running, not yet taken effect.</summary>
    public static bool IsDestructionUnderWay(this LifeStage stage) =>
        (uint)(stage - LifeStage.DestroyPending) < (uint)(LifeStage.Destroyed - LifeStage.DestroyPending);

    /// <summary>The wake hook ran.</summary>
    public static bool IsWoken(this LifeStage stage) => (stage & (HookMask & ~EnableBit)) != LifeStage.Created;

    /// <summary>An enable ran and no disable since.</summary>
    public static bool IsEnableHeld(this LifeStage stage) => (stage & EnableBit) != 0;

    /// <summary>The start is queued for a start point.</summary>
    public static bool IsStartQueued(this LifeStage stage) => (stage & LifeStage.StartedDisabled) == LifeStage.StartPendingDisabled;

    /// <summary>The start hook ran.</summary>
    public static bool HasStarted(this LifeStage stage) => (stage & LifeStage.StartedDisabled) == LifeStage.StartedDisabled;

    /// <summary>Started with the enable held and not being destroyed: what a step pass serves, pending mark or not.</summary>
    public static bool IsStepping(this LifeStage stage) => (stage & (HookMask | LifeStage.Destroying)) == LifeStage.Started;
}
