/*
 * Covers an entity's local and world pose: reading angles back, reparenting, refusal of bad input
 * and change tracking. Each test builds a small world, writes local values and reads the derived
 * ones, such as `Position`, `LossyScale` or `PoseVersion`. Parent changes keep the world pose, so
 * the local values are what gets recomputed.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class TransformTests
{
    [Theory]
    [InlineData(0f, 0f, -7.565f, 0f, 0f, 352.435f)]
    [InlineData(30f, 45f, 60f, 30f, 45f, 60f)]
    [InlineData(-30f, 0f, 0f, 330f, 0f, 0f)]
    [InlineData(90f, 20f, 0f, 90f, 20f, 0f)]
    [InlineData(0f, 400f, 0f, 0f, 40f, 0f)]
    public void Euler_angles_read_back_in_the_documented_ranges(float x, float y, float z, float ex, float ey, float ez)
    {
        using var world = CoreWorlds.Create(out _);
        var e = world.CreateEntity("E");
        // Angles are stored as a rotation and come back wrapped: -7.565 reads as 352.435 and 400
        // as 40.
        e.LocalEulerAngles = new Vector3(x, y, z);
        var back = e.LocalEulerAngles;
        Assert.Equal(ex, back.X, 0.01f);
        Assert.Equal(ey, back.Y, 0.01f);
        Assert.Equal(ez, back.Z, 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_and_mirroring_multiplies_scale()
    {
        using var world = CoreWorlds.Create(out _);
        var parent = world.CreateEntity("P");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(-2, 2, 1);
        var child = world.CreateEntity("C");
        child.LocalPosition = new Vector3(4, 6, 0);

        child.SetParent(parent);
        Assert.Equal(new Vector3(4, 6, 0), child.Position);
        // The offset from the parent is (-6, 6, 0); divided by its scale (-2, 2, 1) that gives (3,
        // 3, 0).
        Assert.Equal(new Vector3(3, 3, 0), child.LocalPosition);
        Assert.Equal(Vector3.One, child.LossyScale);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 1), child.LocalScale);

        parent.LocalPosition = new Vector3(0, 0, 0);
        // The local position stays (3, 3, 0), so with the parent at the origin the mirrored x
        // becomes 3 * -2 = -6.
        Assert.Equal(new Vector3(-6, 6, 0), child.Position);
    }

    [Fact]
    public void Cycles_and_non_finite_values_are_refused_and_bad_rotations_become_the_identity()
    {
        using var world = CoreWorlds.Create(out var capture);
        var a = world.CreateEntity("A");
        var b = world.CreateEntity("B", a);
        // `b` is already a child of `a`, so this would close a loop; the call leaves `a` a root.
        a.SetParent(b);
        Assert.Null(a.Parent);

        b.LocalPosition = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Vector3.Zero, b.LocalPosition);
        b.LocalRotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, b.LocalRotation);
        // A rotation of length 2 still has a direction and is normalised, unlike the all-zero one
        // above, which has none.
        b.LocalRotation = new Quaternion(0, 0, 2, 0);
        Assert.Equal(new Quaternion(0, 0, 1, 0), b.LocalRotation);
        Assert.Equal(3, capture.At(LogLevel.Warning).Count);
    }

    [Fact]
    public void The_pose_version_changes_when_an_ancestor_moves()
    {
        using var world = CoreWorlds.Create(out _);
        var parent = world.CreateEntity("P");
        var child = world.CreateEntity("C", parent);
        // The child itself is not written to after this read, so a new version can come from the
        // parent's move alone.
        var before = child.PoseVersion;
        parent.LocalPosition = Vector3.One;
        Assert.NotEqual(before, child.PoseVersion);
        Assert.Equal(Vector3.One, child.Position);
    }
}
