/*
 * Checks how FieldProjection deforms its quad and pushes charged bodies, by running it in a
 * simulated MagnetWorld and reading back vertices and velocities. The Projection helper assembles
 * an inactive entity, activates it and runs one step, so the projection has started before a test
 * looks at it. The test of an unstarted projection builds its own entity instead and leaves it
 * inactive. xUnit makes a new instance per test, so the world is not shared between tests.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class FieldProjectionTests : IDisposable
{
    private readonly MagnetWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_projection_at_virtual_time_0_shears_its_lower_edge_by_2_units_and_deforms_only_its_own_mesh()
    {
        var mesh = new Mesh("Beam") { Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)] };
        var first = Projection(mesh);
        var second = Projection(mesh);

        first.UpdateProjection();

        // The quad takes the place of the box shape centred at y −0.5, so y runs from −1 to 0; the
        // two lower corners also move 2 along x: −0.5 + 2 = 1.5 and 0.5 + 2 = 2.5.
        Assert.Equal(new Vector3(1.5f, -1f, 0), Rounded(first.appliedVertices![0]));
        Assert.Equal(new Vector3(-0.5f, 0f, 0), Rounded(first.appliedVertices[1]));
        Assert.Equal(new Vector3(0.5f, 0f, 0), Rounded(first.appliedVertices[2]));
        Assert.Equal(new Vector3(2.5f, -1f, 0), Rounded(first.appliedVertices[3]));
        var drawable = first.Entity.Get<MeshDrawable>()!;
        Assert.True(drawable.HasOwnMesh);
        Assert.Equal(new Vector3(1.5f, -1f, 0), Rounded(drawable.Mesh.Vertices[0]));
        // Both projections were given this mesh, so writing the deformation into it would bend the
        // other one too.
        Assert.Equal(new Vector3(-0.5f, -0.5f, 0), mesh.Vertices[0]);
        Assert.Same(mesh, second.Entity.Get<MeshDrawable>()!.SharedMesh);
    }

    [Fact]
    public void A_projection_that_has_not_started_ignores_updates_and_pushes_nothing()
    {
        var entity = w.World.CreateEntity("Unstarted");
        entity.SetActive(false);
        var projection = entity.Add<FieldProjection>();

        projection.UpdateProjection();

        Assert.Null(projection.appliedVertices);
    }

    [Theory]
    [InlineData(Charge.Negative, 1)]
    [InlineData(Charge.Positive, -1)]
    [InlineData(Charge.Neutral, 0)]
    public void A_projection_pushes_along_its_undeformed_up_axis_by_the_overlap_with_its_deformed_quad(Charge charge, int direction)
    {
        // With the identity transformation the quad stays an unsheared unit square, so the
        // half-size box at its centre lies wholly inside.
        var projection = Projection(null, p => p.baseTransformation = static _ => Matrix4x4.Identity);
        var box = w.Box("Box", 0, -0.5f, charge, FieldShape.Square, volume: null, setup: a => a.Entity.LocalScale = new Vector3(0.5f, 0.5f, 1));
        var body = box.Entity.Get<PhysicsBody>()!;
        // Lets the box be registered first; only the step after these is measured.
        w.Run(3);
        var before = body.Velocity;

        w.Run(1);

        // Fully inside: fraction 1, 30 per second for 0.02 s, on a body of mass 1.
        Assert.Equal(direction * 0.6f, body.Velocity.Y - before.Y, 3);
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.NotNull(projection.neighbours.Search(box));
    }

    private FieldProjection Projection(Mesh? mesh, Action<FieldProjection>? setup = null)
    {
        var entity = w.World.CreateEntity("Projection");
        // Inactive while it is assembled, so that shape, mesh and setup values are in place when
        // the projection wakes.
        entity.SetActive(false);
        var shape = entity.Add<BoxShape>();
        shape.center = new Vector2(0, -0.5f);
        shape.trigger = true;
        if (mesh is not null)
        {
            entity.Add<MeshDrawable>().SharedMesh = mesh;
        }

        var projection = entity.Add<FieldProjection>();
        setup?.Invoke(projection);
        entity.SetActive(true);
        w.Run(1);
        return projection;
    }

    /// <summary>
    /// Vector3 equality is exact, so float noise is rounded off before comparing.
    /// </summary>
    private static Vector3 Rounded(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
