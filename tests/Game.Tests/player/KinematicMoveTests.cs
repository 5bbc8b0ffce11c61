/*
 * Checks how a player moved by its clips, with a kinematic body, keeps collider and drawing in
 * line and returns to normal physics. The constructor leaves a weightless kinematic player showing
 * the "shifted" frame. From there the tests either warp into a free clip with an end phase, or
 * resample a clip's frames and follow the collider step by step. The clips come from the fixture's
 * sheet, whose named frames have known offsets and sizes.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;
using A = Brassholm.Players.Player.Animations;

namespace Brassholm.Game.Tests.Players;

public sealed class KinematicMoveTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;
    private readonly SpriteSheet sheet;
    private readonly Player player;

    public KinematicMoveTests()
    {
        world = PlayerFixture.World(log);
        sheet = PlayerFixture.Sheet(world);
        player = PlayerFixture.Player(world, new Vector3(1, 5, 0), sheet: sheet);
        player.MakeWeightless();
        // Gives the attractor the player's own box, so the magnet's corners can be checked against
        // the same collider.
        player.attractor!.box = player.box;
        world.RunFrame();
        // The body turns kinematic after a first frame as a normal one, and the frame after Show
        // lets the clip take hold before a test starts.
        player.localbody!.Kind = BodyKind.Kinematic;
        Show("ledgegrab_idle_none", "shifted");
        world.RunFrame();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A turn negates both offsets, the vertical one too: (0.15, 0.1) moves the drawing by (-0.15,
    /// -0.1). Without a turn they apply as given.
    /// </summary>
    [Theory]
    [InlineData(false, 0.15f, 0.1f, 0.15f, 0.1f)]
    [InlineData(true, 0.15f, 0f, -0.15f, 0f)]
    [InlineData(true, 0.15f, 0.1f, -0.15f, -0.1f)]
    public void A_warp_draws_the_next_clip_s_first_frame_where_the_last_one_was_moved_by_the_offsets(
        bool turn, float h, float v, float dx, float dy)
    {
        player.animations!.AddClip(PlayerFixture.SheetClip("air_up_none", sheet, ("leaning", 0.2, null)));
        // Taken in world space before the warp, because the warp may change the entity's position,
        // its facing and the frame, and what must line up is the picture on screen.
        var before = World(player._spritePosition());

        player._warpIntoNonKinematic(A.air_up, new KinematicEndPhase { turnAround = turn, hOffset = h, vOffset = v });

        Assert.Equal(turn ? -1 : 1, player.Entity.LocalScale.X);
        Assert.Equal("leaning", player.sprite!.Frame!.Name);
        var after = World(player._spritePosition());
        Assert.Equal(before.X + dx, after.X, 4);
        Assert.Equal(before.Y + dy, after.Y, 4);
        Assert.Equal(BodyKind.Dynamic, player.localbody!.Kind);
        // The free body gets the plain unit box back, not the collider of the "leaning" frame it
        // now shows.
        Assert.Equal(Vector2.Zero, player.box!.center);
        Assert.Equal(Vector2.One, player.box.size);
    }

    [Fact]
    public void A_turned_warp_pushes_the_freed_body_by_the_phase_s_speed_in_the_new_facing_for_one_step()
    {
        // The X speed is mirrored with the facing, 5 to -5, while Y stays 2. The player is
        // weightless, so gravity does not blur the numbers.
        player._warpIntoNonKinematic(A.air_up, new KinematicEndPhase { turnAround = true, speed = new Vector3(5, 2, 0) });
        world.RunFrame();

        // The phase is used up by that one step.
        Assert.Null(player.kinematicEndPhase);
        Assert.Equal(-5f, player.localbody!.Velocity.X, 4);
        Assert.Equal(2f, player.localbody.Velocity.Y, 4);
    }

    [Fact]
    public void A_warp_whose_clip_shows_no_frame_leaves_the_player_kinematic_and_the_phase_unchanged()
    {
        player.animations!.AddClip(new SpriteClip("air_down_none", null, [new SpriteClipFrame(0, 0.2)]));
        // Kept to compare by identity: a refused warp must not store the new phase, whose speed
        // would otherwise move the player in the next frame.
        var phase = player.kinematicEndPhase;
        var at = player.Entity.Position;

        player._warpIntoNonKinematic(A.air_down, new KinematicEndPhase { speed = Vector3.One });
        world.RunFrame();

        Assert.Equal(BodyKind.Kinematic, player.localbody!.Kind);
        Assert.Same(phase, player.kinematicEndPhase);
        Assert.Equal(at, player.Entity.Position);
    }

    [Fact]
    public void In_a_kinematic_step_the_collider_follows_the_resampled_frames_and_then_the_drawn_frame_and_the_magnet_follows_it()
    {
        player.animations!.AddClip(PlayerFixture.SheetClip("ledgegrab_land_none", sheet, ("leaning", 0.02, null), ("hang", 0.02, null)));
        // Starts resampling without playing the clip, so the drawn frame remains the one from
        // Show.
        player.startFrameInterpolation(A.ledgegrab_land);
        world.RunFrame();
        AssertCollider(new Vector2(-0.2f, -0.1f), new Vector2(0.6f, 0.8f));

        // Halfway between the two frames' middles the collider is halfway between them.
        world.RunFrame();
        // Centre X is (-0.2 - 0.3) / 2 = -0.25 and Y is (-0.1 - 0.8) / 2 = -0.45; the size is (0.6
        // + 1) / 2 = 0.8 by (0.8 + 1) / 2 = 0.9.
        AssertCollider(new Vector2(-0.25f, -0.45f), new Vector2(0.8f, 0.9f));

        world.RunFrame();
        AssertCollider(new Vector2(-0.3f, -0.8f), Vector2.One);

        // Used up: the frame drawn now, still "shifted".
        world.RunFrame();
        AssertCollider(new Vector2(0.2f, 0.1f), new Vector2(0.4f, 0.6f));
    }

    [Fact]
    public void The_end_position_of_a_clip_is_its_last_frame_less_the_next_clip_s_first()
    {
        player.animations!.AddClip(PlayerFixture.SheetClip("ledgegrab_climb_none", sheet, ("hang", 0.1, null), ("over", 0.1, null)));
        player.animations.AddClip(PlayerFixture.SheetClip("idle_none", sheet, ("leaning", 0.2, null), ("stand", 0.2, null)));

        var end = player._animationEndPos("ledgegrab_climb_none", "idle_none");

        Assert.Equal(0.6f, end.X, 4);
        Assert.Equal(0.6f, end.Y, 4);
        // A missing clip gives zero rather than an exception.
        Assert.Equal(Vector3.Zero, player._animationEndPos("ledgegrab_climb_none", "missing"));
    }

    /// <summary>
    /// Also checks the corners derived from the box. For centre (-0.2, -0.1) and size (0.6, 0.8),
    /// vertex 0 is the lower left at (-0.5, -0.5), and vertex 2 has its Y at the top, 0.3.
    /// </summary>
    private void AssertCollider(Vector2 centre, Vector2 size)
    {
        Assert.Equal(centre.X, player.box!.center.X, 4);
        Assert.Equal(centre.Y, player.box.center.Y, 4);
        Assert.Equal(size.X, player.box.size.X, 4);
        Assert.Equal(size.Y, player.box.size.Y, 4);
        var corner = centre - (size / 2);
        Assert.Equal(corner.X, player.verts[0].X, 4);
        Assert.Equal(corner.Y, player.verts[0].Y, 4);
        Assert.Equal(corner.X, player.attractor!.verts[0].X, 4);
        Assert.Equal(corner.Y + size.Y, player.attractor.verts[2].Y, 4);
    }

    /// <summary>
    /// Goes through the entity's transform, so a turned player's mirrored scale is part of the
    /// result.
    /// </summary>
    private Vector3 World(Vector3 local) => player.Entity.TransformPoint(local);

    private void Show(string clip, string frame)
    {
        // One frame of 10 s outlasts the few steps a test runs, so the drawn frame does not change
        // by itself.
        player.animations!.AddClip(PlayerFixture.SheetClip(clip, sheet, (frame, 10, null)));
        player.animations.Play(clip);
    }
}
