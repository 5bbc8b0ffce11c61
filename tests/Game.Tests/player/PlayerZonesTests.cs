/*
 * Places trigger zones around a player and checks what they take over: walk triggers its buttons,
 * watch areas the camera and weightless zones its gravity. The constructor lays the floor, and
 * Standing then spawns a player and waits out its wake-up block, so a later block can only come
 * from the zone under test. Tests either create the zone on top of the player or move the player
 * in and out by setting its position, then run a few frames for the contact to be noticed. Walk
 * builds a walk trigger while its entity is inactive.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class PlayerZonesTests : IDisposable
{
    // Frames of 0.02 s; the player's own wake-up block lasts 1 s.
    private const int WakeBlockFrames = 55;

    private readonly LogCapture log = new();
    private readonly World world;
    private readonly PlayerSoundsFixture sounds;

    public PlayerZonesTests()
    {
        world = PlayerFixture.World(log);
        sounds = new PlayerSoundsFixture(world);
        PlayerFixture.Floor(world);
    }

    public void Dispose()
    {
        sounds.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// A positive time ends the walk by itself: 1.5 s are 75 frames. A negative time sets no end,
    /// so the player walks until UnBlockMovement is called.
    /// </summary>
    [Theory]
    [InlineData(1.5f, PlayerWalkTrigger.WalkToThe.Right)]
    [InlineData(-1f, PlayerWalkTrigger.WalkToThe.Left)]
    public void A_walk_trigger_walks_the_player_at_its_start_for_its_seconds_or_until_something_else_unblocks(float seconds, PlayerWalkTrigger.WalkToThe side)
    {
        var player = Standing();
        var start = player.Entity.Position.X;
        // Placed 20 units away and not set to trigger, so touching it cannot be what starts the
        // walk.
        var walk = Walk(seconds, side, trigger: false, at: new Vector3(20, 0, 0));
        world.RunFrame();

        var buttons = player.buttons!;
        Assert.True(buttons.blocked);
        Assert.Equal((side == PlayerWalkTrigger.WalkToThe.Left, side == PlayerWalkTrigger.WalkToThe.Right), (buttons.moveLeft, buttons.moveRight));
        // With the frame above this makes 74, one short of 1.5 s, so both cases are still blocked.
        // Three more make 77, where only the negative time still blocks.
        world.RunFrames(73);
        Assert.True(buttons.blocked);
        Assert.True(MathF.Abs(player.Entity.Position.X - start) > 2, "the player walks");
        world.RunFrames(3);
        Assert.Equal(seconds < 0, buttons.blocked);

        if (seconds < 0)
        {
            // Another 4 s, far beyond the length of the timed case, to show that the block does
            // not run out.
            world.RunFrames(200);
            Assert.True(buttons.blocked);
            player.UnBlockMovement();
            world.RunFrames(2);
            Assert.False(buttons.moveLeft);
        }

        Assert.True(walk.IsAlive);
    }

    [Fact]
    public void A_walk_trigger_that_starts_without_a_player_walks_the_one_that_later_enters_it()
    {
        // The trigger starts while there is no player to walk. The player later spawns at x = 0,
        // outside the box, and must stay free until it is moved in.
        Walk(1, PlayerWalkTrigger.WalkToThe.Left, trigger: true, at: new Vector3(6, 0.5f, 0));
        world.RunFrames(2);
        var player = Standing();
        Assert.False(player.buttons!.blocked);

        player.Entity.Position = new Vector3(6, 0.5f, 0);
        world.RunFrames(2);

        Assert.True(player.buttons.blocked);
        Assert.True(player.buttons.moveLeft);
    }

    // A streamed scene's objects start when it loads beside the player's scene.
    [Fact]
    public void A_walk_trigger_starting_in_a_scene_that_is_not_on_walks_no_one_until_the_player_enters_it()
    {
        var player = Standing();
        var scene = world.CreateEntity("102Cellar");
        // The trigger hangs under an entity with its own Scene that is not on, so starting beside
        // a standing player must not walk it; entering the box still does.
        scene.Add<Scene>();
        Walk(1, PlayerWalkTrigger.WalkToThe.Left, trigger: true, at: new Vector3(6, 0.5f, 0), parent: scene);
        world.RunFrames(2);
        Assert.False(player.buttons!.blocked);

        player.Entity.Position = new Vector3(6, 0.5f, 0);
        world.RunFrames(2);

        Assert.True(player.buttons.blocked);
        Assert.True(player.buttons.moveLeft);
    }

    /// <summary>
    /// Without the custom flag the duration of 7 is ignored and the fix lasts 2 s; with it the 3 s
    /// given are used.
    /// </summary>
    [Theory]
    [InlineData(false, 7f, 2f)]
    [InlineData(true, 3f, 3f)]
    public void A_watch_area_hands_the_camera_its_target_once_the_player_has_stood_still_and_lets_go_when_it_leaves(bool custom, float duration, float expected)
    {
        var camera = world.CreateEntity("Camera").Add<CameraController>();
        var player = Standing();
        var area = world.CreateEntity("Watch");
        area.Position = new Vector3(0, 1, 0);
        area.Add<BoxShape>().trigger = true;
        var watch = area.Add<WatchArea>();
        (watch.targetPosition, watch.useCustomDuration, watch.customDuration) = (new Vector3(5, 6, 0), custom, duration);
        world.RunFrame();
        Assert.Single(watch.players);

        // Twenty frames in the area, 0.4 s, are not enough, and the infinite start time shows that
        // the camera is still free. By frame 23 the watch has begun.
        world.RunFrames(19);
        Assert.Equal(float.PositiveInfinity, camera.transitionStartTime);
        world.RunFrames(3);
        Assert.Equal(new Vector3(5, 6, 0), camera.transitionTargetPosition);
        Assert.Equal(expected, camera.transitionEndTime - camera.transitionStartTime, 1e-4f);
        Assert.Same(Player.Animations.watch, player.currentAnimation);

        // Moves the player out in one jump; the frames that follow let the area notice the exit
        // and release the camera.
        player.Entity.Position = new Vector3(-10, 0.5f, 0);
        world.RunFrames(8);
        Assert.Empty(watch.players);
        Assert.False(player.watching);
        Assert.Equal(float.PositiveInfinity, camera.transitionStartTime);
    }

    [Fact]
    public void A_camera_fix_set_by_someone_else_holds_while_the_player_stands_without_watching()
    {
        var camera = world.CreateEntity("Camera").Add<CameraController>();
        var player = Standing();
        world.RunFrame();
        camera.FixToPosition(new Vector3(5, 6, 0), 2);
        // Comparing the start time later catches a player that releases the fix and also one that
        // sets it anew, since either would change the value.
        var fixedAt = camera.transitionStartTime;
        world.RunFrames(60);

        Assert.False(player.watching);
        Assert.Equal(fixedAt, camera.transitionStartTime);
        camera.Release();
        Assert.Equal(float.PositiveInfinity, camera.transitionStartTime);
    }

    [Fact]
    public void A_weightless_zone_takes_the_gravity_of_the_player_inside_and_a_new_player_has_it_again()
    {
        var player = Standing();
        var zone = world.CreateEntity("Weightless");
        zone.Position = new Vector3(0, 1, 0);
        zone.Add<BoxShape>().trigger = true;
        zone.Add<WeightlessPlayerZone>();
        world.RunFrames(2);
        Assert.Equal(0, player.gravityForce);

        // Outside the zone the player still hangs at height 3 after ten frames, so leaving does
        // not give the gravity back.
        player.Entity.Position = new Vector3(-10, 3, 0);
        world.RunFrames(10);
        Assert.Equal(3, player.Entity.Position.Y, 3);

        // The old player is destroyed and a frame runs before the next one spawns, so the two are
        // not present together.
        player.Entity.Destroy();
        world.RunFrame();
        var next = PlayerFixture.Player(world, new Vector3(-10, 3, 0));
        world.RunFrames(10);
        Assert.Equal(-29, next.gravityForce);
        // Ten frames are 0.2 s; a pull of 29 moves a body about 0.58 down in that time, well past
        // the 0.1 asked for here.
        Assert.True(next.Entity.Position.Y < 2.9f);
    }

    private Player Standing()
    {
        var player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        world.RunFrames(WakeBlockFrames);
        return player;
    }

    private PlayerWalkTrigger Walk(float seconds, PlayerWalkTrigger.WalkToThe side, bool trigger, Vector3 at, Entity? parent = null)
    {
        var entity = world.CreateEntity("Walk", parent);
        // Kept inactive while it is set up, so the trigger starts with its seconds, direction and
        // trigger flag in place. Activated earlier, it could start with default values.
        entity.SetActive(false);
        entity.Position = at;
        entity.Add<BoxShape>().trigger = true;
        var walk = entity.Add<PlayerWalkTrigger>();
        (walk.secondsToWalk, walk.direction, walk.trigger) = (seconds, side, trigger);
        entity.SetActive(true);
        return walk;
    }
}
