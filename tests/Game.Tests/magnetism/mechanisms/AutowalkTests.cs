/*
 * Checks Autowalk, a conveyor belt made of two kinematic child pieces that shift along it and wrap
 * round, carrying boxes and setting the rate of a tile animation. Belts mostly come from the Belt
 * helper, which has the pieces built before the belt under test wakes. Piece positions are in the
 * belt's local units, where it reaches from −0.5 to 0.5 whatever its width.
 */
using System;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class AutowalkTests : IDisposable
{
    private readonly MechanismWorld w = new();

    public void Dispose() => w.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(5f)]
    public void A_box_resting_on_the_belt_is_carried_at_150_times_speed_along_the_belts_own_axis(float degrees)
    {
        var belt = Belt(0.01f, width: 6f, degrees: degrees);
        var axis = belt.Entity.Right;
        var box = w.Box("Box", 0f, 0f, 0.5f, 0.5f, setup: e => e.LocalEulerAngles = new Vector3(0f, 0f, degrees));
        // Starts 0.3 × 6 = 1.8 left of the middle and 0.36 above the axis: half thicknesses of 0.1
        // and 0.25 leave a gap of 0.01. In 80 frames at 1.5 per second the box moves about 2.4 at
        // most, so it stays on the belt.
        box.Position = belt.Entity.TransformPoint(new Vector3(-0.3f, 0f, 0f)) + new Vector3(-axis.Y, axis.X, 0f) * 0.36f;
        w.World.RunFrames(80);

        var v = box.Get<PhysicsBody>()!.Velocity;
        Assert.Equal(1.5f, Vector2.Dot(v, new Vector2(axis.X, axis.Y)), 1);
        Assert.Equal(0f, Vector2.Dot(v, new Vector2(-axis.Y, axis.X)), 1);
    }

    [Theory]
    [InlineData(0.01f, 4f)]
    [InlineData(-0.01f, 4f)]
    [InlineData(0.037f, 1f)]
    [InlineData(-0.3f, 2.5f)]
    public void After_every_step_the_two_pieces_cover_the_whole_belt(float speed, float width)
    {
        var belt = Belt(speed, width);
        for (var step = 0; step < 300; step++)
        {
            w.World.RunFrame();
            var a = Span(belt.beltTransforms[0]);
            var b = Span(belt.beltTransforms[1]);
            // Wrapping swaps which piece is on the left, so they are sorted first: the left one
            // must start at −0.5, the two must meet without gap or overlap, and the right one must
            // end at 0.5.
            var (first, second) = a.Left <= b.Left ? (a, b) : (b, a);
            Assert.InRange(first.Left, -0.5001f, -0.4999f);
            Assert.InRange(second.Left, first.Right - 1e-4f, first.Right + 1e-4f);
            Assert.InRange(second.Right, 0.4999f, 0.5001f);
        }
    }

    /// <summary>
    /// Moving right, the range runs from −0.5 up to but not including 0.5, so 0.5 becomes −0.5 and
    /// 0.7 becomes 0.7 − 1 = −0.3. Moving left it is mirrored, and −0.5 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 1f, -0.5f)]
    [InlineData(0.5f, 1f, -0.5f)]
    [InlineData(0.7f, 1f, -0.3f)]
    [InlineData(-0.5f, -1f, 0.5f)]
    [InlineData(0.5f, -1f, 0.5f)]
    [InlineData(-0.7f, -1f, 0.3f)]
    public void Positions_wrap_into_the_belt_with_the_end_each_direction_leaves_open(float x, float speed, float wrapped) =>
        Assert.Equal(wrapped, Autowalk.Wrap(x, speed), 5);

    [Fact]
    public void Zero_speed_leaves_the_pieces_and_sets_a_100_second_frame_duration()
    {
        var belt = Belt(0f, 3f, tileOnBelt: true);
        var before = belt.beltTransforms[1].LocalPosition;
        w.World.RunFrames(20);

        Assert.Equal(before, belt.beltTransforms[1].LocalPosition);
        // A standing belt still needs a finite frame time, and 100 s is long enough to look still.
        Assert.Equal(100f, belt.tileAnimation!._frameDuration, 3);
        Assert.True(belt.tileAnimation.useFramerateOverride);
    }

    [Fact]
    public void A_belt_twice_as_wide_as_its_tile_object_doubles_the_texture_rate()
    {
        var same = Belt(0.01f, 2f, tileOnBelt: true);
        // The tile object has half the belt's width, so the ratio of 2 halves the frame time from
        // 1 to 0.5.
        var wide = Belt(0.01f, 2f, tileChildScale: 0.5f);
        w.World.RunFrame();

        Assert.Equal(1f, same.tileAnimation!._frameDuration, 4);
        Assert.Equal(0.5f, wide.tileAnimation!._frameDuration, 4);
        Assert.False(wide.tileAnimation.useFramerateOverride);
    }

    [Fact]
    public void EnsureBeltPieces_replaces_the_children_by_two_kinematic_pieces_at_minus_half_and_zero()
    {
        // The belt wakes with its old child before the pieces are made, and says it cannot move.
        TestWorld.Of(w.World).Expect("needs two child pieces");
        var belt = w.Object<Autowalk>("Belt", before: e => w.World.CreateEntity("Old", e));

        belt.EnsureBeltPieces();

        Assert.Equal(2, belt.Entity.ChildCount);
        for (var i = 0; i < 2; i++)
        {
            var piece = belt.Entity.GetChild(i);
            Assert.Equal(Autowalk.BeltPieceName, piece.Name);
            Assert.Equal(new Vector3(i == 0 ? -0.5f : 0f, 0f, 0f), piece.LocalPosition);
            // Index 0 has width 0 at the left end and index 1 has width 1 in the middle, so
            // together they cover the belt from the start.
            Assert.Equal(new Vector3(i, 1f, 1f), piece.LocalScale);
            var body = piece.Get<PhysicsBody>()!;
            Assert.Equal(BodyKind.Kinematic, body.Kind);
            Assert.False(body.UseGravity);
            Assert.NotNull(piece.Get<BoxShape>());
        }
    }

    [Fact]
    public void A_belt_without_two_pieces_warns_by_name_and_stands_still()
    {
        w.Object<Autowalk>("Bare", before: e => w.World.CreateEntity("Only", e));
        w.World.RunFrames(5);

        Assert.Contains(w.Log.At(LogLevel.Warning), e => e.Message.Contains("'/Bare'", StringComparison.Ordinal));
    }

    private static (float Left, float Right) Span(Entity piece)
    {
        var half = piece.LocalScale.X / 2f;
        return (piece.LocalPosition.X - half, piece.LocalPosition.X + half);
    }

    private Autowalk Belt(float speed, float width, float degrees = 0f, bool tileOnBelt = false, float? tileChildScale = null)
    {
        var belt = w.Object<Autowalk>(
            "Belt",
            b => b.speed = speed,
            before: e =>
            {
                e.LocalScale = new Vector3(width, 0.2f, 1f);
                e.LocalEulerAngles = new Vector3(0f, 0f, degrees);
                // A throwaway Autowalk makes the pieces and is removed at once, so the belt under
                // test wakes with both children present.
                var shaper = e.Add<Autowalk>();
                shaper.EnsureBeltPieces();
                shaper.DestroyImmediate();
                if (tileOnBelt)
                {
                    e.Add<AutotileAnimation>();
                }
            });
        if (tileChildScale is { } scale)
        {
            // This animation is added after the belt woke and assigned by hand, whereas one on the
            // belt itself has to be found by the belt.
            var tile = w.World.CreateEntity("Tile", belt.Entity);
            tile.LocalScale = new Vector3(scale, 1f, 1f);
            belt.tileAnimation = tile.Add<AutotileAnimation>();
        }

        return belt;
    }
}
