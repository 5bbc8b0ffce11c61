/*
 * Checks an elevator that carries cars round a closed track: two straight sides joined by a half
 * circle at the top and the bottom. Paternoster() builds it with a width of 2, so the arcs have
 * radius 1, and a side length taken from the Y scale. The tests step frames and compare the
 * distance travelled, pathPast, or the cars' positions with values worked out from that shape.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class ElevatorTests : IDisposable
{
    private readonly MechanismWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void Track_of_scale_2_by_6_is_two_pi_plus_12_long_and_a_car_loops_in_about_12_19_seconds()
    {
        var elevator = Paternoster(1, speed: 1f);

        // Two sides of 6 make 12 and two half circles of radius 1 make 2π, about 18.28 in all.
        Assert.Equal((2f * MathF.PI) + 12f, elevator.pathLength, 4);
        var steps = 0;
        var last = elevator.pathPast;
        while (steps < 2000)
        {
            w.World.RunFrame();
            steps++;
            // The distance drops only when the car passes the start of the track, so this marks
            // one full loop. The cap of 2000 steps ends the search if that never happens.
            if (elevator.pathPast < last)
            {
                break;
            }

            last = elevator.pathPast;
        }

        // Speed 1 moves a car 1.5 units per second, so 18.28 / 1.5 is about 12.19 s, or 610 frames
        // of 0.02 s.
        Assert.InRange(steps * 0.02f, 12.16f, 12.22f);
    }

    [Fact]
    public void Four_cars_start_a_quarter_track_apart()
    {
        var elevator = Paternoster(4, speed: 0f);
        w.World.RunFrames(2);

        // Distances 0, L/4, L/2 and 3L/4 from the lower right corner: up the right side, then down the left.
        var quarter = elevator.pathLength / 4f;
        // A quarter is about 4.571, which puts the second car at y = 1.571 and the fourth at y =
        // -1.571.
        AssertAt(elevator.karts[0], 1f, -3f);
        AssertAt(elevator.karts[1], 1f, -3f + quarter);
        AssertAt(elevator.karts[2], -1f, 3f);
        AssertAt(elevator.karts[3], -1f, 3f - quarter);
    }

    /// <summary>
    /// The rows are the middle of the right side, the top of the upper arc, the middle of the left
    /// side and the bottom of the lower arc.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 0f)]
    [InlineData(6f + (MathF.PI / 2f), 0f, 4f)]
    [InlineData(9f + MathF.PI, -1f, 0f)]
    [InlineData(12f + (MathF.PI * 1.5f), 0f, -4f)]
    public void Track_points_lie_on_straight_sides_and_true_half_circles(float distance, float x, float y)
    {
        var elevator = Paternoster(0, speed: 0f);
        // Coord takes a fraction of the track and answers in local space. It has to allow for the
        // uneven 2 by 6 scale, or the arcs would be stretched in world space.
        var p = elevator.Entity.TransformPoint(elevator.Coord(distance / elevator.pathLength, 0f));

        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Fact]
    public void Negative_speed_runs_backwards_and_keeps_the_distance_within_the_track()
    {
        var elevator = Paternoster(1, speed: -1f);
        var length = elevator.pathLength;
        for (var i = 0; i < 800; i++)
        {
            w.World.RunFrame();
            Assert.InRange(elevator.pathPast, 0f, length);
            // InRange accepts its upper bound, so this rules out a distance equal to the full
            // length, which should have wrapped to 0.
            Assert.True(elevator.pathPast < length);
        }

        // 16 s at 1.5 units per second backwards.
        Assert.Equal(((-24f % length) + length) % length, elevator.pathPast, 1);
    }

    [Fact]
    public void An_inactive_car_stays_put_and_jumps_back_to_its_slot_when_switched_on()
    {
        var elevator = Paternoster(4, speed: 1f);
        w.World.RunFrames(2);
        var car = elevator.karts[1];
        car.Entity.SetActive(false);
        var parked = car.Entity.Position;
        w.World.RunFrames(50);
        Assert.Equal(parked, car.Entity.Position);

        car.Entity.SetActive(true);
        w.World.RunFrames(2);

        // The expected place is the car's starting slot, a quarter of the way round, not the point
        // it would have reached without the stop. The looser check on Y leaves room for the 0.03
        // units a car climbs per frame.
        var slot = elevator.Entity.TransformPoint(elevator.Coord(0.25f, 0f));
        var at = car.Entity.Get<PhysicsBody>()!.StepPosition;
        Assert.Equal(slot.X, at.X, 2);
        Assert.Equal(slot.Y, at.Y, 1);
    }

    [Fact]
    public void A_box_resting_on_a_car_rides_up_with_it()
    {
        // Sides of 20 keep the car on the straight for the whole test, since 62 frames move it
        // less than 2 units.
        var elevator = Paternoster(1, speed: 1f, scaleY: 20f, kartWidth: 1.2f);
        w.World.RunFrames(2);
        var car = elevator.karts[0].Entity;
        // 0.35 is half the car's height, 0.1, plus half the box's, 0.25, so the box starts in
        // contact.
        var box = w.Box("Box", car.Position.X, car.Position.Y + 0.35f, 0.5f, 0.5f);
        w.World.RunFrames(10);
        var start = box.Position.Y;
        w.World.RunFrames(50);

        Assert.Equal(1.5f, box.Position.Y - start, 1);
        Assert.Equal(0.35f, box.Position.Y - car.Position.Y, 1);
    }

    [Fact]
    public void Resetter_puts_the_cars_back_at_each_scene_enter_and_stays_enabled_after_init()
    {
        var elevator = Paternoster(1, speed: 1f);
        var resetter = w.Object<ElevatorResetter>("Resetter", r => r.elevator = elevator);
        w.World.RunFrames(30);
        resetter.OnSceneInit();
        Assert.True(resetter.Enabled);
        // Scene init must leave the car where it has got to; the reset belongs to scene enter.
        Assert.True(elevator.pathPast > 0f);

        resetter.OnSceneEnter();

        Assert.Equal(0f, elevator.pathPast);
    }

    private Elevator Paternoster(int cars, float speed, float scaleY = 6f, float kartWidth = 0.8f)
    {
        // The cars are made before the elevator because its configuration takes the finished
        // array. They start far from the track, so a correct position proves that the elevator
        // placed them.
        var karts = new PhysicsBody[cars];
        for (var i = 0; i < cars; i++)
        {
            karts[i] = w.Box("Kart" + i, 20f + (2f * i), 20f, kartWidth, 0.2f, BodyKind.Kinematic).Get<PhysicsBody>()!;
        }

        return w.Object<Elevator>(
            "Elevator",
            e =>
            {
                e.karts = karts;
                e.speed = speed;
            },
            before: e => e.LocalScale = new Vector3(2f, scaleY, 1f));
    }

    private static void AssertAt(PhysicsBody car, float x, float y)
    {
        Assert.Equal(x, car.Entity.Position.X, 3);
        Assert.Equal(y, car.Entity.Position.Y, 3);
    }
}
