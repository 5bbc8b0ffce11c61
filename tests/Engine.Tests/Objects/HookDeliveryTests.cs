/*
 * Checks that an exception in a trigger or contact hook is logged under the right hook name and
 * object path, and does not keep other listeners from hearing the report. A body is moved through
 * a trigger and another is dropped on a floor, and both the trigger and the floor carry a behavior
 * that throws in every report hook. The test then reads the error log for the failures and the
 * fixture's events for what the other listeners heard.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class HookDeliveryTests
{
    [Fact]
    public void A_failing_report_hook_is_logged_with_its_exact_name_and_the_object_path_and_the_rest_still_hear_it()
    {
        using var f = new PhysicsFixture();
        var trigger = f.StaticBox("Gate", Vector2.Zero, Vector2.One, trigger: true);
        trigger.Add<ThrowsOnReports>();
        // The recorder comes after the throwing behavior on the same entity, so its events show
        // that delivery went on past the exception.
        f.Record(trigger);
        var mover = f.Box("Mover", new Vector2(0.5f, 0), BodyKind.Kinematic, gravity: false);
        f.World.RunFrames(2);
        // Moving the body far away ends the overlap and brings the exit report. The two frames
        // before it must have given an enter and at least one stay.
        mover.Position = new Vector3(30, 0, 0);
        f.World.RunFrames(2);

        var wall = f.Floor();
        wall.Add<ThrowsOnReports>();
        f.Record(wall);
        var faller = f.Box("Faller", new Vector2(0, 0.6f));
        f.World.RunFrames(10);
        // Lifts the body off the floor after it has had ten frames to fall and rest, which forces
        // the contact to end.
        faller.Position = new Vector3(0, 50, 0);
        f.World.RunFrames(2);

        var failures = new List<(string Message, string? Path)>();
        foreach (var entry in f.Capture.At(LogLevel.Error))
        {
            // Keeps the text before the first colon, that is the exception type and hook name, and
            // drops the exception's own message. A log entry without a colon would make the slice
            // throw and fail the test.
            failures.Add((entry.Message[..entry.Message.IndexOf(':', StringComparison.Ordinal)], entry.ContextPath));
        }

        Assert.Equal(
            [
                ("InvalidOperationException in ThrowsOnReports.trigger enter", "/Gate"),
                ("InvalidOperationException in ThrowsOnReports.trigger stay", "/Gate"),
                ("InvalidOperationException in ThrowsOnReports.trigger exit", "/Gate"),
                ("InvalidOperationException in ThrowsOnReports.contact begin", "/Floor"),
                ("InvalidOperationException in ThrowsOnReports.contact stay", "/Floor"),
                ("InvalidOperationException in ThrowsOnReports.contact end", "/Floor"),
            ],
            Distinct(failures));
        Assert.Contains("Gate enter Mover", f.Events);
        Assert.Contains("Gate exit Mover", f.Events);
        Assert.Contains("Floor begin Faller", f.Events);
        Assert.Contains("Floor end Faller", f.Events);
    }

    /// <summary>
    /// Removes repeats but keeps the order of first appearance: enter, stay, stay, exit becomes
    /// enter, stay, exit. Stay hooks fail once per report, and their number depends on the
    /// simulation, so the test compares only the distinct failures.
    /// </summary>
    private static List<(string, string?)> Distinct(List<(string Message, string? Path)> items)
    {
        var result = new List<(string, string?)>();
        foreach (var item in items)
        {
            if (!result.Contains(item))
            {
                result.Add(item);
            }
        }

        return result;
    }

    /// <summary>
    /// The messages thrown here are cut off before comparing, so the hook names in the expected
    /// list must come from the engine's own log text.
    /// </summary>
    private sealed class ThrowsOnReports : Behavior
    {
        protected internal override void OnTriggerEnter(TriggerReport report) => throw new InvalidOperationException("enter");

        protected internal override void OnTriggerStay(TriggerReport report) => throw new InvalidOperationException("stay");

        protected internal override void OnTriggerExit(TriggerReport report) => throw new InvalidOperationException("exit");

        protected internal override void OnContactBegin(ContactReport report) => throw new InvalidOperationException("begin");

        protected internal override void OnContactStay(ContactReport report) => throw new InvalidOperationException("stay");

        protected internal override void OnContactEnd(ContactReport report) => throw new InvalidOperationException("end");
    }
}
