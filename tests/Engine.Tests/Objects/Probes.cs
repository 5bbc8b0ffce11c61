/*
 * Supplies the shared helpers of the engine tests: behaviours that write their lifecycle hooks
 * into a journal, marker types for lookups by type, and a factory for small worlds. A test passes
 * one list to several probes through `AddProbe`, then reads the order of hooks across all of them
 * from that list.
 */
using System;
using System.Collections.Generic;

namespace Brassholm.Engine.Tests;

/// <summary>Records every lifecycle hook it receives into a shared journal, as "label:hook".</summary>
internal class Probe : Behavior
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "p";

    public Action<Probe>? WakeAction { get; set; }

    public Action<Probe>? StepAction { get; set; }

    protected internal override void OnWake()
    {
        // The entry is written before the action runs, so hooks that the action sets off are
        // listed after this one.
        Journal.Add(Label + ":wake");
        WakeAction?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ":enable");

    protected internal override void OnStart() => Journal.Add(Label + ":start");

    protected internal override void OnStep()
    {
        Journal.Add(Label + ":step");
        StepAction?.Invoke(this);
    }

    protected internal override void OnLateStep() => Journal.Add(Label + ":late");

    protected internal override void OnDisable() => Journal.Add(Label + ":disable");

    protected internal override void OnDestroy() => Journal.Add(Label + ":destroy");
}

[ExecutionOrder(-10)]
internal sealed class EarlyProbe : Probe
{
}

[ExecutionOrder(10)]
internal sealed class LateProbe : Probe
{
}

internal interface IMarker
{
}

internal class BaseMarker : Behavior, IMarker
{
}

internal sealed class DerivedMarker : BaseMarker
{
}

/// <summary>Small worlds for engine tests: a log capture and no warnings unless a test expects them.</summary>
internal static class CoreWorlds
{
    /// <summary>
    /// The default frame length is in nanoseconds, about a sixtieth of a second.
    /// </summary>
    public static World Create(out LogCapture capture, long frameLength = 16_666_667)
    {
        capture = new LogCapture();
        return TestWorld.Checked(new WorldOptions { Capture = capture, FrameLengthNanoseconds = frameLength });
    }

    public static T AddProbe<T>(this Entity entity, List<string> journal, string label)
        where T : Probe, new()
    {
        // Journal and label are set before `Attach`, so a hook raised during attaching already
        // lands in the shared list under the right label.
        var probe = new T { Journal = journal, Label = label };
        entity.Attach(probe);
        return probe;
    }
}
