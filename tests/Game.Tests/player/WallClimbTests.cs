/*
 * Puts a player against a climbable wall and checks climbing up and down, resting, hanging out
 * from the wall and an area that forbids climbing up. The constructor runs anew for each test,
 * since xunit makes a new instance per test: it builds floor, wall and player, then walks right
 * until byClimbableWall holds and lets go of the key. Tests go on from there with fed keys and
 * counted frames; Climb brings some of them to rest at a height first.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;
using A = Brassholm.Players.Player.Animations;

namespace Brassholm.Game.Tests.Players;

public sealed class WallClimbTests : IDisposable
{
    /// <summary>
    /// Passed as the wall's height and also read as the world height of its top, so the expected
    /// numbers hold only while the wall stands on y = 0.
    /// </summary>
    private const float WallTop = 4f;

    private readonly LogCapture log = new();
    private readonly World world;
    private readonly Player player;

    public WallClimbTests()
    {
        world = PlayerFixture.World(log);
        PlayerFixture.Floor(world);
        PlayerFixture.Wall(world, left: 0.5f, height: WallTop).Add<Climbable>();
        player = PlayerFixture.Player(world, new Vector3(-0.5f, 0.5f, 0));
        world.RunFrames(55);
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => player.byClimbableWall, 30, "at the wall");
        world.Release('d');
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Holding_up_climbs_with_the_clip_speed_following_the_momentum_until_the_top_is_0_07_below_the_wall_s()
    {
        world.Input.Feed.KeyDown('w');
        world.RunFramesUntil(() => player.wallClimbing && player.Entity.Position.Y > 1.5f, 60, "climbing");

        Assert.Same(A.climb_up, player.currentAnimation);
        var p = player.localbody!.Velocity.Y;
        Assert.InRange(p, 1.5f, 3f);
        // The clip runs at the share of full momentum: 2 units per second of a maximum of 4 would
        // play at half speed. Compared to two decimals.
        Assert.Equal(p / player.maxClimbMomentum, (float)player.animations!.State!.Speed, 2);

        world.RunFrames(150);
        var top = player.Entity.Position.Y + 0.5f;
        // The player's centre is 0.5 below its top, so the top should settle near 3.93; anything
        // from 3.83 to 3.94 passes.
        Assert.InRange(top, WallTop - 0.07f - 0.1f, WallTop - 0.07f + 0.01f);
        Assert.True(player.wallClimbing);
        Assert.False(player.canClimbUp);
    }

    [Fact]
    public void A_climb_that_stops_turns_into_the_resting_pose()
    {
        world.Input.Feed.KeyDown('w');
        world.RunFramesUntil(() => player.Entity.Position.Y > 1.5f, 60, "climbing");
        world.Release('w');

        world.RunFramesUntil(() => player.wallResting, 30, "resting");
        world.RunFramesUntil(() => ReferenceEquals(player.currentAnimation, A.climb_idle), 20, "the resting pose");
        var body = player.Entity.Get<PhysicsBody>()!;
        var held = body.StepPosition.Y;
        world.RunFrames(30);
        // The height is compared after 30 more frames, so a slow slide down the wall would fail
        // here.
        Assert.Equal(held, body.StepPosition.Y, 2);
    }

    [Fact]
    public void Holding_the_side_away_from_the_wall_turns_the_back_to_it_and_letting_go_turns_back()
    {
        Climb(1.5f);
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.wallHangingOutTween, 5, "the turn away");
        Assert.Same(A.climb_out_tween, player.currentAnimation);
        world.RunFramesUntil(() => player.wallHangingOut, 20, "hanging out");
        Assert.Same(A.climb_out_idle, player.currentAnimation);
        // The wall is on the right and the player still counts as facing it: hanging out changes
        // the pose, not the facing.
        Assert.False(player._turnedLeft());

        world.Release('a');
        Assert.False(player.wallHangingOut);
        Assert.Same(A.climb_in_tween, player.currentAnimation);
        world.RunFramesUntil(() => ReferenceEquals(player.currentAnimation, A.climb_idle), 20, "back to the wall");
        Assert.False(player.wallHangingTween);
    }

    [Fact]
    public void Inside_a_climb_up_forbidden_area_the_player_climbs_down_but_not_up()
    {
        Climb(2f);
        var area = world.CreateEntity("NoClimbUp");
        area.Position = new Vector3(0, 2, 0);
        area.Add<BoxShape>().size = new Vector2(3, 6);
        // A trigger, so the area does not block the player. It spans y from -1 to 5, which keeps
        // the player inside both at the height of 2 and while climbing down.
        area.Get<BoxShape>()!.trigger = true;
        area.Add<ClimbUpForbiddenArea>();
        world.RunFramesUntil(() => player.climbUpForbidden, 10, "inside");

        var y = player.Entity.Position.Y;
        world.Input.Feed.KeyDown('w');
        world.RunFrames(20);
        Assert.True(player.Entity.Position.Y <= y + 0.01f, "no climb up");

        world.Release('w');
        world.Input.Feed.KeyDown('s');
        world.RunFrames(20);
        Assert.True(player.Entity.Position.Y < y - 0.5f, "climbs down");
        Assert.Same(A.climb_down, player.currentAnimation);

        area.Destroy();
        // One frame after the area is destroyed the flag must be gone, although the player never
        // walked out of it.
        world.RunFrame();
        Assert.False(player.climbUpForbidden);
    }

    /// <summary>
    /// Climbs past the given height, lets go and waits for wallResting. The 15 further frames are
    /// there because the resting pose can come later than the flag.
    /// </summary>
    private void Climb(float to)
    {
        world.Input.Feed.KeyDown('w');
        world.RunFramesUntil(() => player.Entity.Position.Y > to, 80, "climbing");
        world.Release('w');
        world.RunFramesUntil(() => player.wallResting, 30, "resting");
        world.RunFrames(15);
    }
}
