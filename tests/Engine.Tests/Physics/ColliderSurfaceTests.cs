/*
 * Checks how a collider's friction and bounciness fall back to the physics settings when left
 * null, and how bad values are rejected. The two theories run a small scene in a PhysicsFixture
 * and judge the surface by motion alone: speed kept in a slide, or upward speed after a drop. The
 * last test reads the properties and the captured warnings instead.
 */
using System.Linq;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ColliderSurfaceTests
{
    // A box resting on the floor, pushed sideways at 4 m/s: friction alone decides how much speed it keeps. The
    // floor's value is there before its shapes are made, the box's is changed once they exist.
    private static float SlideSpeed(double? boxFriction, double? floorFriction, double settingsFriction = 0.6)
    {
        using var f = new PhysicsFixture();
        f.World.Physics.Settings.Friction = settingsFriction;
        f.Floor().Get<BoxShape>()!.Friction = floorFriction;
        var box = f.Box("Box", new Vector2(0, 0.495f));
        var body = box.Get<PhysicsBody>()!;
        body.FreezeRotation = true;
        f.World.RunFrame();
        // Set after a frame has run, so the new value has to reach a shape that is already
        // simulated.
        box.Get<BoxShape>()!.Friction = boxFriction;
        body.Velocity = new Vector2(4, body.Velocity.Y);
        for (var i = 0; i < 10; i++)
        {
            f.World.RunFrame();
        }

        return body.Velocity.X;
    }

    /// <summary>
    /// A zero on either side alone is enough for a free slide, and two explicit ones still grip
    /// when the settings say 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.6, false)]
    [InlineData(0.0, null, 0.6, true)]
    [InlineData(null, 0.0, 0.6, true)]
    [InlineData(1.0, 1.0, 0.0, false)]
    [InlineData(null, null, 0.0, true)]
    public void A_collider_uses_its_own_friction_or_else_the_settings_value(double? box, double? floor, double settings, bool slides)
    {
        var speed = SlideSpeed(box, floor, settings);
        if (slides)
        {
            Assert.Equal(4f, speed, 3);
        }
        else
        {
            Assert.True(speed < 3.5f, $"the box kept {speed} m/s");
        }
    }

    [Theory]
    [InlineData(null, 0.0, false)]
    [InlineData(1.0, 0.0, true)]
    [InlineData(null, 1.0, true)]
    public void A_collider_bounces_by_its_own_bounciness_or_else_the_settings_value(double? own, double settings, bool bounces)
    {
        using var f = new PhysicsFixture();
        f.World.Physics.Settings.Bounciness = settings;
        // The floor bounces fully in each row, so only the box's own value or its fallback decides
        // the result.
        f.Floor().Get<BoxShape>()!.Bounciness = 1;
        var ball = f.Box("Ball", new Vector2(0, 2));
        ball.Get<BoxShape>()!.Bounciness = own;
        ball.Get<PhysicsBody>()!.FreezeRotation = true;
        var rose = false;
        for (var i = 0; i < 60; i++)
        {
            f.World.RunFrame();
            // Latched, because the upward speed lasts only part of the 60 frames.
            rose |= ball.Get<PhysicsBody>()!.Velocity.Y > 2;
        }

        Assert.Equal(bounces, rose);
    }

    [Fact]
    public void Negative_or_non_finite_surface_values_are_refused_and_the_old_value_stays()
    {
        using var f = new PhysicsFixture();
        var box = f.Box("Box", Vector2.Zero).Get<BoxShape>()!;
        box.Friction = 0.3;
        box.Friction = -1;
        box.Bounciness = double.NaN;
        Assert.Equal(0.3, box.Friction);
        // The refused NaN leaves null here, so the settings value still applies.
        Assert.Null(box.Bounciness);
        Assert.Equal(2, f.Capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("refused", System.StringComparison.Ordinal)));
    }
}
