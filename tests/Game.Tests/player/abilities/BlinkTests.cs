/*
 * Checks the blink, an instant move ahead: where it ends, what stops it, its cooldown, and what
 * kill zones and checkpoints on the way do afterwards. Tests note the start position, place
 * targets, walls or zones around it and then trigger the blink. Press goes through the key, and
 * the move is over when it returns; calling OnBlinkButton directly leaves the player blinking
 * until the next frame, which lets tests look at the state in between. Zones and checkpoints that
 * were met wait in lists on the player until the flash has played.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class BlinkTests
{
    private const int BlinkKey = 273;

    // A free blink ends 6 units ahead less the margin kept from obstacles.
    private const float FreeReach = Player.BlinkReach - Player.BlinkWallMargin;

    /// <summary>
    /// The upper limit of the band lies between 1.9 and 2.1 units above the player. The last row is
    /// level with the player but 3 units behind it, so height alone does not make a target
    /// eligible.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 5f, true)]
    [InlineData(2.1f, 5f, false)]
    [InlineData(0f, -3f, false)]
    public void A_target_within_the_height_band_on_the_facing_side_is_chosen_over_the_free_path(float dy, float dx, bool chosen)
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var start = f.Player.Entity.Position;
        Target(f, start + new Vector3(dx, dy, 0));

        Press(f);

        var expected = chosen ? start + new Vector3(dx, dy, 0) : start + new Vector3(FreeReach, 0, 0);
        AssertNear(expected, f.Player.Entity.Position);
        // Only a blink to a target leaves blinkTime above zero; a free blink does not.
        Assert.Equal(chosen, f.Player.blinkTime > 0);
    }

    [Fact]
    public void Of_two_targets_ahead_the_nearer_one_is_chosen()
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var start = f.Player.Entity.Position;
        Target(f, start + new Vector3(4, 0.5f, 0));
        // The nearer target is created second, so picking the first one made would fail.
        Target(f, start + new Vector3(2, 0.5f, 0));

        Press(f);

        AssertNear(start + new Vector3(2, 0.5f, 0), f.Player.Entity.Position);
    }

    [Fact]
    public void A_wall_met_by_one_ray_only_stops_the_blink_short_of_its_face()
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var start = f.Player.Entity.Position;

        // A thin block at the height of the top ray alone; the floor the lowest ray starts in stops nothing.
        var block = f.World.CreateEntity("Block");
        // The block spans x from 3 to 4 and y from 0.75 to 0.85 relative to the start, so its near
        // face is 3 ahead and the blink should end at 3 less the margin.
        block.Position = start + new Vector3(3.5f, 0.8f, 0);
        block.Add<BoxShape>().size = new Vector2(1, 0.1f);

        // Bodies on other layers are blinked through.
        f.Wall(start.X + 1.5f, layer: 9);

        Press(f);

        AssertNear(start + new Vector3(3 - Player.BlinkWallMargin, 0, 0), f.Player.Entity.Position);
        // The box must come out of the blink solid, 1 × 1 and centred, or later contacts would be
        // worked out with the wrong shape.
        Assert.False(f.Player.box!.trigger);
        Assert.Equal(new Vector2(1, 1), f.Player.box.size);
        Assert.Equal(Vector2.Zero, f.Player.box.center);

        // One flash stays where the player left, one travels with it; each removes itself when its clip ends.
        Assert.Equal(2, Flashes(f));
        // At 0.02 s a frame the cast drops any part of a frame, and the one added carries the run
        // past the clip's end.
        f.World.RunFrames((int)(AbilityFixture.FlashLength / 0.02) + 1);
        Assert.Equal(0, Flashes(f));
    }

    /// <summary>
    /// The cooldown ends between 0.9 and 1.1 s after the first blink; a press that comes too early
    /// adds no distance.
    /// </summary>
    [Theory]
    [InlineData(0.9, 1)]
    [InlineData(1.1, 2)]
    public void A_second_press_blinks_only_after_the_cooldown(double apart, int blinks)
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var start = f.Player.Entity.Position;
        Press(f);
        Assert.False(f.Player.CanBlinkCooldown);
        // For 0.9 s this is 45 - 2 = 43 frames; the two taken off allow for frames that pressing
        // and releasing run themselves. Rounding keeps a quotient just below 45 from losing a
        // frame.
        f.World.RunFrames((int)Math.Round(apart / 0.02) - 2);
        Press(f);

        Assert.Equal(start.X + (blinks * FreeReach), f.Player.Entity.Position.X, 1);
    }

    [Fact]
    public void A_blink_from_a_wall_hang_out_goes_away_from_the_wall_and_leaves_the_player_facing_that_way()
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var start = f.Player.Entity.Position;
        f.Wall(start.X + 0.5f);

        // Hanging with the back to the wall while facing it, as the wall climb leaves the player.
        f.Player.wallClimbing = true;
        f.Player.wallHangingOut = true;
        f.Player.OnBlinkButton();
        // The falling pose is set by the button call itself, before a frame has run.
        Assert.Same(Player.Animations.air_down, f.Player.currentAnimation);
        f.World.RunFrame();

        AssertNear(start - new Vector3(FreeReach, 0, 0), f.Player.Entity.Position);
        Assert.True(f.Player._turnedLeft());
        Assert.False(f.Player.wallHangingOut);
    }

    /// <summary>
    /// A zone centred 3 ahead covers 2.75 to 3.25, which the player only passes; one centred at
    /// FreeReach lies on the destination.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(FreeReach, true)]
    public void A_kill_zone_kills_after_the_flash_only_when_it_covers_the_destination(float zoneX, bool kills)
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var start = f.Player.Entity.Position;
        var zone = f.World.CreateEntity("Zone");
        // Kept inactive until the shape and the zone's fields are set, so the zone wakes with its
        // final values.
        zone.SetActive(false);
        zone.Position = start + new Vector3(zoneX, 0, 0);
        var shape = zone.Add<BoxShape>();
        (shape.trigger, shape.size) = (true, new Vector2(0.5f, 2));
        var killZone = zone.Add<KillZone>();
        (killZone.triggingTypes, killZone.usesAudioSources) = (["Player"], false);
        zone.SetActive(true);

        Press(f);

        // The zone is a trigger, which stops no blink; the sweep box covers the path behind the destination, so the
        // zone is met either way.
        Assert.Equal(start.X + FreeReach, f.Player.Entity.Position.X, 1);
        Assert.Contains(killZone, f.Player.quantumKillZones);
        // Stops three frames short of the flash's length to show the player still alive, then runs
        // the rest.
        f.World.RunFrames((int)(AbilityFixture.FlashLength / 0.02) - 3);
        Assert.False(f.Player.dying);
        f.World.RunFrames(3);

        Assert.Equal(kills, f.Player.dying);
        // The list is emptied in both cases, so a zone that was only passed cannot kill later.
        Assert.Empty(f.Player.quantumKillZones);
    }

    [Fact]
    public void Of_two_checkpoints_crossed_the_one_nearer_the_destination_is_recorded()
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var start = f.Player.Entity.Position;
        var root = f.World.CreateEntity("Level");
        root.SetActive(false);
        var scene = root.Add<Scene>();
        // Near and far are meant from the destination: at 4 ahead this one is further from the
        // start but closer to where the blink ends.
        var near = Checkpoint(f, root, "Near", start.X + 4);
        var far = Checkpoint(f, root, "Far", start.X + 1.5f);
        // The farther checkpoint comes first in the scene's list, so the choice cannot come from
        // list order.
        scene.checkpoints = [far, near];
        root.SetActive(true);
        f.World.RunFrame();

        Press(f);
        Assert.Null(f.Player.checkpoint);
        f.World.RunFrames((int)(AbilityFixture.FlashLength / 0.02) + 1);

        Assert.Same(near, f.Player.checkpoint);
        Assert.Empty(f.Player.quantumCheckpoints);
    }

    [Fact]
    public void During_the_move_the_player_cannot_die_unforced_be_charged_eaten_or_pushed()
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        f.Player.OnBlinkButton();

        Assert.True(f.Player.blinking);
        // False means the death was refused. The last assertion of the test shows it is not
        // carried out after the move either.
        Assert.False(f.Player.Die(CauseOfDeath.KillZone));
        Assert.Equal((false, false, false), (f.Player.CanGetForceCharged, f.Player.CanGetEaten, f.Player.CanGetPushed));

        f.World.RunFrame();
        Assert.False(f.Player.blinking);
        Assert.Equal((true, true, true), (f.Player.CanGetForceCharged, f.Player.CanGetEaten, f.Player.CanGetPushed));
        Assert.False(f.Player.dying);
    }

    /// <summary>
    /// From x = 17 the blink ends at 23 less the margin, past the floor's end; from 0 it ends at 6
    /// less the margin, still above the floor.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(17f, false)]
    public void After_a_blink_the_player_stands_only_where_there_is_ground_at_the_destination(float from, bool grounded)
    {
        // The floor ends at x = 20.
        using var f = new AbilityFixture(glove: false, blink: true, playerX: from);
        Assert.True(f.Player.Grounded);

        Press(f);
        f.World.RunFrames(2);

        Assert.Equal(grounded, f.Player.Grounded);
        // The contact list has to agree with Grounded: a floor contact kept from the starting
        // place would leave the count above zero.
        Assert.Equal(grounded, f.Player.contactAwareBody!.objectsInContactAt[(int)ContactAwareBody.Beneath].Count > 0);
    }

    [Fact]
    public void The_player_keeps_its_velocity_and_drag_through_the_move()
    {
        using var f = new AbilityFixture(glove: false, blink: true);
        var body = f.Player.localbody!;
        f.World.RunFrames(2);
        body.Velocity = new Vector2(2, 3);
        var drag = body.Drag;

        f.Player.OnBlinkButton();
        // Infinite drag and zero velocity hold the body during the move, so the earlier values
        // must be kept elsewhere and put back afterwards.
        Assert.Equal(float.PositiveInfinity, body.Drag);
        Assert.Equal(Vector2.Zero, body.Velocity);
        f.World.RunFrame();

        Assert.False(f.Player.blinking);
        Assert.Equal(new Vector2(2, 3), body.Velocity);
        Assert.Equal(drag, body.Drag);
    }

    [Fact]
    public void Without_the_boots_a_press_does_nothing()
    {
        using var f = new AbilityFixture(glove: false);
        var start = f.Player.Entity.Position;

        Press(f);

        AssertNear(start, f.Player.Entity.Position);
        // A press that does nothing must not start the cooldown.
        Assert.True(f.Player.CanBlinkCooldown);
    }

    /// <summary>
    /// Releases the key as well, so that the next call is a new press and not a key still held.
    /// </summary>
    private static void Press(AbilityFixture f)
    {
        f.World.Press(BlinkKey);
        f.World.Release(BlinkKey);
    }

    /// <summary>
    /// The layer is what marks the box for the blink's search, and as a trigger it does not stop
    /// the blink as a wall would.
    /// </summary>
    private static BlinkTarget Target(AbilityFixture f, Vector3 at)
    {
        var target = f.World.CreateEntity("Target");
        target.Layer = Player.BlinkTargetLayer;
        target.Position = at;
        target.Add<BoxShape>().trigger = true;
        return target.Add<BlinkTarget>();
    }

    private static Checkpoint Checkpoint(AbilityFixture f, Entity root, string name, float x)
    {
        var entity = f.World.CreateEntity(name, root);
        entity.Layer = Player.BlinkTargetLayer;
        entity.Position = new Vector3(x, 0.5f, 0);
        var shape = entity.Add<BoxShape>();
        (shape.trigger, shape.size) = (true, new Vector2(0.5f, 2));
        return entity.Add<Checkpoint>();
    }

    /// <summary>
    /// Each flash carries one Blink component, so counting these counts the flashes still in the
    /// world.
    /// </summary>
    private static int Flashes(AbilityFixture f)
    {
        var found = new System.Collections.Generic.List<Blink>();
        f.World.FindAllOfType(found);
        return found.Count;
    }

    /// <summary>
    /// Compares x and y to one decimal and leaves z out.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1);
        Assert.Equal(expected.Y, actual.Y, 1);
    }
}
