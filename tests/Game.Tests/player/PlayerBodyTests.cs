/*
 * Steps a small physics world frame by frame and checks how the player's body moves and which
 * animation it shows while running, pushing, stopping, looking up, landing, rushing through the
 * air or watching. The constructor builds a world and a sound fixture, and tests that need a
 * player at rest call Standing, which lays a floor, spawns the player and waits out its input
 * block. They then press keys or set the velocity directly and read the player's fields. Watch
 * adds an AnimationProbe to the same world, for clips that may come and go between two assertions.
 * Frames last 0.02 s unless a test builds its own world with another step.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;
using A = Brassholm.Players.Player.Animations;

namespace Brassholm.Game.Tests.Players;

public sealed class PlayerBodyTests : IDisposable
{
    /// <summary>
    /// Handed to the world, so a test can assert on what the engine and the player logged.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly PlayerSoundsFixture sounds;

    public PlayerBodyTests()
    {
        world = PlayerFixture.World(log);
        sounds = new PlayerSoundsFixture(world);
    }

    public void Dispose()
    {
        // The sound fixture was built on the world, so it goes first, while the world still
        // exists.
        sounds.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Step in nanoseconds, then the expected climbDrag, maxClimbForce and jumpMomentum. The force
    /// grows in proportion to the step, 28500 times its seconds: 0.02 s gives 570. The jump
    /// momentum grows by 15.2 per second of step from 12 at 1/120 s: at 1/30 s that is 12 + 15.2 *
    /// 0.025 = 12.38.
    /// </summary>
    public static TheoryData<long, float, float, float> StepLengths => new()
    {
        { 8_333_333, 48.12835f, 237.5f, 12f },
        { 16_666_667, 36f, 475f, 12.126667f },
        { 20_000_000, 30f, 570f, 12.177336f },
        { 33_333_333, 17f, 950f, 12.38f },
    };

    [Theory]
    [MemberData(nameof(StepLengths))]
    public void Climbing_and_jumping_are_retuned_by_the_step_length(long step, float climbDrag, float maxClimbForce, float jumpMomentum)
    {
        // The shared world has a fixed step, so this test needs a second one with the step under
        // test; it is disposed at the end of the method.
        using var own = PlayerFixture.World(log, step);
        var player = PlayerFixture.Player(own, new Vector3(0, 0.5f, 0));

        Assert.Equal(climbDrag, player.climbDrag, 4);
        Assert.Equal(maxClimbForce, player.maxClimbForce, 2);
        Assert.Equal(jumpMomentum, player.jumpMomentum, 3);
    }

    [Fact]
    public void Holding_right_settles_near_momentum_5_5_and_never_exceeds_6()
    {
        var player = Standing();
        var top = 0f;
        world.Press('d');
        // 150 frames are 3 s, long enough to settle. The top speed is taken after each frame, so
        // an overshoot on the way up is caught even though the final speed is back in range.
        for (var i = 0; i < 150; i++)
        {
            world.RunFrame();
            top = MathF.Max(top, Velocity(player).X);
        }

        Assert.InRange(Velocity(player).X, 5.45f, 5.55f);
        Assert.True(top <= 6f, "top speed " + top);
        Assert.Same(A.run, player.currentAnimation);
        Assert.Equal(1, player.Entity.LocalScale.X);
    }

    /// <summary>
    /// The player already moves left, the held side, but faster than a run. One step takes -20 to
    /// -12.913 and -6.5 to -5.4054: the speed shrinks and keeps its sign, and the player stays
    /// turned left.
    /// </summary>
    [Theory]
    [InlineData(-20f, -12.913f)]
    [InlineData(-6.5f, -5.4054f)]
    public void Far_beyond_the_run_momentum_the_held_side_brakes_by_friction_instead_of_pushing_back(float before, float after)
    {
        var player = Standing();
        world.Press('a');
        world.RunFrames(5);

        // Set after the five frames of holding left, so the single step that follows starts from
        // exactly this velocity.
        player.localbody!.Velocity = new Vector2(before, 0);
        world.RunFrame();

        Assert.Equal(after, Velocity(player).X, 2);
        Assert.True(player._turnedLeft());
    }

    [Fact]
    public void Ten_steps_against_a_wall_switch_to_pushing_and_a_step_without_a_side_held_resets_the_votes()
    {
        var player = Standing();
        var wall = PlayerFixture.Wall(world, left: 1.5f);
        world.Press('d');
        world.RunFramesUntil(() => player.byWall, 60, "the wall touches the player's front");
        world.RunFrames(8);
        // The frame that first reports the wall may or may not have cast a vote already, so eight
        // more frames give 8 or 9. Both are below the ten that switch the animation.
        Assert.InRange(player.pushingVotes, 8, 9);
        Assert.Same(A.run, player.currentAnimation);

        world.RunFrames(3);
        // Three more frames would make 11 or 12 votes, so this also shows that the count stops at
        // 10.
        Assert.Equal(10, player.pushingVotes);
        Assert.Same(A.push, player.currentAnimation);

        // The votes are checked with no RunFrame in between, so this relies on Release letting the
        // player react before it returns.
        world.Release('d');
        Assert.Equal(0, player.pushingVotes);
        Assert.True(wall.IsAlive);
    }

    [Fact]
    public void Pushing_uses_the_push_limits()
    {
        var player = Standing();
        PlayerFixture.Wall(world, left: 1.5f);
        world.Press('d');
        // The push limits are wanted from the first measured step, so the test waits for the full
        // ten votes before it touches the velocity.
        world.RunFramesUntil(() => player.pushingVotes == 10, 80, "ten votes");

        // Moving away from the wall at 3, the push target of 3 asks for 300 and gets the limit of 90.
        player.localbody!.Velocity = new Vector2(-3f, 0);
        world.RunFrame();
        Assert.Equal(10, player.pushingVotes);
        // A force of 90 for 0.02 s adds 1.8, and a drag of 2 then divides by 1.04: (-3 + 1.8) /
        // 1.04 = -1.154. Without the limit, 300 would add 6 and the player would already move
        // right at 2.885.
        Assert.Equal((-3f + (90f * 0.02f)) / (1f + (2f * 0.02f)), Velocity(player).X, 3);
    }

    [Fact]
    public void Released_buttons_play_stop_until_the_relative_speed_is_under_0_4()
    {
        var player = Standing();
        world.Press('d');
        world.RunFrames(60);
        world.Release('d');

        Assert.Same(A.stop, player.currentAnimation);
        // The wait ends on the first frame without the stop animation, so the speed read next is
        // the one at which the stop gave way to idle.
        world.RunFramesUntil(() => !ReferenceEquals(player.currentAnimation, A.stop), 100, "the stop ends");
        Assert.True(MathF.Abs(Velocity(player).X) < 0.4f);
        Assert.Same(A.idle, player.currentAnimation);
    }

    [Fact]
    public void On_an_anti_stop_surface_the_standing_pose_plays_at_once()
    {
        var player = Standing(antiStop: true);
        world.Press('d');
        world.RunFrames(60);
        world.Release('d');

        Assert.Same(A.idle, player.currentAnimation);
        // The player is still sliding faster than the 0.4 that would otherwise keep the stop
        // animation going, which shows that the surface and not the speed chose idle.
        Assert.True(MathF.Abs(Velocity(player).X) > 0.4f);
    }

    [Fact]
    public void Holding_up_while_standing_looks_up_and_moves_the_camera_after_the_look_delay()
    {
        var player = Standing();
        world.Press('w');
        // Taken right after the press, so the delay measured below runs from the key press and not
        // from the start of the test.
        var pressed = world.Clock.GameTime;
        Assert.True(player.lookingUp);
        Assert.Same(A.idle_look_up_tween, player.currentAnimation);

        world.RunFramesUntil(() => player.buttons!.cameraUp, 40, "the camera looks up");
        Assert.InRange(world.Clock.GameTime - pressed, 0.4, 0.5);
        // Looking up raises the tracked point 6 units above the player; the player itself does not
        // move.
        Assert.Equal(player.Entity.Position.Y + 6, player.CameraTrackingPosition.Y, 4);

        world.Release('w');
        Assert.False(player.buttons!.cameraUp);
        Assert.False(player.lookingUp);
    }

    /// <summary>
    /// The two drops lie on either side of the 0.1 limit: 0.08 is walked over like a small step,
    /// while 0.6 counts as a fall and brings both the clip and its sound.
    /// </summary>
    [Theory]
    [InlineData(0.08f, false)]
    [InlineData(0.6f, true)]
    public void Only_a_fall_of_more_than_0_1_plays_the_landing_clip(float drop, bool lands)
    {
        // The floors are placed by their centres: the high one ends at x = 1 and the low one
        // begins there, so a player past x = 3 has crossed the edge.
        PlayerFixture.Floor(world, x: -9, width: 20, name: "High");
        PlayerFixture.Floor(world, x: 11, top: -drop, width: 20, name: "Low");
        var player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        var seen = Watch(player);
        world.RunFrames(55);
        world.Press('d');
        world.RunFramesUntil(() => player.Entity.Position.X > 3, 100, "past the step");
        world.Release('d');
        world.RunFrames(30);

        Assert.Equal(lands, seen.Contains(A.air_land));
        Assert.Equal(lands, PlayerSoundsFixture.Played(player).Contains("landGround"));
    }

    [Fact]
    public void A_player_spawned_in_the_air_counts_as_grounded_and_lands_without_a_landing_clip()
    {
        PlayerFixture.Floor(world);
        var player = PlayerFixture.Player(world, new Vector3(0, 3, 0));
        var seen = Watch(player);
        var groundedInAir = true;
        // Contact and Grounded differ here: the body touches nothing yet, but the player already
        // reports itself grounded. The time limit of 3 s ends the loop if the floor is never
        // reached.
        while (!player.contactAwareBody!.IsGrounded() && world.Clock.GameTime < 3)
        {
            // One frame with Grounded false turns this false for good, so the assertion after the
            // loop covers the whole fall.
            groundedInAir &= player.Grounded;
            world.RunFrame();
        }

        Assert.True(groundedInAir);
        Assert.True(player.contactAwareBody.IsGrounded());
        world.RunFrames(2);
        Assert.Null(player.kinematicEndPhase);
        world.RunFrames(20);
        Assert.DoesNotContain(A.air_land, seen);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    public void A_rotated_planet_surface_turns_the_player_s_gravity(float degrees, bool slides)
    {
        var planet = PlayerFixture.Floor(world);
        // Turning a 1 by 40 box by 90 degrees gives the same 40 by 1 slab as the unturned case, so
        // the two cases differ only in the direction of the surface's own axes. At 90 degrees its
        // local down points to +X, and the player slides that way.
        planet.Get<BoxShape>()!.size = degrees == 0 ? new Vector2(40, 1) : new Vector2(1, 40);
        planet.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        planet.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
        planet.Add<PlanetSurface>();
        var player = PlayerFixture.Player(world, new Vector3(0, 0.49f, 0));
        world.RunFrames(30);

        Assert.Equal(slides, player.Entity.Position.X > 0.3f);
        // The slab reaches 20 to either side of its centre, so the upper bound keeps the player on
        // it, and the height check shows that it neither falls through nor lifts off.
        Assert.InRange(player.Entity.Position.X, -0.05f, 20f);
        Assert.InRange(player.Entity.Position.Y, 0.4f, 0.6f);
    }

    [Fact]
    public void A_second_player_logs_the_one_already_present_and_takes_over()
    {
        PlayerFixture.Floor(world);
        var first = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        var second = PlayerFixture.Player(world, new Vector3(3, 0.5f, 0));

        var error = Assert.Single(log.At(LogLevel.Error));
        Assert.Equal("Player is spawning, but Player is already present.", error.Message);
        // The static reference moves to the newcomer although the spawn was logged as an error;
        // the first player is not asked to leave.
        Assert.Same(second, Player.player);
        Assert.NotSame(first, Player.player);
    }

    [Fact]
    public void The_air_rush_follows_the_curve_of_the_current_gear_and_stops_at_low_speed()
    {
        var player = Standing();
        // Constant curves make the volume independent of speed, so the value alone tells which
        // curve was read: 0.3 without the suit, 0.7 with it.
        player.wooshCurve = HermiteCurve.Constant(0.7f);
        player.wooshCurveNoHood = HermiteCurve.Constant(0.3f);
        player.localbody!.Velocity = new Vector2(0, 8);
        world.RunFrame();

        Assert.True(player.playingWooshSound);
        var woosh = player.wooshAudioSource!;
        Assert.Equal("woosh", woosh.audioSource.Clip!.Name);
        Assert.Equal(0.3f, woosh.audioSource.Volume);
        // The fixture's sprite has no clips for the hood the suit brings.
        TestWorld.Of(world).Expect("no sprite clip named air_up_hood");
        player.haveSuit = true;
        world.RunFrame();
        Assert.Equal(0.7f, woosh.audioSource.Volume);

        world.RunFramesUntil(() => !player.playingWooshSound, 100, "the rush stops");
        Assert.True(woosh.spent);
        Assert.False(woosh.audioSource.IsPlaying);
        // The starting speed of 8 has a square of 64; the rush may end only once the square is
        // down to 16.5, a speed of about 4.06.
        Assert.True(Velocity(player).LengthSquared() <= 16.5f);
    }

    [Fact]
    public void Idling_in_a_watch_zone_takes_the_watch_pose_fixes_the_camera_and_plays_the_show_once()
    {
        var player = Standing();
        var camera = world.CreateEntity("Camera").Add<CameraController>();
        var theater = world.CreateEntity("Theater").Add<TheaterArea>();
        theater.duration = 5;
        // The zone is entered by setting the fields that describe it and then calling
        // EnterWatchZone, so no trigger area is needed.
        player.theaterArea = theater;
        player.watchZoneTarget = new Vector3(3, 4, 0);
        player.watchZoneDuration = 2;
        player.EnterWatchZone(ignorant: false);

        world.RunFramesUntil(() => player.watching, 40, "the player watches");
        Assert.Same(A.watch, player.currentAnimation);
        Assert.Equal(new Vector3(3, 4, 0), camera.transitionTargetPosition);
        Assert.True(float.IsFinite(camera.transitionStartTime));
        // The ready time is read once the show has started. If the show were started again while
        // the player keeps watching, the value would change within the next ten frames.
        var ready = theater.readyTime;
        world.RunFrames(10);
        Assert.Equal(ready, theater.readyTime);

        player.LeaveWatchZone();
        world.RunFrames(2);
        Assert.False(player.watching);
        // Positive infinity is the camera's value for no fixed position, so leaving the zone must
        // bring it back.
        Assert.True(float.IsPositiveInfinity(camera.transitionStartTime));
        Assert.Same(A.idle, player.currentAnimation);
    }

    [Fact]
    public void A_player_without_its_template_parts_wakes_and_steps_without_errors()
    {
        // Only the Player component is added, with no body, collider or sprite set up by the test,
        // so waking and stepping must cope without them.
        var bare = world.CreateEntity("Bare").Add<Player>();
        world.RunFrames(5);

        Assert.Same(bare, Player.player);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    private static Vector2 Velocity(Player player) => player.localbody!.Velocity;

    private Player Standing(bool antiStop = false)
    {
        var floor = PlayerFixture.Floor(world);
        if (antiStop)
        {
            // Added before the player spawns, so the surface is marked by the time the player
            // first touches the floor.
            floor.Add<AntiStopAnimationSurface>();
        }

        var player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));

        // Past the input block of the first second.
        world.RunFrames(55);
        return player;
    }

    private HashSet<Player.Animation> Watch(Player player)
    {
        // The returned set is the one the probe keeps filling, so callers take it before running
        // frames and read it afterwards.
        var seen = new HashSet<Player.Animation>();
        world.CreateEntity("Watcher").Add<AnimationProbe>().Watch(player, seen);
        return seen;
    }
}

/// <summary>Collects every entry the player makes current, checked after each physics step and frame.</summary>
internal sealed class AnimationProbe : Behavior
{
    private Player? player;
    private HashSet<Player.Animation>? seen;

    public void Watch(Player target, HashSet<Player.Animation> entries) => (player, seen) = (target, entries);

    /// <summary>
    /// Noted after the physics step and again late in the frame, because an animation set in one
    /// phase can be replaced before the other.
    /// </summary>
    protected override void OnFixedStep() => Note();

    protected override void OnLateStep() => Note();

    private void Note()
    {
        // The probe is added before Watch hands it a target, so there may be no player yet, and
        // later the player may be destroyed. Both fields are set together, so once the player
        // exists the set does too.
        if (player.Exists())
        {
            seen!.Add(player!.currentAnimation);
        }
    }
}
