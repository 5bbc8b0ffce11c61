using System;

namespace Brassholm.Engine;

internal enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    GameTimeReached,
    RealSeconds,
    Predicate,
    Operation,
    EndOfFrame,
    EndOfPhysicsStep,
    Routine,
    Woken,
}

/// <summary>What a routine waits for before its next step. A struct, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double value, object? target)
    {
        Kind = kind;
        Value = value;
        Target = target;
    }

    internal WaitKind Kind { get; }

    internal double Value { get; }

    internal object? Target { get; }

    /// <summary>Resume in the next frame (the same as <c>default</c>).</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume at the frame's end-of-frame point.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0, null);

    /// <summary>Resume at the end of the next physics step (this one, inside a fixed step).</summary>
    public static Wait EndOfPhysicsStep => new(WaitKind.EndOfPhysicsStep, 0, null);

    /// <summary>Resume once the given seconds of game time have passed; holds while time is stopped.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Resume once game time reaches the given value.</summary>
    public static Wait Until(double gameTime) => new(WaitKind.GameTimeReached, gameTime, null);

    /// <summary>Resume once the given seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume at the first frame, from the next one on, in which the predicate is true.</summary>
    public static Wait For(Func<bool> predicate)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return new(WaitKind.Predicate, 0, predicate);
    }

    /// <summary>Resume in the frame after the operation is done or failed.</summary>
    public static Wait For(BackgroundOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return new(WaitKind.Operation, 0, operation);
    }

    /// <summary>Resume right after another routine ends.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0, routine.Routine);

    /// <summary>
    /// Resume only when the owner wakes the routine (<see cref="Component.WakeRoutine"/>), its step then running inside
    /// that call as a first step runs inside the start call; meanwhile no phase looks at it.
    /// </summary>
    public static Wait UntilWoken => new(WaitKind.Woken, 0, null);
}

/// <summary>A handle to a started routine.</summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal RoutineHandle(Routine? routine) => Routine = routine;

    /// <summary>A handle to a routine that has already finished.</summary>
    public static RoutineHandle Finished => default;

    internal Routine? Routine { get; }

    /// <summary>True once the routine has ended for any cause (or never started).</summary>
    public bool IsFinished => Routine is null || Routine.Finished;

    /// <summary>The name the routine was started under, if any.</summary>
    public string? Name => Routine?.Name;

    /// <inheritdoc />
    public bool Equals(RoutineHandle other) => ReferenceEquals(Routine, other.Routine);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => Routine?.GetHashCode() ?? 0;

    /// <summary>Compares two handles.</summary>
    public static bool operator ==(RoutineHandle left, RoutineHandle right) => left.Equals(right);

    /// <summary>Compares two handles.</summary>
    public static bool operator !=(RoutineHandle left, RoutineHandle right) => !left.Equals(right);
}

/// <summary>
/// Work that completes over several frames, such as a scene load. Progress is 0 while loading, 0.9 when ready and
/// held back, 1 when done.
/// </summary>
public class BackgroundOperation
{
    internal long DoneFrame = long.MaxValue;

    /// <summary>True once the work has finished or failed.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True if the work failed.</summary>
    public bool Failed { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress { get; protected set; }

    /// <summary>Whether the result may take effect once ready (default true).</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>Marks the operation done in the given frame.</summary>
    protected internal void Complete(long frame, bool failed = false)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        Failed = failed;
        Progress = failed ? Progress : 1f;
        DoneFrame = frame;
    }

    /// <summary>Sets the progress figure.</summary>
    protected internal void SetProgress(float progress) => Progress = progress;
}
