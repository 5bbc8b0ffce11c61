/*
 * Checks ground jumps and wall launches by pressing keys in a small physics world and reading the
 * player's velocity. A press starts a launch clip, and an event inside that clip applies the
 * impulse, so the moment of take-off depends on the clips that Ready installs. OnWall builds on
 * Ready to bring a player onto a climbable wall, while Jump uses a world of its own so that two
 * runs can be compared. World, sounds and sheet are shared by the helpers and made anew for each
 * test case.
 */
using System;
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;
using A = Brassholm.Players.Player.Animations;

namespace Brassholm.Game.Tests.Players;

public sealed class JumpTests : IDisposable
{
    private const int Space = KeyCodes.Space;
    /// <summary>
    /// Speed change in one 0.02 s step: -29 * 0.02 = -0.58. Expected take-off speeds include it
    /// because gravity already acts in the step that applies the impulse.
    /// </summary>
    private const float Gravity = -29f * 0.02f;

    private readonly LogCapture log = new();
    private readonly World world;
    private readonly PlayerSoundsFixture sounds;
    private readonly SpriteSheet sheet;

    public JumpTests()
    {
        world = PlayerFixture.World(log);
        sounds = new PlayerSoundsFixture(world);
        sheet = PlayerFixture.Sheet(world);
    }

    public void Dispose()
    {
        // The sounds fixture was built on the world, so it is disposed while that world still
        // exists.
        sounds.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// With a momentum of 12.177 the plain jump leaves at 12.177 - 0.58 = 11.597, and the super
    /// jump at 12.177 * 1.5 - 0.58 = 17.686. The last number is how many seconds the launching
    /// state lasts.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0.2)]
    [InlineData(true, 1.5f, 0.7)]
    public void The_take_off_event_sets_the_vertical_momentum_and_an_iron_louse_below_makes_it_a_longer_super_jump(
        bool louse, float factor, double launchingFor)
    {
        var floor = PlayerFixture.Floor(world);
        if (louse)
        {
            floor.Add<PhysicsBody>().Kind = BodyKind.Kinematic;
            floor.Add<ContactAwareBody>();
            floor.Add<IronlouseAnimationController>();
            floor.Add<Ironlouse>();
        }

        var player = Ready(new Vector3(0, 0.5f, 0));
        Assert.Equal(12.177336f, player.jumpMomentum, 4);

        world.Press(Space);
        var start = world.Clock.GameTime;
        Assert.True(player.launching);
        Assert.Equal(louse, player.superJump);

        // The take-off comes in the step that saw the press.
        Assert.Equal((player.jumpMomentum * factor) + Gravity, player.localbody!.Velocity.Y, 3);
        Assert.Contains("jumpGround", PlayerSoundsFixture.Played(player));
        world.RunFramesUntil(() => !player.launching, 60, "the launch ends");
        Assert.Equal(launchingFor, world.Clock.GameTime - start, 1);
        Assert.False(player.superJump);
    }

    /// <summary>
    /// Each braked step takes 25 * 0.02 = 0.5 off the speed. Letting go at 0.1 s leaves five steps
    /// before 0.205 s, so the speed ends 2.5 lower; at 0.25 s the window is over and nothing is
    /// lost.
    /// </summary>
    [Theory]
    [InlineData(0.1, 5)]
    [InlineData(0.25, 0)]
    public void Releasing_jump_early_brakes_the_rise_until_0_205_s_after_the_start(double releaseAfter, int brakedSteps)
    {
        var held = Jump(releaseAfter: null);
        var released = Jump(releaseAfter);

        Assert.Equal(held - (brakedSteps * 25f * 0.02f), released, 3);
    }

    /// <summary>
    /// The press comes 0.1 s after leaving the ground in both rows. An event at the clip's start
    /// still earns the impulse; one delayed by 0.08 s arrives at about 0.18 s and does not,
    /// although the launch state was entered.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.08, false)]
    public void A_jump_pressed_0_1_s_after_running_off_an_edge_starts_and_gets_its_impulse_only_within_the_grace(
        double eventDelay, bool impulse)
    {
        PlayerFixture.Floor(world, x: -19.5f);
        var player = Ready(new Vector3(0, 0.5f, 0), launchEventAt: eventDelay);
        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(() => !player.contactAwareBody!.IsGrounded(), 40, "off the edge");
        var left = world.Clock.GameTime;
        // Stops at 0.08 s because Press runs the frame that makes it 0.1 s.
        world.RunFramesUntil(() => world.Clock.GameTime >= left + 0.08, 10, "0.1 s later");

        world.Press(Space);
        Assert.True(player.launching);

        // Six frames are 0.12 s, long enough for the delayed event to have come. The bound of 5
        // lies well below the full take-off speed of about 11.6.
        Assert.Equal(impulse, world.RunUntil(() => player.localbody!.Velocity.Y > 5, 6));
    }

    [Fact]
    public void A_second_take_off_event_within_two_steps_gives_nothing()
    {
        PlayerFixture.Floor(world);
        var player = Ready(new Vector3(0, 0.5f, 0), launchEventAt: 0);
        // Two impulses together would give about 24, so a limit of 1000 cannot hide a second one.
        player.maxSpeed = 1000;
        // Uses the clip name that Ready filled and carries the launch event in two neighbouring
        // 0.02 s frames.
        player.animations!.AddClip(PlayerFixture.SheetClip(
            "air_launch_none", sheet, ("stand", 0.02, "launch"), ("stand", 0.02, "launch"), ("stand", 0.16, null)));

        world.Press(Space);
        world.RunFramesUntil(() => player.localbody!.Velocity.Y > 1, 10, "the take-off");
        var first = player.localbody!.Velocity.Y;
        world.RunFrame();

        // The frame with the second event changes the speed by gravity alone; another impulse
        // would add about 12.18.
        Assert.Equal(first + Gravity, player.localbody.Velocity.Y, 3);
    }

    [Fact]
    public void A_dynamic_box_jumped_from_receives_the_opposite_impulse()
    {
        var box = world.CreateEntity("Box");
        box.Position = new Vector3(0, -0.5f, 0);
        box.LocalScale = new Vector3(3, 1, 1);
        var body = box.Add<PhysicsBody>();
        body.Mass = 4;
        // Without gravity, the downward speed read below can come from the push of the take-off
        // but not from falling.
        body.UseGravity = false;
        body.FreezeRotation = true;
        box.Add<BoxShape>();
        var player = Ready(new Vector3(0, 0.5f, 0));

        world.Press(Space);
        world.RunFramesUntil(() => player.localbody!.Velocity.Y > 1, 10, "the take-off");

        Assert.Same(body, player.launchingFrom);
        Assert.True(body.Velocity.Y < -2.5f, "the box is pushed down at " + body.Velocity.Y);
    }

    /// <summary>
    /// Jump is held from before the wall is reached, and five frames on the wall show that the held
    /// key launches nothing. It has to go up and down again.
    /// </summary>
    [Fact]
    public void Off_a_climbable_wall_a_fresh_jump_press_launches_up_and_away_at_45_degrees()
    {
        var player = OnWall(holdJump: true);
        world.RunFrames(5);
        Assert.False(player.wallLaunching);

        world.Release(Space);
        world.Press(Space);
        Assert.True(player.wallLaunching);
        Assert.Same(A.climb_launch, player.currentAnimation);
        // The launch event sits 0.04 s into the clip, so the speed changes some frames after
        // wallLaunching is set.
        world.RunFramesUntil(() => player.localbody!.Velocity.X < -1, 10, "the launch");

        // 0.70710677 is the sine and cosine of 45 degrees, so each part is 12.177 * 0.7071 =
        // 8.611. The wall is on the right, hence the negative X; Y reads 8.031 after one step of
        // gravity.
        var diagonal = player.jumpMomentum * 0.70710677f;
        Assert.Equal(-diagonal, player.localbody!.Velocity.X, 3);
        Assert.Equal(diagonal + Gravity, player.localbody.Velocity.Y, 3);
        Assert.Contains("jumpWall", PlayerSoundsFixture.Played(player));
        world.RunFramesUntil(() => !player.wallLaunching, 20, "the launch ends");
        Assert.Same(A.air_up, player.currentAnimation);
    }

    [Fact]
    public void A_jump_pressed_while_turning_away_from_the_wall_launches_turned_around_when_the_turn_ends()
    {
        var player = OnWall(holdJump: false);
        world.Press('a');
        Assert.True(player.wallHangingOutTween);
        // A press during the turn is kept in wallOutTweenLaunching rather than dropped, and
        // becomes a wall launch when the turn is over.
        world.Press(Space);
        Assert.True(player.wallOutTweenLaunching);
        Assert.False(player.wallLaunching);

        world.RunFramesUntil(() => player.wallLaunching, 20, "the launch after the turn");
        Assert.False(player.wallHangingOut);
        Assert.Same(A.climb_out_launch, player.currentAnimation);
        world.RunFramesUntil(() => player.localbody!.Velocity.X < -1, 10, "the launch");
        var diagonal = player.jumpMomentum * 0.70710677f;
        Assert.Equal(-diagonal, player.localbody!.Velocity.X, 3);

        world.RunFramesUntil(() => !player.wallLaunching, 20, "the launch ends");
        Assert.True(player._turnedLeft());
        Assert.Same(A.air_up, player.currentAnimation);
    }

    /// <summary>
    /// Skips Ready so that the first step of a new player is measured. The release brake must not
    /// act on someone who has not jumped: one braked step would read -0.58 - 0.5 = -1.08.
    /// </summary>
    [Fact]
    public void A_player_that_never_jumped_falls_by_plain_gravity_from_the_start()
    {
        var player = PlayerFixture.Player(world, new Vector3(0, 5, 0));
        world.RunFrame();

        Assert.Equal(Gravity, player.localbody!.Velocity.Y, 4);
    }

    [Fact]
    public void A_wall_launch_whose_clip_may_not_play_leaves_the_player_on_the_wall()
    {
        var player = OnWall(holdJump: false);
        // With interrupts disallowed the launch clip is refused, and the launch state must then
        // not be entered either, or the player would leave the wall without a clip to carry the
        // event.
        player.interruptsDisallowed = true;
        world.Press(Space);

        Assert.False(player.wallLaunching);
        Assert.True(player.wallClimbing);
    }

    // A player of the placeholder sheet with take-off clips whose events come at the given time, past the input block.
    private Player Ready(Vector3 at, double launchEventAt = 0)
    {
        var player = PlayerFixture.Player(world, at, sheet: sheet);
        var clips = player.animations!;
        // At zero the event goes on the first frame, since a split would make a frame of no
        // length. Otherwise 0.08, for example, gives frames of 0.08 and 0.12 s, and the clip keeps
        // its 0.2 s.
        clips.AddClip(launchEventAt == 0
            ? PlayerFixture.SheetClip("air_launch_none", sheet, ("stand", 0.2, "launch"))
            : PlayerFixture.SheetClip("air_launch_none", sheet, ("stand", launchEventAt, null), ("stand", 0.2 - launchEventAt, "launch")));
        clips.AddClip(PlayerFixture.SheetClip("climb_launch_none", sheet, ("stand", 0.04, null), ("stand", 0.16, "wallLaunch")));
        clips.AddClip(PlayerFixture.SheetClip("climb_out_launch_none", sheet, ("stand", 0.04, null), ("stand", 0.16, "wallLaunch")));
        // 55 frames are 1.1 s, after which key presses count.
        world.RunFrames(55);
        return player;
    }

    // The height speed 0.4 s after a jump whose control is let go after the given time (held throughout when none).
    private float Jump(double? releaseAfter)
    {
        using var own = PlayerFixture.World(log);
        PlayerFixture.Floor(own);
        var player = PlayerFixture.Player(own, new Vector3(0, 0.5f, 0));
        player.animations!.AddClip(new SpriteClip("air_launch_none", null, [new SpriteClipFrame(0, 0.2, [new AnimationEvent("launch")])], SpriteWrap.Once));
        player.maxSpeed = 1000;
        own.RunFrames(55);
        own.Press(Space);
        var start = own.Clock.GameTime;
        var down = true;
        // Game time grows in 0.02 s steps and may miss a round value by a rounding error. The 1e-6
        // margin keeps the loop at 20 frames and the release in its intended frame.
        while (own.Clock.GameTime < start + 0.4 - 1e-6)
        {
            // A null releaseAfter fails this pattern, so the key stays down. The flag makes the
            // key-up go out once.
            if (releaseAfter is { } after && own.Clock.GameTime >= start + after - 1e-6 && down)
            {
                own.Input.Feed.KeyUp(Space);
                down = false;
            }

            own.RunFrame();
        }

        return player.localbody!.Velocity.Y;
    }

    // A player in the air facing a climbable wall on its right, holding on to it.
    private Player OnWall(bool holdJump)
    {
        var wall = PlayerFixture.Wall(world, left: 0.5f, height: 10);
        wall.Add<Climbable>();
        PlayerFixture.Floor(world);
        var player = Ready(new Vector3(-0.5f, 0.5f, 0));
        // The player waited out the input block on the floor; now it is put in mid-air, just left
        // of the wall's face at x = 0.5.
        player.Entity.Position = new Vector3(-0.05f, 5, 0);
        if (holdJump)
        {
            // Fed without a frame, so jump goes down together with 'd' and is already held when
            // the wall is reached.
            world.Input.Feed.KeyDown(Space);
        }

        world.Press('d');
        world.RunFramesUntil(() => player.wallClimbing, 30, "on the wall");
        // Holding on must not depend on the direction key, so it is let go and the climb checked
        // again three frames later.
        world.Release('d');
        world.RunFrames(3);
        Assert.True(player.wallClimbing);
        return player;
    }
}
