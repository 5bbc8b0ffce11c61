/*
 * Checks how the flier picks its speed, its heading and its target, mixing direct reads of its
 * fields with short runs of the arena. The helpers place bare players and fliers in an arena
 * without walls, and the tests then set internal values such as the measured distance by hand to
 * isolate one rule at a time. The last test uses a real trigger area and lets physics change the
 * player's flag.
 */
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class FlierTests : System.IDisposable
{
    private readonly WalkerArena arena = new(walls: false);

    public void Dispose() => arena.Dispose();

    private Player Player(Vector3 at, Charge charge, bool inFlyZone = true)
    {
        var entity = arena.World.CreateEntity("Player");
        entity.Position = at;
        var attractor = entity.Add<Attractor>();
        attractor.ignoreSceneState = true;
        attractor.charge = charge;
        var player = entity.Add<Player>();
        player.inFlyZone = inFlyZone;
        return player;
    }

    /// <summary>
    /// The helper shares its name with the creature type, so static members of the type need the
    /// full namespace inside this class.
    /// </summary>
    private Flier Flier(Vector3 at)
    {
        var entity = arena.World.CreateEntity("Flier");
        entity.Position = at;
        return entity.Add<Flier>();
    }

    [Theory]
    [InlineData(Charge.Positive, 20f, 4f)]
    [InlineData(Charge.Neutral, 7.5f, 4f)]
    [InlineData(Charge.Negative, 20f, 4f)]
    [InlineData(Charge.Negative, 7.5f, 7f)]
    [InlineData(Charge.Negative, 2f, 10f)]
    public void The_flier_goes_home_at_four_units_a_second_and_chases_a_negative_player_faster_the_nearer_it_is(Charge charge, float distance, float speed)
    {
        Player(new Vector3(distance, 10, 0), charge);
        var flier = Flier(new Vector3(0, 10, 0));
        // Written by hand so the speed can be read without running a step. For a negative player
        // 20 units away gives the homing speed of 4, 7.5 gives 7 and 2 gives 10.
        flier.deltaBias = distance;

        Assert.Equal(speed, flier.effectiveSpeed, 3);
    }

    [Fact]
    public void The_measured_distance_sets_the_chase_speed_and_each_step_moves_by_it()
    {
        Player(new Vector3(7.5f, 10, 0), Charge.Negative);
        var flier = Flier(new Vector3(0, 10, 0));
        // Brings the counter to the re-aim interval, so the next step measures the distance
        // instead of waiting out the interval.
        flier.skipCount = Brassholm.Creatures.Flier.ReaimEvery;
        arena.Run(1);

        Assert.Equal(7.5f, flier.deltaBias, 1);
        var from = flier.Entity.Position;
        arena.Run(1);
        // Seven units a second over a step of 0.02 s is 0.14 units.
        Assert.Equal(7f * 0.02f, Vector3.Distance(from, flier.Entity.Position), 2);
    }

    [Theory]
    [InlineData(0.5f, 14f)]
    [InlineData(10f, 90f)]
    public void A_re_aim_turns_at_most_about_28_degrees_per_unit_of_distance(float distance, float expected)
    {
        // The player is straight above, a quarter turn away. At 0.5 units the limit is about 0.5 ×
        // 28 = 14 degrees; at 10 units it would be 280, so the full 90 degrees are turned.
        Player(new Vector3(0, 10 + distance, 0), Charge.Negative);
        var flier = Flier(new Vector3(0, 10, 0));

        var before = flier.Entity.Rotation;
        flier.Reaim();

        Assert.InRange(Rotations.AngleBetween(before, flier.Entity.Rotation), expected - 5.5f, expected + 5.5f);
    }

    [Fact]
    public void A_target_straight_behind_gives_the_half_turn_about_z()
    {
        var flier = Flier(new Vector3(0, 10, 0));
        // There is no player in this case, so the flier aims at home, which lies directly behind
        // it.
        flier.home = new Vector3(-20, 10, 0);

        flier.Reaim();

        var angles = flier.Entity.EulerAngles;
        // An angle near zero may read as almost 360, so the distance from zero is compared rather
        // than the raw value.
        Assert.Equal(0f, Brassholm.Creatures.Flier.OffZero(angles.X), 3);
        Assert.Equal(0f, Brassholm.Creatures.Flier.OffZero(angles.Y), 3);
        Assert.InRange(angles.Z, 175f, 185f);
    }

    [Theory]
    [InlineData(359.9999f, 0.0001f)]
    [InlineData(0.0004f, 0.0004f)]
    [InlineData(180f, 180f)]
    public void An_angle_read_in_0_to_360_lies_its_distance_from_0_either_way(float degrees, float off)
    {
        Assert.Equal(off, Brassholm.Creatures.Flier.OffZero(degrees), 3);
    }

    [Fact]
    public void Leaving_the_last_fly_area_slows_the_flier_at_once()
    {
        var player = Player(new Vector3(2, 10, 0), Charge.Negative, inFlyZone: false);
        var area = arena.World.CreateEntity("FlyArea");
        area.Position = new Vector3(2, 10, 0);
        area.Layer = Scene.EtheralLayer;
        var shape = area.Add<BoxShape>();
        shape.size = new Vector2(2, 2);
        shape.trigger = true;
        area.Add<FlyArea>();
        // The player needs a body and a shape to touch the trigger, and no gravity so that it
        // stays inside the area.
        player.Entity.Add<PhysicsBody>().UseGravity = false;
        player.Entity.Add<BoxShape>().size = new Vector2(0.5f, 0.5f);
        var flier = Flier(new Vector3(0, 10, 0));
        flier.deltaBias = 2;
        arena.RunUntil(() => player.inFlyZone, 10, "the player in the fly area");
        Assert.Equal(10f, flier.effectiveSpeed, 3);

        player.Entity.Position = new Vector3(20, 10, 0);
        arena.RunUntil(() => !player.inFlyZone, 20, "the player leaves");
        Assert.Equal(4f, flier.effectiveSpeed, 3);
    }
}
