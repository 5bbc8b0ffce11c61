/*
 * Checks the quaternion helpers by applying their results to axis vectors instead of comparing
 * components, because a quaternion and its negation are the same rotation. A dot product of 1
 * between unit vectors means that they point the same way. The awkward inputs are covered too:
 * zero, parallel and opposite directions, where a cross product gives no axis.
 */
using System;
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class RotationsTests
{
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 1, 0, 0, 0, 1)]
    [InlineData(-1, 2, 0, 0, 0, 1)]
    [InlineData(0, 0, 1, 0, 1, 0)]
    public void Looking_along_a_direction_points_forward_there_and_keeps_up_at_right_angles(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var q = Rotations.LookAlong(forward, new Vector3(ux, uy, uz));

        var along = Vector3.Transform(Vector3.UnitZ, q);
        // The input need not have unit length: (-1, 2, 0) is normalised here or the dot product
        // would be about 2.24.
        Assert.Equal(1f, Vector3.Dot(along, Vector3.Normalize(forward)), 4);
        Assert.Equal(0f, Vector3.Dot(Vector3.Transform(Vector3.UnitY, q), along), 4);
    }

    [Fact]
    public void Looking_along_nothing_or_along_the_up_axis_still_gives_a_unit_rotation()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookAlong(Vector3.Zero, Vector3.UnitY));
        // Forward equals up, so the two span no plane and a substitute up direction is needed to
        // get a finite result.
        var q = Rotations.LookAlong(Vector3.UnitY, Vector3.UnitY);
        Assert.Equal(1f, q.Length(), 4);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitZ, q).Y, 4);
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(-1, 0.001f, 0)]
    [InlineData(0.3f, -0.7f, 0.2f)]
    public void The_rotation_between_two_directions_turns_the_first_onto_the_second(float x, float y, float z)
    {
        var to = Vector3.Normalize(new Vector3(x, y, z));
        var turned = Vector3.Transform(Vector3.UnitX, Rotations.Between(Vector3.UnitX, to));
        Assert.Equal(1f, Vector3.Dot(turned, to), 4);
    }

    [Fact]
    public void Opposite_directions_along_x_give_a_half_turn_about_y()
    {
        // Any axis at right angles to x would turn x onto -x; the test fixes the choice to y.
        var q = Rotations.Between(Vector3.UnitX, -Vector3.UnitX);
        Assert.Equal(new Vector3(0, 180, 0), EulerMath.ToEuler(q), new Vector3Comparer(0.01f));
    }

    [Fact]
    public void A_limited_turn_stops_at_the_limit_and_reaches_a_near_target()
    {
        var from = Quaternion.Identity;
        var to = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

        var part = Rotations.TurnTowards(from, to, 30);
        Assert.Equal(30f, Rotations.AngleBetween(from, part), 2);
        // The directions are 90 degrees apart, so a limit of 120 gives back the target exactly,
        // hence no tolerance.
        Assert.Equal(to, Rotations.TurnTowards(from, to, 120));
    }

    private sealed class Vector3Comparer(float tolerance) : System.Collections.Generic.IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance cannot agree with a hash of the components, so all values
        /// share one hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
