/*
 * Covers how rumbles are added, merged, timed and removed, and which game components ask for them.
 * Everything goes through the ConsoleRumbleHelper instance, whose currentRumbles list the tests
 * read after running frames. The world steps 0.1 seconds a frame, so frame counts translate
 * directly into rumble time.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class RumbleTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public RumbleTests() => world = GameWorld.Create(log, frameLengthNanoseconds: 100_000_000);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each test builds its own world in the constructor, so the instance is looked up on every use
    /// and not kept.
    /// </summary>
    private static ConsoleRumbleHelper Helper => ConsoleRumbleHelper.instance!;

    [Fact]
    public void Summary_takes_the_strongest_side_values_and_pans_move_over_the_length()
    {
        // One rumble sits wholly on the left (pan 0) and the other wholly on the right (pan 1), so
        // each side shows the strength of its own rumble.
        ConsoleRumbleHelper.RumbleForSeconds(5, 0.5f, 0);
        ConsoleRumbleHelper.RumbleForSeconds(5, 0.25f, 1);
        world.RunFrame();
        Assert.Equal((0.5f, 0.25f, 1f, 1f), (Helper.LeftStrength, Helper.RightStrength, Helper.RightPan, Helper.LeftPan));

        // The pan goes from 0 to 1 over 2 seconds: 10 frames are 1 second and give 0.5, and after
        // 25 frames, past the end, it stays at 1.
        var moving = new RumbleData(2, 1, 0, 1);
        world.RunFrames(10);
        Assert.Equal(0.5f, moving.GetCurrentRumblePan(), 1e-3f);
        world.RunFrames(15);
        Assert.Equal(1f, moving.GetCurrentRumblePan());
    }

    [Fact]
    public void Rumbles_run_out_on_real_time_also_while_paused()
    {
        // Game time stands still at scale 0, yet the 0.3 second rumble is there after 0.2 seconds
        // and gone after 0.5.
        world.Clock.TimeScale = 0;
        ConsoleRumbleHelper.RumbleForSeconds(0.3f, 0.5f, 0.5f);
        world.RunFrames(2);
        Assert.Single(Helper.currentRumbles);
        world.RunFrames(3);
        Assert.Empty(Helper.currentRumbles);
    }

    [Fact]
    public void Special_ids_are_one_above_the_highest_and_reissuing_restarts_the_rumble()
    {
        Assert.Equal(1, ConsoleRumbleHelper.GetUnusedSpecialID());
        // With ids 0, 3 and 7 in use the next is 8; the gaps at 1, 2 and 4 to 6 are not filled.
        foreach (var id in new[] { 0, 3, 7 })
        {
            ConsoleRumbleHelper.RumbleForSecondsWithSpecialID(5, 0.1f, 0, 0, id);
        }

        Assert.Equal(8, ConsoleRumbleHelper.GetUnusedSpecialID());
        world.RunFrames(5);
        ConsoleRumbleHelper.RumbleForSecondsWithSpecialID(5, 0.9f, 1, 1, 3);
        // The reissued rumble keeps its place in the list, and its time left is back at the full 5
        // seconds although half a second had passed.
        var reissued = Helper.currentRumbles[1];
        Assert.Equal((0.9f, 5f, 1f), (reissued.GetRumbleStrength(), reissued.GetTimeLeft(), reissued.GetCurrentRumblePan()));

        ConsoleRumbleHelper.RemoveSpecialRumble(3);
        Assert.Equal(2, Helper.currentRumbles.Count);
    }

    [Fact]
    public void Staff_beam_switching_charge_moves_its_rumble_to_the_other_side()
    {
        var special = world.CreateEntity("Player").Add<RumblePlayerSpecialFunctions>();
        special.BeginShootRumble(Charge.Negative);
        // Read before the switch, because changing charge sets this field to -1, the mark for no
        // rumble.
        var left = special.leftStaffRumbleID;
        special.BeginShootRumble(Charge.Positive);

        Assert.Equal(-1, special.leftStaffRumbleID);
        var rumble = Assert.Single(Helper.currentRumbles);
        Assert.Equal((special.rightStaffRumbleID, 0.075f, 1f), (rumble.GetSpecialID(), rumble.GetRumbleStrength(), rumble.GetCurrentRumblePan()));
        Assert.NotEqual(0, left);
    }

    [Fact]
    public void Cloak_rumble_without_a_strong_buffer_is_0_05_and_refreshed_every_frame()
    {
        var special = world.CreateEntity("Player").Add<RumblePlayerSpecialFunctions>();
        special.BeginSuitRumble(Charge.Negative);
        // The 1.5 seconds show that the rumble is kept alive without piling up entries in the
        // list.
        world.RunFrames(15);

        var rumble = Assert.Single(Helper.currentRumbles);
        Assert.Equal((0.05f, 0f), (rumble.GetRumbleStrength(), rumble.GetCurrentRumblePan()));
        special.EndSuitRumble();
        Assert.Empty(Helper.currentRumbles);
    }

    [Theory]
    [InlineData(7.5f, 0.125f)]
    [InlineData(30f, 0.25f)]
    public void Moving_body_rumbles_by_its_speed_until_it_stops(float speed, float strength)
    {
        var body = world.CreateEntity("Cart");
        var physics = body.Add<PhysicsBody>();
        physics.UseGravity = false;
        body.Add<BoxShape>();
        var rumble = body.Add<RumbleWhenMoving>();
        // The two components add up to the given speed in absolute value. The expected 0.125 fits
        // 7.5 / 60, while 30 / 60 would be 0.5, so the second case shows the limit of 0.25.
        physics.Velocity = new Vector2(speed / 2, -speed / 2);
        world.RunFrame();
        Assert.Equal(strength, Assert.Single(Helper.currentRumbles).GetRumbleStrength(), 1e-4f);

        // Disabling the component has to remove its rumble at once, with no frame in between.
        rumble.Enabled = false;
        Assert.Empty(Helper.currentRumbles);
        Assert.False(rumble.isRumbling);
    }

    [Fact]
    public void Knock_at_relative_speed_12_5_asks_for_a_rumble_of_0_45()
    {
        var floor = world.CreateEntity("Floor");
        floor.Add<BoxShape>().size = new Vector2(10, 1);
        var box = world.CreateEntity("Box");
        box.Position = new Vector3(0, 1.6f, 0);
        var body = box.Add<PhysicsBody>();
        body.UseGravity = false;
        box.Add<BoxShape>();
        var knock = box.Add<RumbleOnCollide>();
        // Without gravity the box meets the floor at exactly 12.5. It moves 1.25 units a frame
        // from height 1.6, so three frames are enough for the contact.
        body.Velocity = new Vector2(0, -12.5f);
        world.RunFrames(3);

        Assert.Equal(0.45f, knock.LastStrength, 1e-2f);
    }
}
