/*
 * Checks how the furnace boss drives its conveyor floor: the speed it reaches, the easing towards
 * it, the wrap of the floor's position and the timing of the belt sprites. Most tests build a
 * FurnaceRig in a BossWorld, run some time so the furnace is up, give orders through AccelerateTo,
 * and read speeds and positions back after further frames. Orders are made by the Order helper,
 * and the speeds they lead to are in units per physics step, not per second.
 */
using System;
using System.Numerics;
using Brassholm.Autotiling;
using Brassholm.BossesFirst;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests.BossesFirst;

public sealed class FernusFloorTests : IDisposable
{
    private readonly BossWorld boss = new();

    public void Dispose() => boss.Dispose();

    [Fact]
    public void A_long_run_stays_within_one_repeat_and_a_box_on_the_floor_runs_at_150_times_the_speed_without_a_jump_at_the_wrap()
    {
        var rig = new FurnaceRig(boss);
        var box = boss.World.CreateEntity("Crate");
        box.Position = new Vector3(0f, 0.5f, 0f);
        var body = box.Add<PhysicsBody>();
        body.FreezeRotation = true;
        box.Add<BoxShape>();
        boss.Run(0.5);
        rig.Fernus.AccelerateTo(Order(0.02f, 0f, FloorAcceleration.Sudden));
        var floor = rig.Floor.Entity;
        // Travel expected per step: 0.02 × 150 is 3 units a second, and a step of 0.02 s makes
        // that 0.06 units.
        var step = 0.02f * 150f * 0.02f;
        boss.Run(1);

        var lastX = box.Position.X;
        var widest = 0f;
        for (var i = 0; i < 250; i++)
        {
            boss.RunFrame();
            // The floor may overshoot the repeat of 4 units by one step before it wraps, so 4.06
            // is still in range.
            Assert.InRange(floor.LocalPosition.X, -1e-4f, 4f + step + 1e-4f);
            widest = MathF.Max(widest, MathF.Abs(box.Position.X - lastX));
            lastX = box.Position.X;
        }

        // 250 steps of 0.06 units carry the floor over three wraps.
        Assert.Equal(150f * 0.02f, body.Velocity.X, 1);
        // A wrap that dragged the box along would show as a move of about 4 units; the band is
        // 0.03 to 0.09.
        Assert.InRange(widest, step * 0.5f, step * 1.5f);

        // Backwards the step is 0.09 units, so the overshoot now lies below zero.
        rig.Fernus.AccelerateTo(Order(-0.03f, 0f, FloorAcceleration.Sudden));
        for (var i = 0; i < 3000; i++)
        {
            boss.World.RunFrame();
        }

        Assert.InRange(floor.LocalPosition.X, -(0.03f * 3f) - 1e-3f, 4f + 1e-3f);
    }

    [Fact]
    public void An_order_given_mid_order_starts_from_the_reached_speed_and_a_linear_order_ends_exactly_on_its_target()
    {
        var rig = new FurnaceRig(boss);
        boss.Run(0.1);
        var fernus = rig.Fernus;
        fernus.AccelerateTo(Order(0.04f, 1f, FloorAcceleration.Linear));
        boss.Run(0.5);
        var reached = fernus.currentSpeed.X;
        // Halfway to 0.04 × 3 = 0.12 a linear order stands near 0.06; the band is 0.054 to 0.066.
        Assert.InRange(reached, 0.04f * 3f * 0.45f, 0.04f * 3f * 0.55f);

        fernus.AccelerateTo(Order(0.01f, 1f, FloorAcceleration.Linear));
        Assert.Equal(reached, fernus.originalSpeed);
        boss.RunFrame();
        // From about 0.06 down to 0.03 in one second, a frame takes off some 0.0006, so a drop
        // over 0.003 would be a jump.
        Assert.InRange(fernus.currentSpeed.X, reached - 0.003f, reached);
        boss.Run(1.02);

        // Compared without tolerance: the order has run out by now, and an interpolated value just
        // short of the target would fail.
        Assert.Equal(fernus.targetSpeed, fernus.currentSpeed.X);
        Assert.Equal(0.01f * 150f * 0.02f, fernus.targetSpeed);
    }

    [Theory]
    [InlineData(FloorAcceleration.Smooth, 0.5f)]
    [InlineData(FloorAcceleration.Spheric, 0.25f)]
    [InlineData(FloorAcceleration.Linear, 0.25f)]
    [InlineData(FloorAcceleration.Sudden, 1f)]
    public void A_quarter_into_an_order_each_easing_has_covered_its_share(FloorAcceleration method, float share)
    {
        var rig = new FurnaceRig(boss);
        boss.Run(0.1);
        rig.Fernus.AccelerateTo(Order(0.04f, 1f, method));
        // Smooth is read at half time, where its share is a half; the others are read at a
        // quarter.
        boss.Run(method == FloorAcceleration.Smooth ? 0.5 : 0.25);

        // Within the step that the physics step's time lies past the frame's.
        Assert.Equal(rig.Fernus.targetSpeed * share, rig.Fernus.currentSpeed.X, rig.Fernus.targetSpeed * 0.04f);
    }

    [Theory]
    [InlineData(0.02f, 0.02f * 12.49995f / (0.06f * 2f))]
    [InlineData(-0.02f, 0.02f * 12.49995f / (0.06f * 2f))]
    [InlineData(0f, float.PositiveInfinity)]
    public void The_belt_frame_duration_follows_the_speed_and_a_standing_floor_pauses_the_belt(float speed, float frameDuration)
    {
        var belt = boss.World.CreateEntity("Belt").Add<AutotileAnimation>();
        var rig = new FurnaceRig(boss);
        rig.Fernus.conveyorBeltsAutotile = belt;
        rig.Fernus.beltRelativeSpriteAnimationSpeed = 2f;
        boss.Run(0.1);
        // The floor is set moving first, so the zero case has to pause a belt that was running.
        rig.Fernus.AccelerateTo(Order(0.03f, 0f, FloorAcceleration.Sudden));
        boss.Run(0.1);
        rig.Fernus.AccelerateTo(Order(speed, 0f, FloorAcceleration.Sudden));
        boss.Run(1);

        Assert.Equal(frameDuration, belt._frameDuration, 5);
    }

    [Fact]
    public void The_furnace_switches_its_belts_to_their_own_frame_timing_when_it_wakes()
    {
        var belt = boss.World.CreateEntity("Belt").Add<AutotileAnimation>();
        var entity = boss.World.CreateEntity("Fernus");
        // Kept inactive until the belt is assigned, because the furnace switches the belt over as
        // it wakes.
        entity.SetActive(false);
        entity.Add<Fernus>().conveyorBeltsAutotile = belt;
        entity.SetActive(true);

        Assert.True(belt.useFramerateOverride);
    }

    private static Fernus.AccelerationOrder Order(float target, float seconds, FloorAcceleration method) =>
        new() { target_speed = target, acceleration_seconds = seconds, acceleration_method = method };
}
