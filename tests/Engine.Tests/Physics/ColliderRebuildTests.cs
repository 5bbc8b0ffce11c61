/*
 * Tests how changes to colliders and their entities reach the native physics shapes. Each test
 * builds a scene with `PhysicsFixture`, runs frames so that the shapes exist, makes one change,
 * runs again and then looks at build counters, native values, area queries or the log. The first
 * class covers when a shape is rebuilt, carried along by its body or kept out for lack of area.
 * The second makes one change among many static colliders and expects it in the native space one
 * frame later.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class ColliderRebuildTests
{
    [Theory]
    [InlineData("moved")]
    [InlineData("resized")]
    public void A_rebuilt_collider_leaves_no_old_shape_behind_to_collide_after_its_removal(string change)
    {
        using var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", Vector2.Zero, new Vector2(1, 1));
        // The probe is kinematic and without gravity, so it waits at (0, 5), clear of the wall,
        // until it is placed by hand.
        var probe = f.Box("Probe", new Vector2(0, 5), kind: BodyKind.Kinematic, trigger: true, gravity: false);
        f.World.RunFrames(2);

        if (change == "moved")
        {
            wall.Position = new Vector3(8, 0, 0);
        }
        else
        {
            wall.Get<BoxShape>()!.size = new Vector2(0.5f, 0.5f);
        }

        f.World.RunFrames(2);
        wall.Destroy();
        f.World.RunFrames(2);
        // Puts the probe where the wall first stood. An old shape left there would now be touched
        // although its collider is gone, and the test expects no error from that.
        probe.Position = Vector3.Zero;
        f.World.RunFrames(3);

        Assert.Empty(f.Capture.At(LogLevel.Error));
    }

    // The native shape is made again only when its geometry on the body changed; a body that moves carries it.
    [Theory]
    [InlineData("body moved by its parent", false, false)]
    [InlineData("body turned about z", false, false)]
    [InlineData("body moved and turned each step", false, false)]
    [InlineData("child moved on the body", false, true)]
    [InlineData("body scaled", true, true)]
    [InlineData("body tilted out of the plane", true, true)]
    public void A_kinematic_body_carries_its_shapes_and_only_a_change_on_the_body_rebuilds_them(string change, bool ownRebuilt, bool childRebuilt)
    {
        using var f = new PhysicsFixture();
        var holder = f.World.CreateEntity("Holder");
        var body = f.World.CreateEntity("Body", holder);
        body.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        body.Add<BoxShape>();
        var child = f.World.CreateEntity("Child", body);
        child.LocalPosition = new Vector3(2, 0, 0);
        var shape = child.Add<BoxShape>();
        shape.size = new Vector2(0.5f, 0.5f);
        f.World.RunFrames(2);
        var own = body.Get<BoxShape>()!;
        // Taken after the first builds, so that later comparisons count only rebuilds caused by
        // the change; `Item1` is the body's own shape and `Item2` the child's.
        var builds = (own.Builds, shape.Builds);

        // The continuous case runs five steps, to show that repeated motion does not build up
        // rebuilds; the others change once.
        for (var step = 1; step <= (change == "body moved and turned each step" ? 5 : 1); step++)
        {
            switch (change)
            {
                case "body moved by its parent":
                    holder.Position = new Vector3(0, 3, 0);
                    break;
                case "body turned about z":
                    body.RotateAroundWorldZ(90);
                    break;
                case "body moved and turned each step":
                    body.Position += new Vector3(0.1f, 0, 0);
                    body.RotateAroundWorldZ(7);
                    break;
                case "child moved on the body":
                    // Moves the child's shape relative to the body, from 2 to 3, so that shape
                    // alone is built again.
                    child.LocalPosition = new Vector3(3, 0, 0);
                    break;
                case "body scaled":
                    // Scaling doubles the body's own box and also the child's size and its offset,
                    // from 2 to 4, so both are rebuilt.
                    body.LocalScale = new Vector3(2, 2, 1);
                    break;
                default:
                    // A tilt about x shortens the shapes as seen in the xy plane, which a turn in
                    // that plane cannot reproduce.
                    body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
                    break;
            }

            f.World.RunFrame();
        }

        Assert.Equal(ownRebuilt, own.Builds > builds.Item1);
        Assert.Equal(childRebuilt, shape.Builds > builds.Item2);

        // Rebuilt or carried, the child's shape is where its object is.
        var found = new List<Collider>();
        // World position after the change: with the body turned by 90 degrees, the child's offset
        // of 2 along x lies along y. The circle of 0.05 is well inside the box's half size of
        // 0.25, so it hits only if the shape followed.
        var centre = child.Position;
        f.World.Physics.CollidersInCircle(new Vector2(centre.X, centre.Y), 0.05f, found);
        Assert.Contains(shape, found);
    }

    [Fact]
    public void Null_geometry_lists_count_as_empty_with_one_warning_and_the_step_goes_on()
    {
        using var f = new PhysicsFixture();
        var polygon = f.World.CreateEntity("Polygon").Add<PolygonShape>();
        polygon.points = null!;
        var mesh = f.World.CreateEntity("Mesh").Add<MeshShape>();
        mesh.vertices = null!;
        var box = f.Box("Box", new Vector2(0, 5));
        f.World.RunFrames(10);

        // Ten frames with two null lists give two warnings, one per collider and not one per
        // frame.
        Assert.Equal(2, f.Capture.At(LogLevel.Warning).Count);
        Assert.Contains("points is null", f.Capture.At(LogLevel.Warning)[0].Message, System.StringComparison.Ordinal);
        // The box has fallen, which proves that the step went on past the broken colliders.
        Assert.True(box.Position.Y < 5);

        polygon.points = [new(0, 0), new(1, 0), new(0, 1)];
        f.World.RunFrames(1);
        Assert.True(polygon.Native!.Present);
    }

    // Degenerate parts would reach the native collision code as coincident support points; they stay out until they
    // have area, reported once per spell.
    [Theory]
    [InlineData("zero box")]
    [InlineData("sliver")]
    [InlineData("tiny circle")]
    [InlineData("coincident points")]
    public void A_collider_without_area_stays_out_with_one_warning_until_it_has_area(string shape)
    {
        using var f = new PhysicsFixture();
        var e = f.World.CreateEntity("Part");
        Collider collider = shape switch
        {
            "zero box" => e.Add<BoxShape>(),
            "sliver" => e.Add<BoxShape>(),
            "tiny circle" => e.Add<CircleShape>(),
            _ => e.Add<PolygonShape>(),
        };
        switch (collider)
        {
            case BoxShape box:
                // The sliver is 100 long but only 1e-6 high, so one large side is not enough to
                // count as having area.
                box.size = shape == "sliver" ? new Vector2(100, 1e-6f) : Vector2.Zero;
                break;
            case CircleShape circle:
                circle.radius = 1e-6f;
                break;
            case PolygonShape polygon:
                // Four different points, but all within 2e-7 of each other.
                polygon.points = [new(0, 0), new(1e-7f, 0), new(0, 1e-7f), new(2e-7f, 1e-7f)];
                break;
        }

        f.World.RunFrames(5);
        Assert.False(collider.Native!.Present);
        Assert.Contains("until it has area", Assert.Single(f.Capture.At(LogLevel.Warning)).Message, System.StringComparison.Ordinal);

        // Scaling cannot help a size of zero, so that box gets a new size. The others grow by 1e7:
        // the sliver's height and the circle's radius from 1e-6 to 10, the polygon's points from
        // 1e-7 to 1.
        if (shape == "zero box")
        {
            ((BoxShape)collider).size = Vector2.One;
        }
        else
        {
            e.LocalScale = new Vector3(1e7f, 1e7f, 1);
        }

        f.World.RunFrames(1);
        Assert.True(collider.Native.Present);
        // Still the one warning from before: gaining area is not reported.
        Assert.Single(f.Capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Geometry_setters_mark_a_rebuild_only_when_the_geometry_changes()
    {
        using var f = new PhysicsFixture();
        var e = f.World.CreateEntity("Wedge");
        var wedge = e.Add<PolygonShape>();
        wedge.points = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)];
        var box = f.StaticBox("Box", new Vector2(5, 0), Vector2.One).Get<BoxShape>()!;
        f.World.RunFrame();
        var found = new System.Collections.Generic.List<Collider>();

        // Equal values and another array with the same points change nothing.
        wedge.points = [new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1)];
        box.size = Vector2.One;
        Assert.False(wedge.GeometryChanged());
        Assert.False(box.GeometryChanged());

        // An edit in place shows once the array is assigned again.
        wedge.points[1] = new Vector2(3, 0);
        f.World.RunFrame();
        // The native shape still has its corner at (1, 0), so the point (2, 0.1) is outside it.
        Assert.Equal(0, f.World.Physics.CollidersInCircle(new Vector2(2, 0.1f), 0.05f, found));
        // Assigning the same array makes the setter compare its contents with the built shape.
        // With the corner at (3, 0), the slanted edge is at about y = 0.33 above x = 2, so the
        // query now hits.
        wedge.points = wedge.points;
        box.size = new Vector2(0.2f, 0.2f);
        Assert.True(box.GeometryChanged());
        f.World.RunFrame();
        Assert.Equal(1, f.World.Physics.CollidersInCircle(new Vector2(2, 0.1f), 0.05f, found));
        // The old box reached x = 5.5 and the new one ends at 5.1, so a circle around 5.3 finds
        // nothing.
        Assert.Equal(0, f.World.Physics.CollidersInCircle(new Vector2(5.3f, 0), 0.05f, found));
        Assert.False(wedge.GeometryChanged());
    }
}

public sealed class StaticColliderSyncTests
{
    /// <summary>
    /// Each name selects a case in the switch of the test below. That switch has no default, so a
    /// name without a case would run with nothing changed.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "move parent", "move twice", "move after a read", "resize", "turn into trigger", "own friction",
        "settings friction", "layer", "body added above", "body removed", "disable and enable", "reparent",
    };

    // Among a level's many static colliders, each step looks only at those that changed; every way of changing
    // one must still reach the native space by the next step, as a full walk of all colliders would.
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_one_of_many_static_colliders_reaches_the_native_space_by_the_next_step(string change)
    {
        using var f = new PhysicsFixture();
        // The tiles lie at y = -40, far from every place queried later, so they add numbers
        // without being found.
        for (var i = 0; i < 200; i++)
        {
            f.StaticBox("Tile" + i, new Vector2(i * 2, -40), Vector2.One);
        }

        var holder = f.World.CreateEntity("Holder");
        var wall = f.StaticBox("Wall", Vector2.Zero, Vector2.One);
        wall.SetParent(holder);
        var withBody = f.Box("Mover", new Vector2(30, 30), kind: BodyKind.Kinematic, gravity: false);
        // Lets all shapes settle in the native space, so that the change below is the one thing
        // left to pick up.
        f.World.RunFrames(3);
        var shape = wall.Get<BoxShape>()!;
        var settings = f.World.Physics.Settings;
        // Where the wall should be found afterwards; changes that do not move it keep the origin.
        var at = new Vector2(0, 0);
        switch (change)
        {
            case "move": wall.Position = new Vector3(5, 0, 0); at = new Vector2(5, 0); break;
            case "move parent": holder.Position = new Vector3(0, 6, 0); at = new Vector2(0, 6); break;
            // Two moves before one step: the last position has to win.
            case "move twice": wall.Position = new Vector3(3, 0, 0); wall.Position = new Vector3(7, 0, 0); at = new Vector2(7, 0); break;
            case "move after a read":
                holder.Position = new Vector3(0, 2, 0);
                // Reading the position between two parent moves must not make the second one go
                // unnoticed.
                _ = wall.Position;
                holder.Position = new Vector3(0, 4, 0);
                at = new Vector2(0, 4);
                break;
            // The wall now spans x from -3 to 3; its old edge was at 0.5, so a hit at 2.5 needs
            // the new size.
            case "resize": shape.size = new Vector2(6, 1); at = new Vector2(2.5f, 0); break;
            case "turn into trigger": shape.trigger = true; break;
            case "own friction": shape.Friction = 0.1; break;
            case "settings friction": settings.Friction = 0.2; break;
            case "layer": wall.Layer = 3; break;
            case "body added above": holder.Add<PhysicsBody>().Kind = BodyKind.Kinematic; break;
            // Frames run with the body in place, so the shape is attached to it first and must
            // then return to having none.
            case "body removed": holder.Add<PhysicsBody>().Kind = BodyKind.Kinematic; f.World.RunFrames(2); holder.Get<PhysicsBody>()!.DestroyImmediate(); break;
            // The wall moves while its shape is disabled, so enabling has to take up the new
            // position and not the last one known.
            case "disable and enable": shape.Enabled = false; f.World.RunFrames(2); wall.Position = new Vector3(5, 0, 0); shape.Enabled = true; at = new Vector2(5, 0); break;
            case "reparent": wall.SetParent(withBody); wall.LocalPosition = Vector3.Zero; at = new Vector2(30, 30); break;
        }

        f.World.RunFrame();
        var found = new List<Collider>();
        f.World.Physics.CollidersInBox(at, new Vector2(0.2f, 0.2f), 0, found);
        Assert.Contains(shape, found);
        var native = shape.Native!;
        Assert.Equal(change == "turn into trigger", native.Sensor);
        // A collider's own friction or a changed world setting must show up here; the remaining
        // cases expect 0.6.
        Assert.Equal(change switch { "own friction" => 0.1, "settings friction" => 0.2, _ => 0.6 }, native.Friction);
        // The category has one bit per layer, so layer 3 gives 8 and the default layer 1; the top
        // bit is masked out before comparing.
        Assert.Equal(change == "layer" ? 1u << 3 : 1u, native.Category & ~(1u << 31));
        // A body on the holder above or on the new parent takes the shape over. The other cases
        // expect null, including the one whose body was removed.
        Assert.Equal(change is "body added above" ? holder.Get<PhysicsBody>() : change == "reparent" ? withBody.Get<PhysicsBody>() : null, shape.AttachedBody);
    }
}
