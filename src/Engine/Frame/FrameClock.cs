using System;

namespace Brassholm.Engine;

/// <summary>The world's clocks, kept as 64-bit integer nanoseconds and read as seconds.</summary>
public sealed class FrameClock
{
    /// <summary>The longest game delta one frame may carry.</summary>
    public const long MaxGameDeltaNanoseconds = 333_000_000;

    /// <summary>The most fixed steps one frame runs.</summary>
    public const int MaxStepsPerFrame = 16;

    private readonly Logger log;
    private double timeScale = 1;
    private double pendingTimeScale = 1;
    private long smoothedDelta;
    private bool smoothedStarted;

    internal FrameClock(Logger log, long fixedStepNanoseconds)
    {
        this.log = log;
        FixedStepNanoseconds = fixedStepNanoseconds;
    }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The host's real length of this frame.</summary>
    public long UnscaledDeltaNanoseconds { get; private set; }

    /// <summary>This frame's game delta, or the step length inside a fixed step.</summary>
    public long DeltaNanoseconds => InFixedStep ? FixedStepNanoseconds : FrameDeltaNanoseconds;

    /// <summary>This frame's game delta, whatever the phase.</summary>
    public long FrameDeltaNanoseconds { get; private set; }

    /// <summary>Game time, or the running step's time inside a fixed step.</summary>
    public long GameTimeNanoseconds => InFixedStep ? StepTimeNanoseconds : FrameGameTimeNanoseconds;

    /// <summary>The frame's game time, whatever the phase.</summary>
    public long FrameGameTimeNanoseconds { get; private set; }

    /// <summary>Sum of unscaled deltas.</summary>
    public long RealTimeNanoseconds { get; private set; }

    /// <summary>The smoothed game delta.</summary>
    public long SmoothDeltaNanoseconds => smoothedDelta;

    /// <summary>The fixed step length.</summary>
    public long FixedStepNanoseconds { get; }

    /// <summary>The time of the step that runs or ran last.</summary>
    public long StepTimeNanoseconds { get; private set; }

    /// <summary>Number of fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>True while a fixed step runs (its hooks, callbacks and resumptions).</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Game delta in seconds (the step length inside a fixed step).</summary>
    public double DeltaTime => DeltaNanoseconds * 1e-9;

    /// <summary>Unscaled frame length in seconds.</summary>
    public double UnscaledDeltaTime => UnscaledDeltaNanoseconds * 1e-9;

    /// <summary>Game time in seconds (the step's time inside a fixed step).</summary>
    public double GameTime => GameTimeNanoseconds * 1e-9;

    /// <summary>Real time in seconds.</summary>
    public double RealTime => RealTimeNanoseconds * 1e-9;

    /// <summary>Smoothed game delta in seconds.</summary>
    public double SmoothDeltaTime => smoothedDelta * 1e-9;

    /// <summary>Fixed step length in seconds.</summary>
    public double FixedStep => FixedStepNanoseconds * 1e-9;

    /// <summary>
    /// The time scale: any finite value of 0 or more (others are refused). A change applies from the next frame.
    /// </summary>
    public double TimeScale
    {
        get => pendingTimeScale;
        set
        {
            if (!double.IsFinite(value) || value < 0)
            {
                log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Time scale {value} refused: it must be finite and not negative"));
                return;
            }

            pendingTimeScale = value;
        }
    }

    /// <summary>The time scale this frame runs with.</summary>
    public double AppliedTimeScale => timeScale;

    internal void BeginFrame(long unscaledDelta)
    {
        FrameCount++;
        timeScale = pendingTimeScale;
        UnscaledDeltaNanoseconds = unscaledDelta < 0 ? 0 : unscaledDelta;
        RealTimeNanoseconds += UnscaledDeltaNanoseconds;
        var scaled = (long)Math.Round(UnscaledDeltaNanoseconds * timeScale);
        FrameDeltaNanoseconds = Math.Min(scaled, MaxGameDeltaNanoseconds);
        FrameGameTimeNanoseconds += FrameDeltaNanoseconds;
        if (FrameDeltaNanoseconds == 0)
        {
            smoothedDelta = 0;
            smoothedStarted = false;
        }
        else if (!smoothedStarted)
        {
            smoothedDelta = FrameDeltaNanoseconds;
            smoothedStarted = true;
        }
        else
        {
            smoothedDelta += (long)Math.Round(0.2 * (FrameDeltaNanoseconds - smoothedDelta));
        }
    }

    internal bool NextStepDue() => (StepCount + 1) * FixedStepNanoseconds <= FrameGameTimeNanoseconds;

    internal void EnterStep()
    {
        StepCount++;
        StepTimeNanoseconds = StepCount * FixedStepNanoseconds;
        InFixedStep = true;
    }

    internal void LeaveStep() => InFixedStep = false;
}
