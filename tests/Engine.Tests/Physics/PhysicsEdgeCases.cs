using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;

namespace Brassholm.Engine.Tests;

/// <summary>
/// Scenes that used to reach a native assertion, each checking its sound outcome. They run in a child process
/// (<c>physics-case NAME</c>), so that a regression fails its test instead of ending the test run; each prints one
/// line per failed check and exits 1 if there was one.
/// </summary>
internal static class PhysicsEdgeCases
{
    public static readonly Dictionary<string, Action<Checks>> All = new(StringComparer.Ordinal)
    {
        ["kinematic-joints"] = KinematicJoints,
        ["frozen-joints"] = FrozenJoints,
        ["huge-slider-limits"] = HugeSliderLimits,
        ["physics-settings"] = PhysicsSettingsValues,
    };

    /// <summary>Runs one case; the exit code is the number of failed checks, capped at 1.</summary>
    public static int Run(string name, TextWriter output)
    {
        if (!All.TryGetValue(name, out var scenario))
        {
            output.WriteLine($"unknown case {name}");
            return 2;
        }

        var checks = new Checks(output);
        scenario(checks);
        output.WriteLine(checks.Failures == 0 ? "ok" : "failed");
        return checks.Failures == 0 ? 0 : 1;
    }

    /// <summary>Collects failed checks of a case as lines.</summary>
    internal sealed class Checks(TextWriter output)
    {
        public int Failures { get; private set; }

        public void That(bool condition, string what)
        {
            if (!condition)
            {
                Failures++;
                output.WriteLine("check failed: " + what);
            }
        }

        public void Warned(LogCapture capture, string text, int times = 1)
        {
            var count = 0;
            foreach (var entry in capture.At(LogLevel.Warning))
            {
                count += entry.Message.Contains(text, StringComparison.Ordinal) ? 1 : 0;
            }

            That(count == times, $"{times} warning(s) containing \"{text}\", found {count}:\n{capture.Dump()}");
        }
    }

    private static Vector2 Plane(Vector3 v) => new(v.X, v.Y);

    private static bool Finite(Entity e) => float.IsFinite(e.Position.X) && float.IsFinite(e.Position.Y) && float.IsFinite(e.Right.X);

    // Joints on kinematic bodies stay out of the native space, once reported, and hold again once a body is dynamic.
    private static void KinematicJoints(Checks check)
    {
        using var f = new PhysicsFixture();
        var lone = f.Box("Lone", new Vector2(0, 5), BodyKind.Kinematic);
        lone.Add<FixedJoint>();
        var a = f.Box("A", new Vector2(3, 5), BodyKind.Kinematic);
        var b = f.Box("B", new Vector2(5, 5), BodyKind.Kinematic);
        a.Add<HingeJoint>().ConnectedBody = b.Get<PhysicsBody>();
        var swing = f.Box("Swing", new Vector2(-3, 5));
        swing.Add<HingeJoint>().Anchor = new Vector2(0, 1);
        f.World.RunFrames(5);
        swing.Get<PhysicsBody>()!.Kind = BodyKind.Kinematic;
        f.World.RunFrames(30);

        check.Warned(f.Capture, "neither of its bodies is dynamic", 3);
        check.That(Finite(lone) && Finite(a) && Finite(swing), "poses stay finite");

        // Back to dynamic: the hinge holds the anchor again while gravity pulls the box down.
        swing.Get<PhysicsBody>()!.Kind = BodyKind.Dynamic;
        swing.Position = new Vector3(-3, 5, 0);
        f.World.RunFrames(100);
        var anchor = Plane(swing.TransformPoint(new Vector3(0, 1, 0)));
        check.That(Vector2.Distance(anchor, new Vector2(-3, 6)) < 0.05f, $"hinge anchor held at (-3, 6), was {anchor}");
        check.Warned(f.Capture, "neither of its bodies is dynamic", 3);
    }

    // Frozen rotation with fixed, slider and limited hinge joints: the angle part is left to the frozen body, the
    // position part still holds.
    private static void FrozenJoints(Checks check)
    {
        using var f = new PhysicsFixture();
        var toWorld = f.Box("ToWorld", new Vector2(0, 5));
        toWorld.Get<PhysicsBody>()!.FreezeRotation = true;
        toWorld.Add<FixedJoint>();

        var turner = f.Box("Turner", new Vector2(4, 5), BodyKind.Kinematic);
        var slid = f.Box("Slid", new Vector2(6, 5));
        slid.Get<PhysicsBody>()!.FreezeRotation = true;
        var slider = slid.Add<SliderJoint>();
        slider.ConnectedBody = turner.Get<PhysicsBody>();
        slider.Axis = Vector2.UnitY;

        var first = f.Box("First", new Vector2(10, 5));
        var second = f.Box("Second", new Vector2(12, 5));
        first.Get<PhysicsBody>()!.FreezeRotation = true;
        second.Get<PhysicsBody>()!.FreezeRotation = true;
        first.Add<FixedJoint>().ConnectedBody = second.Get<PhysicsBody>();

        var late = f.Box("Late", new Vector2(-4, 5));
        late.Add<FixedJoint>();

        var limited = f.Box("Limited", new Vector2(-8, 5));
        limited.Get<PhysicsBody>()!.FreezeRotation = true;
        var hinge = limited.Add<HingeJoint>();
        hinge.ConnectedBody = turner.Get<PhysicsBody>();
        hinge.UseLimits = true;
        hinge.LowerAngle = -5;
        hinge.UpperAngle = 5;

        f.World.RunFrames(3);
        late.Get<PhysicsBody>()!.FreezeRotation = true;
        for (var i = 0; i < 60; i++)
        {
            turner.Get<PhysicsBody>()!.MoveAngle(i * 0.05f);
            f.World.RunFrame();
        }

        foreach (var e in new[] { toWorld, slid, first, second, late, limited })
        {
            check.That(Finite(e), $"{e.Name} stays finite");
        }

        check.That(Vector2.Distance(Plane(toWorld.Position), new Vector2(0, 5)) < 0.01f, $"fixed joint holds, at {toWorld.Position}");
        check.That(Vector2.Distance(Plane(late.Position), new Vector2(-4, 5)) < 0.01f, $"joint frozen later holds, at {late.Position}");
        check.That(MathF.Abs(second.Position.Y - first.Position.Y) < 0.01f, "two frozen bodies fall together");
        check.That(f.Capture.At(LogLevel.Warning).Count == 0, "no warnings:\n" + f.Capture.Dump());
    }

    // Limits the solver cannot hold are refused when the joint is made and when they are changed later.
    private static void HugeSliderLimits(Checks check)
    {
        using var f = new PhysicsFixture();
        var made = f.Box("Made", new Vector2(0, 5));
        var refused = made.Add<SliderJoint>();
        refused.UseLimits = true;
        refused.LowerTravel = -3.4e38f;
        refused.UpperTravel = 3.4e38f;

        var changed = f.Box("Changed", new Vector2(4, 5), gravity: false);
        var slider = changed.Add<SliderJoint>();
        slider.Axis = Vector2.UnitX;
        slider.UseLimits = true;
        slider.LowerTravel = -1;
        slider.UpperTravel = 1;
        f.World.RunFrames(2);
        slider.UpperTravel = 3.4e38f;
        changed.Get<PhysicsBody>()!.Velocity = new Vector2(10, 0);
        f.World.RunFrames(30);

        check.Warned(f.Capture, "Joint refused");
        check.Warned(f.Capture, "Joint change refused");
        check.That(Finite(made) && Finite(changed), "poses stay finite");
        check.That(MathF.Abs(changed.Position.X - 5) < 0.05f, $"the old upper limit (1) still stops the body, at {changed.Position.X}");
    }

    // Settings the native solver cannot take are refused one by one; the values in use stay and the step returns.
    private static void PhysicsSettingsValues(Checks check)
    {
        using var f = new PhysicsFixture();
        f.Floor();
        var box = f.Box("Box", new Vector2(0, 2));
        f.World.RunFrames(2);
        f.World.Physics.Configure(new PhysicsSettings { Friction = -1, Bounciness = -0.5, Iterations = 2_000_000_000 });
        f.World.RunFrames(2);
        f.World.Physics.Configure(new PhysicsSettings { Friction = 1e300, Bounciness = 1e300, CollisionSlop = double.NaN });
        f.World.RunFrames(100);

        var settings = f.World.Physics.Settings;
        check.That(settings.Friction == 0.6 && settings.Bounciness == 0 && settings.Iterations == 10, "the old values stay");
        check.Warned(f.Capture, "friction", 2);
        check.Warned(f.Capture, "bounciness", 2);
        check.Warned(f.Capture, "iterations 2000000000 refused");
        check.Warned(f.Capture, "slop NaN refused");
        check.That(MathF.Abs(box.Position.Y - 0.5f) < 0.05f, $"the box rests on the floor, at {box.Position.Y}");
    }
}
