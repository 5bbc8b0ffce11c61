/*
 * Checks a set of small, unrelated behaviours: blob meshes, beam aiming, entry effects, texture
 * tiling and rotation components. Each test builds its own entities in a fresh world, and most
 * settings are made before the entity is activated or the first frame runs. Some results are there
 * directly after activation, while others need frames, at 50 to the second. Blob builds the point
 * sets for the mesh test.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class SmallBehaviourTests : System.IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SmallBehaviourTests() => world = GameWorld.Create(log, 20_000_000);

    public void Dispose() => world.Dispose();

    [Fact]
    public void An_energy_blob_of_three_points_has_one_triangle_and_a_fourth_point_joins_its_two_nearest()
    {
        var blob = Blob(new(0, 0), new(1, 0), new(0, 1));
        world.RunFrame();
        var mesh = blob.meshFilter!.Mesh;
        Assert.Equal([0, 1, 2], mesh.Triangles);
        Assert.Equal(3, mesh.Uvs.Length);

        var square = Blob(new(0, 0), new(1, 0), new(0, 1), new(1.1f, 1.2f));
        world.RunFrame();
        // The fourth point (1.1, 1.2) lies about 1.12 from point 2, 1.20 from point 1 and 1.63
        // from point 0. The new triangle is therefore 3, 2, 1, with the nearest first.
        Assert.Equal([0, 1, 2, 3, 2, 1], square.meshFilter!.Mesh.Triangles);
        var jittered = square.meshFilter.Mesh.Vertices[3];
        // The vertex is allowed to stray up to 0.05 from its point's x of 1.1, so an exact
        // comparison would fail.
        Assert.InRange(jittered.X, 1.05f, 1.15f);

        var tiny = Blob(new(0, 0), new(1, 0));
        world.RunFrame();
        // Two points cannot form a triangle, and the mesh is then empty rather than missing.
        Assert.Empty(tiny.meshFilter!.Mesh.Triangles);
    }

    [Theory]
    [InlineData(0, -2, 270)]
    [InlineData(0, 2, 90)]
    [InlineData(-2, 0, 180)]
    [InlineData(0, 0, 90)]
    public void The_beam_aims_at_the_angle_of_its_end_counter_clockwise_from_x(float x, float y, float angle)
    {
        var start = world.CreateEntity("Start");
        start.SetActive(false);
        start.Position = new Vector3(1, 1, 0);
        var end = world.CreateEntity("End");
        end.Position = new Vector3(1 + x, 1 + y, 0);
        var body = world.CreateEntity("Body");
        var beam = start.Add<StretchyBeam>();
        (beam.endPoint, beam.mainBody) = (end, body);
        start.SetActive(true);

        // Straight down would be -90 degrees and is given as 270. When both ends coincide there is
        // no direction, and the angle is 90.
        Assert.Equal(angle, beam.GetZTargetAngle(), 3);
        // The body sits midway between the ends as soon as the beam is activated. For the offset
        // (0, -2) that is (1, 0).
        Assert.Equal(new Vector3(1 + (x / 2), 1 + (y / 2), 0), body.Position);
    }

    /// <summary>
    /// With onlyByName set, the player counts only if its name matches, as rows two and three show.
    /// Without it the player fires the effect whatever the name says, and a named object such as
    /// Box does so too.
    /// </summary>
    [Theory]
    [InlineData(false, "None", "Player", 1)]
    [InlineData(true, "None", "Player", 0)]
    [InlineData(true, "Player", "Player", 1)]
    [InlineData(false, "", "Player", 1)]
    [InlineData(true, "", "Player", 0)]
    [InlineData(false, "Box", "Box", 1)]
    public void An_entry_effect_fires_for_the_player_or_the_named_object_as_set(bool onlyByName, string name, string walker, int copies)
    {
        var effect = world.Resources.CreateTemplate("Splash", static _ => { });
        var door = world.CreateEntity("Door");
        door.SetActive(false);
        var box = door.Add<BoxShape>();
        (box.size, box.trigger) = (new Vector2(2, 2), true);
        var entry = door.Add<SpriteAtEntry>();
        (entry.particleToPlayAtEntryPoint, entry.triggerOnlyByName, entry.nameToTriggerBy, entry.lengthOfParticleAnimation) = (effect, onlyByName, name, 1);
        door.SetActive(true);

        var mover = world.CreateEntity(walker);
        mover.Position = new Vector3(-5, 0.5f, 0);
        var body = mover.Add<PhysicsBody>();
        (body.Kind, body.UseGravity) = (BodyKind.Kinematic, false);
        mover.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        if (walker == "Player")
        {
            mover.Add<Player>();
        }

        world.RunFrame();
        // The door's box reaches to x = 1 and the mover is 0.5 wide, so at 1.2 it covers 0.95 to
        // 1.45 and overlaps the edge. The effect appears at (1, 0.5), the point of the box closest
        // to the mover's centre.
        mover.Position = new Vector3(1.2f, 0.5f, 0);
        world.RunFrames(2);
        var made = world.FindOfType<TimedDestruction>();
        // The search returns a single object, so this tells whether an effect exists, not how
        // many.
        Assert.Equal(copies, made is null ? 0 : 1);
        if (made is null)
        {
            return;
        }

        Assert.Equal(new Vector3(1, 0.5f, 0), made.Entity.Position);
        // The effect has to end by itself even when the door that made it is gone. Its length is 1
        // second, and 60 frames are 1.2.
        door.Destroy();
        world.RunFrames(60);
        Assert.False(made.Entity.IsAlive);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2, 3.5 gives 4, -1.5 gives -2 and 0.5 gives 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3.5f, 2f, 4f)]
    [InlineData(-1.5f, 0.5f, -2f, 0f)]
    public void The_texture_tiles_by_the_even_rounded_scale_on_the_renderer_own_material(float sx, float sy, float tx, float ty)
    {
        var shared = new Material("Shared");
        var a = world.CreateEntity("A");
        a.LocalScale = new Vector3(sx, sy, 1);
        var drawable = a.Add<SpriteDrawable>();
        drawable.SharedMaterial = shared;
        a.Add<AutomaticTextureScaler>().scaleMultiplier = 1;
        world.RunFrame();

        Assert.Equal(new Vector2(tx, ty), drawable.Material.GetTextureScale(Material.MainTextureProperty));
        // The shared material must keep its scale of one, or other objects using it would be tiled
        // as well.
        Assert.Equal(Vector2.One, shared.GetTextureScale(Material.MainTextureProperty));
    }

    [Fact]
    public void Rotation_locks_hold_their_angles_under_a_turning_parent_and_the_physics_spinner_turns_only_in_steps()
    {
        var parent = world.CreateEntity("Parent");
        parent.Add<RotateObject>().zspeed = 90;
        var lockedZ = world.CreateEntity("Flat", parent);
        lockedZ.Add<Antirotation>();
        var spinner = world.CreateEntity("Spinner");
        var body = spinner.Add<PhysicsBody>();
        (body.Kind, body.UseGravity) = (BodyKind.Kinematic, false);
        spinner.Add<BoxShape>();
        var spin = spinner.Add<RotateObjectSpinner>();
        (spin.isPhysics, spin.zspeed) = (true, 90);
        var camera = world.CreateEntity("Camera");
        camera.Add<Camera>();
        camera.Add<Perspective2DSortMode>();
        world.RunFrames(50);

        Assert.Equal(90, parent.EulerAngles.Z, 1);
        // An angle just below 360 is as good as zero here. The remainder maps 359.9999 to -0.0001,
        // so both sides of zero pass.
        Assert.True(MathF.Abs(MathF.IEEERemainder(lockedZ.EulerAngles.Z, 360)) < 1e-3f);

        // The body reaches each step's target at the next step; per second it turns as far as the frame form.
        var before = spinner.EulerAngles.Z;
        world.RunFrames(50);
        Assert.Equal(90, spinner.EulerAngles.Z - before, 1);
        Assert.Equal(TransparencySortMode.Orthographic, camera.Get<Camera>()!.TransparencySortMode);
    }

    private EnergyBlob Blob(params Vector2[] points)
    {
        var blob = world.CreateEntity("Blob");
        blob.SetActive(false);
        blob.Add<MeshDrawable>();
        var energy = blob.Add<EnergyBlob>();
        foreach (var p in points)
        {
            // The points are children in the order given, and the triangle indices in the test
            // refer to that order.
            world.CreateEntity("Point", blob).LocalPosition = new Vector3(p, 0);
        }

        blob.SetActive(true);
        return energy;
    }
}
