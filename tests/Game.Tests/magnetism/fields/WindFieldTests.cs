/*
 * Checks WindField, which pushes bodies inside its trigger when they carry a component of a listed
 * type, and WindFieldCommander, which switches several fields together. The tests build a field,
 * run whole frames and read velocities, currentStrength and the collider's Enabled flag, which
 * shows whether the wind is on. Fade tests count frames of 0.02 s with the Frames helper; the gust
 * test uses a world of its own with longer frames.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class WindFieldTests : IDisposable
{
    private readonly MechanismWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Bodies_of_different_mass_get_the_same_velocity_change_along_the_fields_up_axis()
    {
        var field = Field(["Tag"], degrees: 90f);
        var light = w.Box("Light", -0.5f, 0f, 0.4f, 0.4f, mass: 1f, gravity: false, setup: e => e.Add<Tag>());
        var heavy = w.Box("Heavy", 0.5f, 0f, 0.4f, 0.4f, mass: 5f, gravity: false, setup: e => e.Add<Tag>());
        // The expected speed of 6 is ten pushes of 30 × 0.02 = 0.6, so one of the eleven frames
        // goes by without a push.
        w.World.RunFrames(11);

        // Turned a quarter to the left, the field's up axis points to −x.
        var v = light.Get<PhysicsBody>()!.Velocity;
        Assert.Equal(-6f, v.X, 1);
        Assert.Equal(0f, v.Y, 3);
        Assert.Equal(v.X, heavy.Get<PhysicsBody>()!.Velocity.X, 4);
        Assert.Equal(30f, field.currentStrength);
    }

    [Fact]
    public void A_body_carrying_two_listed_types_is_pushed_once_per_step()
    {
        Field(["Tag", "Tag2"]);
        var both = w.Box("Both", 0f, 0f, 0.4f, 0.4f, gravity: false, setup: e =>
        {
            e.Add<Tag>();
            e.Add<Tag2>();
        });
        var one = w.Box("One", 1f, 0f, 0.4f, 0.4f, gravity: false, setup: e => e.Add<Tag2>());
        w.World.RunFrames(11);

        // A push for each matching type would give 12 here; the box with a single match is the
        // yardstick.
        Assert.Equal(6f, both.Get<PhysicsBody>()!.Velocity.Y, 1);
        Assert.Equal(one.Get<PhysicsBody>()!.Velocity.Y, both.Get<PhysicsBody>()!.Velocity.Y, 4);
    }

    /// <summary>
    /// A name may be short, full or that of a base class, which matches through a component derived
    /// from it. Tag2 does resolve, but the box does not carry it; the unknown name leaves a null
    /// entry and a warning.
    /// </summary>
    [Theory]
    [InlineData("Tag", true)]
    [InlineData("Brassholm.Framework.Tag", true)]
    [InlineData("SceneBehaviour", true)]
    [InlineData("Tag2", false)]
    [InlineData("NoSuchComponent", false)]
    public void Listed_names_resolve_to_the_type_and_its_subclasses_and_unknown_names_match_nothing(string name, bool pushed)
    {
        var field = Field([name]);
        var box = w.Box("Box", 0f, 0f, 0.4f, 0.4f, gravity: false, setup: e =>
        {
            e.Add<Tag>();
            e.Add<ElevatorResetter>();
        });
        w.World.RunFrames(5);

        Assert.Equal(pushed, box.Get<PhysicsBody>()!.Velocity.Y > 1f);
        Assert.Equal(pushed || name == "Tag2", field._triggingTypes[0] is not null);
        Assert.Equal(name == "NoSuchComponent", w.Log.Contains("'/Wind' names no component type 'NoSuchComponent'"));
    }

    [Fact]
    public void A_collider_without_a_body_on_its_object_is_not_pushed()
    {
        Field(["Tag"]);
        var parent = w.Box("Parent", 0f, 0f, 0.4f, 0.4f, gravity: false);
        // Collider and tag sit on the child, the body on its parent; the field must not climb to
        // that body.
        var child = w.World.CreateEntity("Marked", parent);
        child.Add<BoxShape>().center = new Vector2(0f, 0f);
        child.Add<Tag>();
        w.World.RunFrames(5);

        Assert.Equal(0f, parent.Get<PhysicsBody>()!.Velocity.Y);
    }

    [Fact]
    public void Fade_in_runs_from_15_to_30_in_about_a_second()
    {
        var field = Field(["Tag"], startsOn: false, setup: f => f.fadeInn = true);
        field.StartWind();
        Assert.Equal(15f, field.currentStrength);

        // From 15 to 30 at 0.3 a frame takes 50 frames; float rounding may cost one more step,
        // hence the upper bound just above 30.3.
        var frames = Frames(() => !field.fadeInnNow, 100);

        Assert.InRange(frames, 49, 51);
        Assert.InRange(field.currentStrength, 30f, 30.31f);
    }

    [Fact]
    public void Fade_out_from_30_keeps_blowing_weaker_and_switches_off_after_about_0_87_seconds()
    {
        var field = Field(["Tag"], setup: f => f.fadeOut = true);
        field.StopWind();
        // The trigger has to stay on during the fade, since switching it off is what ends the
        // wind.
        Assert.True(Collider(field).Enabled);

        var frames = Frames(() => !Collider(field).Enabled, 100);

        Assert.InRange(frames * 0.02f, 0.86f, 0.9f);
        Assert.False(field.fadeOutNow);
    }

    [Fact]
    public void Starting_again_after_a_reset_during_a_fade_out_keeps_the_wind_on()
    {
        var field = Field(["Tag"], setup: f => f.fadeOut = true);
        field.StopWind();
        w.World.RunFrames(10);
        field.ResetWindField();
        // The reset leaves the fade flag set, so StartWind itself must cancel the fade. A full
        // fade-out takes about 44 frames, so within the 100 below a surviving one would switch the
        // wind off.
        Assert.True(field.fadeOutNow);

        field.StartWind();
        w.World.RunFrames(100);

        Assert.True(Collider(field).Enabled);
        Assert.Equal(30f, field.currentStrength);
    }

    /// <summary>
    /// The stop comes at strength 15, or after 10 frames at 15 + 10 × 0.3 = 18, so the way down is
    /// much shorter than from 30. Both flags must end up cleared.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_fading_stop_during_a_fade_in_switches_the_wind_off(int framesOfFadeIn)
    {
        var field = Field(["Tag"], startsOn: false, setup: f =>
        {
            f.fadeInn = true;
            f.fadeOut = true;
        });
        field.StartWind();
        w.World.RunFrames(framesOfFadeIn);
        field.StopWind();

        var frames = Frames(() => !Collider(field).Enabled, 100);

        Assert.InRange(frames, 1, 10);
        Assert.False(field.fadeInnNow || field.fadeOutNow);
    }

    [Fact]
    public void A_gust_of_0_6_seconds_stops_all_fields_in_the_first_frame_past_0_6_seconds()
    {
        // With frames of 0.035 s, 17 frames end at 0.595 and 18 at 0.63, so the limit of 0.6 falls
        // between two frames.
        using var slow = new MechanismWorld(35_000_000);
        var fields = new[] { FieldIn(slow, "A"), FieldIn(slow, "B") };
        var commander = slow.Object<WindFieldCommander>("Commander", c => c.windArray = fields);
        slow.World.RunFrame();
        var start = slow.World.Clock.GameTime;

        commander.GustOfWinds(0.6f);
        var on = new List<double>();
        for (var i = 0; i < 30 && Collider(fields[1]).Enabled; i++)
        {
            // Notes the times at which the wind was still on, so the last entry belongs to the
            // final frame before the stop.
            on.Add(slow.World.Clock.GameTime - start);
            slow.World.RunFrame();
        }

        Assert.Equal(0.63, slow.World.Clock.GameTime - start, 3);
        Assert.Equal(0.595, on[^1], 3);
        Assert.False(Collider(fields[0]).Enabled);
        Assert.False(commander.gust);
    }

    private static Collider Collider(WindField field) => field.Entity.Get<Collider>()!;

    private static WindField FieldIn(MechanismWorld world, string name) =>
        world.Object<WindField>(name, f => f.triggingTypes = ["Tag"], before: e => e.Add<BoxShape>().trigger = true);

    private int Frames(Func<bool> done, int limit)
    {
        for (var i = 1; i <= limit; i++)
        {
            w.World.RunFrame();
            if (done())
            {
                return i;
            }
        }

        // −1 lies outside the ranges the callers accept, so a condition not met in time fails the
        // test.
        return -1;
    }

    private WindField Field(List<string> types, float degrees = 0f, bool startsOn = true, Action<WindField>? setup = null) =>
        w.Object<WindField>(
            "Wind",
            f =>
            {
                f.triggingTypes = types;
                f.startsOn = startsOn;
                setup?.Invoke(f);
            },
            before: e =>
            {
                // Rotation and trigger box are set in the before callback, so that they are there
                // when the field wakes.
                e.LocalEulerAngles = new Vector3(0f, 0f, degrees);
                var box = e.Add<BoxShape>();
                box.size = new Vector2(20f, 20f);
                box.trigger = true;
            });
}
