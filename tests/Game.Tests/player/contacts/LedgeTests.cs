/*
 * Drives a player through grabbing a ledge, hanging from it, turning outwards and leaving it by
 * climbing, jumping, dropping or blinking. The constructor builds a world with a platform, a ledge
 * and a player; `Grab` drops the player so that its hand meets the ledge, and `Hang` continues
 * until the hanging state is reached. From there tests feed keys and wait on the player's state
 * flags. The body is kinematic while the ledge holds it, and a return to dynamic is what tests
 * take as the moment of release.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;
using A = Brassholm.Players.Player.Animations;

namespace Brassholm.Game.Tests.Players;

public sealed class LedgeTests : IDisposable
{
    /// <summary>
    /// The platform's upper left corner: its centre (2, 1.5) less half its width of 2 and plus half
    /// its height of 1. A hanging player's position is expected to equal this point.
    /// </summary>
    private static readonly Vector3 LedgePoint = new(1, 2, 0);

    private readonly LogCapture log = new();
    private PlayerSoundsFixture? sounds;
    private World world;
    private SpriteSheet sheet;
    private Entity platform;
    private Ledge ledge;
    private Player player;

    /// <summary>
    /// Field initialisers run before the constructor body, so the log already exists when `Build`
    /// uses it.
    /// </summary>
    public LedgeTests() => (world, sheet, platform, ledge, player) = Build(PlayerFixture.Step);

    public void Dispose()
    {
        sounds?.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// A snap of 0.1 s takes five steps of 0.02 s. The second step length is rounded up on purpose:
    /// three times 33,333,334 ns is 100,000,002 ns, whereas 33,333,333 would end one nanosecond
    /// short of 0.1 s after three steps.
    /// </summary>
    [Theory]
    [InlineData(20_000_000L, 5)]
    [InlineData(33_333_334L, 3)]
    public void The_snap_moves_the_drawing_offset_onto_the_ledge_in_0_1_s_of_physics_steps(long step, int moves)
    {
        if (step != PlayerFixture.Step)
        {
            // The constructor has already built a world with the usual step. It is disposed here
            // because `Build` replaces the sounds fixture itself but knows nothing of the earlier
            // world.
            world.Dispose();
            (world, sheet, platform, ledge, player) = Build(step);
        }

        // A kinematic body is not pulled by gravity, so the routine alone moves the player.
        player.localbody!.Kind = BodyKind.Kinematic;
        world.RunFrame();
        var start = player.Entity.Position;
        player.StartRoutine(player.snapToLedge(ledge));
        // Counting starts at 1 for the move made when the routine is started. The limit of 10 ends
        // the loop if the ledge is never reached exactly.
        var count = 1;
        while (player.Entity.Position != LedgePoint && count < 10)
        {
            world.RunFrame();
            count++;
        }

        Assert.Equal(moves, count);
        Assert.Equal(LedgePoint, player.Entity.Position);
        // Guards against an empty pass: had the player begun on the ledge point, there would have
        // been nothing to move.
        Assert.NotEqual(start, LedgePoint);
    }

    [Fact]
    public void Touching_a_ledge_with_the_grab_hand_makes_the_body_kinematic_and_hangs_it_from_the_ledge()
    {
        Grab();
        Assert.Equal(BodyKind.Kinematic, player.localbody!.Kind);
        Assert.False(player.canBlink);

        world.RunFramesUntil(() => player.ledgeHanging, 20, "hanging");
        Assert.True(player.ledgeHangingAny);
        Assert.Same(A.ledgegrab_idle, player.currentAnimation);
        AssertNear(LedgePoint, player.Entity.Position);
        // While hanging, the player's position is the ledge point itself, so the collision box is
        // shifted down to sit below it.
        Assert.Equal(-0.8f, player.box!.center.Y, 3);
        Assert.True(player.canBlink);
    }

    [Fact]
    public void The_grab_hand_is_held_at_its_place_under_the_player()
    {
        var hand = player.grabHand!.Entity;
        // A displacement on all three axes, as an animation might cause, must be undone within one
        // frame.
        hand.LocalPosition = new Vector3(2, -1, 0.5f);
        world.RunFrame();

        Assert.Equal(new Vector3(0.5f, 0.6f, 0), hand.LocalPosition);
        // `Build` gives the hand just a sized box and the `GrabHand` component, so the trigger
        // flag and the kinematic body are set up by the game code.
        Assert.True(hand.Get<BoxShape>()!.trigger);
        Assert.Equal(BodyKind.Kinematic, hand.Get<PhysicsBody>()!.Kind);
    }

    [Fact]
    public void A_grab_is_refused_while_its_clip_may_not_play()
    {
        player.interruptsDisallowed = true;
        // The same starting point as in `Grab`, where the hand does catch the ledge, so the
        // refusal comes from the flag and not from a missed overlap.
        player.Entity.Position = new Vector3(0.45f, 1.6f, 0);
        world.RunFrames(15);

        Assert.False(player.ledgeLanding);
        Assert.Equal(BodyKind.Dynamic, player.localbody!.Kind);
    }

    [Fact]
    public void Up_held_during_the_grab_climbs_over_at_once_and_lands_standing_on_the_platform()
    {
        Grab();
        // Up goes down while the grab is still running, so the player passes straight to the climb
        // without entering a hanging state.
        world.Input.Feed.KeyDown('w');
        world.RunFramesUntil(() => !player.ledgeLanding, 20, "the grab ends");
        Assert.False(player.ledgeHangingAny);
        Assert.Same(A.ledgegrab_climb, player.currentAnimation);
        Assert.Contains("climbLedge", PlayerSoundsFixture.Played(player));

        world.RunFramesUntil(() => player.localbody!.Kind == BodyKind.Dynamic, 20, "the climb ends");
        world.Release('w');
        Assert.Same(A.idle, player.currentAnimation);
        AssertNear(LedgePoint + new Vector3(0.4f, 0.5f, 0), player.Entity.Position);
        Assert.Equal(Vector3.Zero, player.trackingPosition);
        world.RunFrames(20);
        Assert.True(player.contactAwareBody!.IsGrounded());
        // The platform's top at 2 plus the 0.5 by which the player's position stands above its
        // ground.
        Assert.Equal(2.5f, player.Entity.Position.Y, 1);
    }

    [Fact]
    public void Hanging_the_player_turns_out_and_jumps_off_turned_around_with_5_2()
    {
        Hang();
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.ledgeHangingOutTween, 3, "the out-turn");
        world.RunFramesUntil(() => player.ledgeHangingOut, 20, "hanging out");
        Assert.Same(A.ledgegrab_out_idle, player.currentAnimation);
        // Hanging outwards leaves the facing unchanged, and the turn comes with the launch. The
        // ledge is to the right of the player, so 'a' is the side away from it.
        Assert.False(player._turnedLeft());

        world.Press(KeyCodes.Space);
        Assert.Same(A.ledgegrab_out_launch, player.currentAnimation);
        world.Release('a', KeyCodes.Space);
        world.RunFramesUntil(() => player.localbody!.Kind == BodyKind.Dynamic, 20, "the jump off");
        Assert.Contains("jumpLedge", PlayerSoundsFixture.Played(player));
        Assert.True(player._turnedLeft());
        Assert.False(player.ledgeHangingAny);
        world.RunFrame();
        Assert.Equal(-5f, player.localbody!.Velocity.X, 2);
        // One frame has run since the body became dynamic, so one gravity step is already taken
        // off the launch speed: 2 - 29 * 0.02 = 1.42.
        Assert.Equal(2f - (29f * 0.02f), player.localbody.Velocity.Y, 2);
    }

    [Fact]
    public void A_jump_pressed_during_the_out_turn_jumps_off_as_soon_as_the_player_hangs_out()
    {
        Hang();
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.ledgeHangingOutTween, 3, "the out-turn");
        world.Press(KeyCodes.Space);
        world.Release(KeyCodes.Space);
        // The press is remembered in a flag and the release does not clear it. The turn plays to
        // its end first, and the launch follows one frame later.
        Assert.True(player.ledgeOutTweenLaunching);
        Assert.True(player.ledgeHangingOutTween);

        world.RunFramesUntil(() => !player.ledgeHangingOutTween, 20, "the turn ends");
        world.RunFrame();
        Assert.Same(A.ledgegrab_out_launch, player.currentAnimation);
    }

    [Fact]
    public void Down_with_the_away_side_held_drops_turned_around()
    {
        Hang();
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.ledgeHangingOut, 20, "hanging out");
        world.Press('s');

        Assert.Equal(BodyKind.Dynamic, player.localbody!.Kind);
        Assert.True(player._turnedLeft());
        Assert.Same(A.air_down, player.currentAnimation);
        Assert.False(player.ledgeHangingAny);
    }

    [Fact]
    public void Down_alone_lets_go_with_the_grab_hand_off_for_half_a_second()
    {
        Hang();
        world.Press('s');
        var let = world.Clock.GameTime;

        Assert.Equal(BodyKind.Dynamic, player.localbody!.Kind);
        Assert.False(player._turnedLeft());
        Assert.Same(A.air_down, player.currentAnimation);
        // The hand is switched off because it still overlaps the ledge at this moment and would
        // catch it again at once.
        Assert.False(player.grabHand!.Entity.ActiveSelf);
        world.RunFramesUntil(() => player.grabHand.Entity.ActiveSelf, 40, "the hand is back");
        // Compared to one decimal, since the hand can return only on a whole frame.
        Assert.Equal(0.5, world.Clock.GameTime - let, 1);
    }

    [Fact]
    public void A_ledge_on_a_moving_body_carries_the_hanging_player_until_it_leaves_the_kinematic_state()
    {
        // The body sits on the platform, the parent of the ledge, and is added before the grab, so
        // that the player is attached to the platform when it hangs.
        var body = platform.Add<PhysicsBody>();
        body.Kind = BodyKind.Kinematic;
        Hang();
        Assert.Same(platform, player.Entity.Parent);

        for (var i = 0; i < 10; i++)
        {
            platform.Position += new Vector3(0, 0.05f, 0);
            world.RunFrame();
        }

        // Ten moves of 0.05 carry the player up by 0.5. Letting go must also detach it, or the
        // platform would keep moving it.
        AssertNear(LedgePoint + new Vector3(0, 0.5f, 0), player.Entity.Position);
        world.Press('s');
        Assert.Null(player.Entity.Parent);
    }

    [Fact]
    public void A_ledge_grab_forbidden_area_lets_a_hanging_player_go_and_refuses_grabs_until_it_leaves()
    {
        Hang();
        var area = world.CreateEntity("NoGrab");
        // The area covers x from -1.5 to 1.5 and y from 0.5 to 3.5, which includes the ledge point
        // and the hanging player.
        area.Position = new Vector3(0, 2, 0);
        var box = area.Add<BoxShape>();
        box.size = new Vector2(3, 3);
        box.trigger = true;
        area.Add<LedgeLandForbiddenArea>();
        world.RunFramesUntil(() => player.ledgeLandForbidden, 5, "inside");
        Assert.Equal(BodyKind.Dynamic, player.localbody!.Kind);
        Assert.False(player.ledgeHangingAny);

        // Thirty frames of 0.02 s last longer than the half second for which letting go can switch
        // the hand off, so the refusal that follows is due to the area.
        world.RunFrames(30);
        player.Entity.Position = new Vector3(0.45f, 1.6f, 0);
        world.RunFrames(10);
        Assert.False(player.ledgeLanding);

        area.Position = new Vector3(-20, 2, 0);
        world.RunFramesUntil(() => !player.ledgeLandForbidden, 10, "outside");
        // The wait inside `Grab` is the check here: it has to see a landing begin once the area is
        // gone.
        Grab();
    }

    [Fact]
    public void A_player_walking_into_a_ledge_grab_forbidden_area_is_not_moved()
    {
        var area = world.CreateEntity("NoGrab");
        area.Position = new Vector3(-3, 1, 0);
        var box = area.Add<BoxShape>();
        box.size = new Vector2(2, 2);
        box.trigger = true;
        area.Add<LedgeLandForbiddenArea>();
        world.Press('a');
        // With no ledge held, entering the area must just set the flag: the run goes on, no end of
        // a kinematic phase is started and the height stays at standing level.
        world.RunFramesUntil(() => player.ledgeLandForbidden, 60, "inside");

        Assert.Same(A.run, player.currentAnimation);
        Assert.Null(player.kinematicEndPhase);
        Assert.Equal(0.5f, player.Entity.Position.Y, 2);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    // A floor, a platform from x 1 to 3 whose top at y 2 carries a ledge at its left corner, and a player standing
    // left of it past the input block, with a grab hand in front of its head and hanging clips of the placeholder sheet.
    [Fact]
    public void A_blink_while_hanging_out_warps_the_player_off_the_ledge_turned_around_behind_a_flash()
    {
        Hang();
        world.Input.Feed.KeyDown('a');
        world.RunFramesUntil(() => player.ledgeHangingOut, 20, "hanging out");

        // The boots: their clips under the boots' names, and the flash.
        player.haveBlink = true;
        var clips = player.animations!;
        // The loop runs over a copy because `AddClip` changes the collection being read.
        foreach (var clip in new System.Collections.Generic.List<SpriteClip>(clips.Clips))
        {
            foreach (var side in (string[])["_boots_left", "_boots_right"])
            {
                // Cuts the "_none" ending and adds the boots' one, so "ledgegrab_idle_none" also
                // becomes "ledgegrab_idle_boots_left". Each clip name must be at least as long as
                // the ending, or the range throws.
                clips.AddClip(new SpriteClip(clip.Name[..^"_none".Length] + side, clip.Sheet, clip.Frames, clip.Wrap));
            }
        }

        player.blink = world.Resources.CreateTemplate("Flash", b => b
            .Add<SpritePlayer>(p =>
            {
                p.DestroyWhenDone = true;
                p.AddClip(new SpriteClip("blink_out", null, [new SpriteClipFrame(0, 0.3)], SpriteWrap.Once));
                p.AddClip(new SpriteClip("blink_in", null, [new SpriteClipFrame(0, 0.3)], SpriteWrap.Once));
            })
            .Add<Blink>());
        Assert.False(player._turnedLeft());
        var x = player.Entity.Position.X;

        world.Press(KeyCodes.UpArrow);

        Assert.Equal(BodyKind.Dynamic, player.localbody!.Kind);
        Assert.True(player._turnedLeft());
        Assert.False(player.ledgeHangingOut);
        // The warp goes left, so the start less the new position is positive. The lower bound also
        // allows for the wall margin, and both ends leave 0.5 of slack.
        Assert.InRange(x - player.Entity.Position.X, Player.BlinkReach - Player.BlinkWallMargin - 0.5f, Player.BlinkReach + 0.5f);
        // The warp itself is over within the key press, while the flash lives on as a child of the
        // player.
        Assert.False(player.blinking);
        Assert.NotNull(player.Entity.GetInChildren<Blink>());
        world.Release('a', KeyCodes.UpArrow);
        // Twenty frames make 0.4 s, longer than the flash's single frame of 0.3 s, after which it
        // destroys itself.
        world.RunFrames(20);
        Assert.Null(player.Entity.GetInChildren<Blink>());
    }

    /// <summary>
    /// Returns the parts for the caller to store, but assigns the sounds fixture directly and
    /// disposes any earlier one, which makes a second call within a test possible.
    /// </summary>
    private (World, SpriteSheet, Entity, Ledge, Player) Build(long step)
    {
        var w = PlayerFixture.World(log, step);
        var s = PlayerFixture.Sheet(w);
        sounds?.Dispose();
        sounds = new PlayerSoundsFixture(w);
        PlayerFixture.Floor(w);
        var p = w.CreateEntity("Platform");
        p.Position = new Vector3(2, 1.5f, 0);
        p.Add<BoxShape>().size = new Vector2(2, 1);
        var l = w.CreateEntity("Ledge", p);
        l.Position = LedgePoint;
        l.LocalScale = new Vector3(0.05f, 0.1f, 1);
        l.Add<BoxShape>().trigger = true;
        var ledgeMark = l.Add<Ledge>();

        var pl = PlayerFixture.Player(w, new Vector3(-2, 0.5f, 0), sheet: s);
        var hand = w.CreateEntity("GrabHand", pl.Entity);
        // The hand is inactive while it is placed and given its components, so that it starts
        // working fully set up.
        hand.SetActive(false);
        hand.LocalPosition = new Vector3(0.5f, 0.6f, 0);
        hand.Add<BoxShape>().size = new Vector2(0.2f, 0.2f);
        hand.Add<GrabHand>();
        hand.SetActive(true);
        pl.grabHand = hand.Get<GrabHand>();
        var clips = pl.animations!;
        foreach (var name in new[] { "ledgegrab_land", "ledgegrab_out_tween", "ledgegrab_in_tween", "ledgegrab_out_launch" })
        {
            clips.AddClip(PlayerFixture.SheetClip(name + "_none", s, ("hang", 0.1, null), ("hang", 0.1, null)));
        }

        clips.AddClip(new SpriteClip("ledgegrab_idle_none", s, [new SpriteClipFrame(s.IndexOf("hang"), 0.2)]));
        clips.AddClip(new SpriteClip("ledgegrab_out_idle_none", s, [new SpriteClipFrame(s.IndexOf("hang"), 0.2)]));
        clips.AddClip(PlayerFixture.SheetClip("ledgegrab_climb_none", s, ("hang", 0.1, null), ("over", 0.1, null)));
        w.RunFrames(55);
        return (w, s, p, ledgeMark, pl);
    }

    // Drops the player from below the ledge so that its grab hand meets it.
    private void Grab()
    {
        // With its offset of (0.5, 0.6) the hand starts at (0.95, 2.2), just above the ledge point
        // at (1, 2), and sinks onto it. Clearing the velocity makes the drop start from rest
        // whatever the test did before. The offset assumes a player facing right.
        player.Entity.Position = new Vector3(0.45f, 1.6f, 0);
        player.localbody!.Velocity = Vector2.Zero;
        world.RunFramesUntil(() => player.ledgeLanding, 20, "the grab");
    }

    private void Hang()
    {
        Grab();
        world.RunFramesUntil(() => player.ledgeHanging, 20, "hanging");
    }
}
