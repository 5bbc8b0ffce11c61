/*
 * Runs a walking monster through its states (walking, turning, clamped, airborne, unfolding) in
 * small physics worlds and checks what moves it from one to the next. Most tests use the shared
 * arena with walls, wait until the walker has reached the walking state, then change one condition
 * and step on. Tests that need a player or a platform without walls build their own world. The
 * waits carry a frame limit and a description of what is awaited.
 */
using System;
using System.Numerics;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Game.Tests.Players;
using Xunit;

namespace Brassholm.Game.Tests.Creatures;

public sealed class MonsterTests : System.IDisposable
{
    private readonly WalkerArena arena = new();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Waits for the walking state, since a new walker does not start in it and the tests' step
    /// counts are meant to begin there.
    /// </summary>
    private static int WalkingFrames(WalkerArena arena, Monster walker) =>
        arena.World.RunFramesUntil(() => walker.state == CharacterState.Walking, 60, "walking");

    [Fact]
    public void A_walker_drives_to_its_momentum_with_a_capped_force_and_turns_at_each_wall_through_the_turn_clip()
    {
        var walker = arena.Walker<Monster>(3);
        WalkingFrames(arena, walker);
        arena.Run(1);
        // One step of 0.02 s at the capped push of 20 adds 0.4 to the speed, so the first step
        // exposes the cap before the target speed is reached.
        Assert.Equal(20f * 0.02f, walker.body!.Velocity.X, 3);

        arena.Run(20);
        Assert.Equal(walker.maxMomentum, walker.body.Velocity.X, 3);

        arena.RunUntil(() => walker.state == CharacterState.Turning, 200, "the turn at the right wall");
        // The walker still faces the wall during the turn clip and is mirrored only when it walks
        // again.
        Assert.False(walker.FacingLeft);
        arena.RunUntil(() => walker.state == CharacterState.Walking, 30, "the end of the turn");
        Assert.True(walker.FacingLeft);

        arena.Run(20);
        Assert.Equal(-walker.maxMomentum, walker.body.Velocity.X, 3);
        arena.RunUntil(() => walker.state == CharacterState.Turning, 500, "the turn at the left wall");
        arena.RunUntil(() => walker.state == CharacterState.Walking, 30, "walking right again");
        Assert.False(walker.FacingLeft);
    }

    [Fact]
    public void A_walker_held_back_without_a_front_contact_turns_after_91_stale_steps()
    {
        // Heavy drag holds the walker back in the open, so the stale step count is the only thing
        // that can turn it.
        var walker = arena.Walker<Monster>(0, parts: e => e.Get<PhysicsBody>()!.Drag = 100);
        WalkingFrames(arena, walker);

        arena.Run(91);
        Assert.Equal(CharacterState.Walking, walker.state);
        // The count may reach 91 with the walker still walking; the following step is the one that
        // turns it.
        Assert.Equal(91, walker.staleFrames);
        arena.Run(1);
        Assert.Equal(CharacterState.Turning, walker.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_a_low_ceiling_only_a_clamping_walker_is_flattened(bool willClamp)
    {
        // The standing walker is 0.6 high, so this ceiling is lower by just 0.01.
        arena.Ceiling(1, 4, 0.59f);
        var walker = arena.Walker<Monster>(-1, parts: e => e.Get<PhysicsBody>()!.UseGravity = true);
        walker.willClamp = willClamp;
        var clamped = false;
        arena.RunUntil(
            () =>
            {
                // Remembered across frames, because the clamped state need not last until the wait
                // ends. The position check ends the wait for a walker that gets past without being
                // flattened.
                clamped |= walker.state == CharacterState.Clamped;
                return clamped || walker.Entity.Position.X > 4.5f;
            },
            400,
            "the walker under the ceiling");

        Assert.Equal(willClamp, clamped);
        if (willClamp)
        {
            // Flattened, the walker leaves the ceiling and stands up into it again, so its height alternates.
            var lowest = 1f;
            for (var i = 0; i < 10; i++)
            {
                arena.Run(1);
                lowest = MathF.Min(lowest, walker.box!.size.Y);
                // The lower edge stays 0.3 below the origin at each height, so the feet do not
                // leave the ground. At the flattened height of 0.36 the centre has to sit at
                // -0.12.
                Assert.Equal(-0.3f, walker.box.center.Y - (walker.box.size.Y / 2), 3);
            }

            // Flattening leaves 60 percent of the standing height of 0.6, which is 0.36.
            Assert.Equal(0.6f * 0.6f, lowest, 3);
            Assert.Equal(CharacterState.Clamped, walker.state);
        }
    }

    [Fact]
    public void The_player_standing_on_a_clamping_walker_flattens_it_once()
    {
        // The player starts 10 units away, so the walker can reach its walking state before it is
        // stood on.
        using var f = new AbilityFixture(playerX: 10);
        var walker = WalkerArena.Walker<Monster>(f.World, 0);
        walker.willClamp = true;
        f.World.RunFramesUntil(() => walker.state == CharacterState.Walking, 60, "walking");
        f.Player.Entity.Position = walker.Entity.Position + new Vector3(0, 0.85f, 0);
        var clampings = 0;
        var was = walker.state;
        for (var i = 0; i < 50; i++)
        {
            f.World.RunFrame();
            // Counts entries into the clamped state, not frames spent in it, so a walker that
            // stood up and was flattened again would count twice.
            clampings += walker.state == CharacterState.Clamped && was != CharacterState.Clamped ? 1 : 0;
            was = walker.state;
        }

        Assert.Equal(1, clampings);
        Assert.Equal(CharacterState.Clamped, walker.state);
    }

    [Fact]
    public void A_dropped_walker_folds_and_unfolds_after_more_than_four_resting_steps_but_not_while_spinning()
    {
        // Rotation is left free so that the body can be made to spin after landing.
        var walker = arena.Walker<Monster>(0, y: 1.5f, parts: e => e.Get<PhysicsBody>()!.FreezeRotation = false);
        arena.RunUntil(() => walker.state == CharacterState.Airborne, 10, "the fold");
        Assert.True(walker.animationController!.spriteAnimation!.IsPlayingClip("fold"));

        arena.RunUntil(() => walker.contactAwareBody!.IsGrounded(), 100, "the landing");
        for (var i = 0; i < 10; i++)
        {
            // Set again before each step, because contact with the ground would slow the spin. Ten
            // grounded steps are well over the four that would otherwise unfold the walker, yet
            // the rest count stays at zero.
            walker.body!.AngularVelocity = 5;
            arena.Run(1);
        }

        Assert.Equal(CharacterState.Airborne, walker.state);
        Assert.Equal(0, walker.restFrames);

        // Puts the walker upright, stops it and locks its rotation, so ground contact cannot start
        // a new spin and the rest count can build up.
        walker.Entity.Rotation = Quaternion.Identity;
        walker.body!.AngularVelocity = 0;
        walker.body.FreezeRotation = true;
        arena.RunUntil(() => walker.state == CharacterState.Unfolding, 20, "the unfold");
        arena.RunUntil(() => walker.state == CharacterState.Walking, 20, "walking after the unfold");
    }

    [Fact]
    public void On_a_moving_platform_a_walker_keeps_its_speed_relative_to_the_platform()
    {
        using var open = new WalkerArena(walls: false);
        open.MovingPlatform(-20, 2);
        var walker = open.Walker<Monster>(-20);
        open.World.RunFramesUntil(() => walker.state == CharacterState.Walking, 60, "walking");
        open.Run(30);

        // Measured in the world, so the platform's 2 units a second add to the walker's own speed.
        Assert.Equal(2f + walker.maxMomentum, walker.body!.Velocity.X, 2);
    }

    [Theory]
    [InlineData(MonsterDirection.Left, true)]
    [InlineData(MonsterDirection.Right, false)]
    public void A_direction_forced_while_walking_turns_only_a_walker_going_the_other_way(MonsterDirection direction, bool turns)
    {
        var walker = arena.Walker<Monster>(0);
        WalkingFrames(arena, walker);
        // The walker sets out to the right, so only the left direction opposes it. The state is
        // read without another frame, so the turn has to begin within the call, and nothing stays
        // pending.
        walker.ForceDirection(direction);

        Assert.Equal(turns ? CharacterState.Turning : CharacterState.Walking, walker.state);
        Assert.False(walker.forcedToTurn);
    }

    [Fact]
    public void A_direction_forced_in_the_air_mirrors_the_walker_at_its_next_walk_without_a_turn()
    {
        var walker = arena.Walker<Monster>(0, y: 1f);
        arena.RunUntil(() => walker.state == CharacterState.Airborne, 10, "the fold");
        walker.ForceDirection(MonsterDirection.Left);
        // In the air the direction is only stored as pending; the flag clears once the walker
        // walks again, already mirrored.
        Assert.True(walker.forcedToTurn);

        var turned = false;
        arena.RunUntil(
            () =>
            {
                // Watched on each frame, since a short turn between landing and walking would not
                // show in the final state.
                turned |= walker.state == CharacterState.Turning;
                return walker.state == CharacterState.Walking;
            },
            200,
            "walking after the landing");

        Assert.False(turned);
        Assert.True(walker.FacingLeft);
        Assert.False(walker.forcedToTurn);
    }

    [Fact]
    public void A_force_direction_trigger_turns_a_walker_walking_the_other_way_at_once()
    {
        var area = arena.World.CreateEntity("ForceLeft");
        area.Position = new Vector3(2, 0.5f, 0);
        var shape = area.Add<BoxShape>();
        shape.size = new Vector2(0.5f, 2);
        shape.trigger = true;
        area.Add<MonsterForceDirectionTrigger>().direction = MonsterDirection.Left;
        var walker = arena.Walker<Monster>(0);

        arena.RunUntil(() => walker.state == CharacterState.Turning, 200, "the forced turn");
        // The area's left edge is at 2 - 0.25 = 1.75. The range ends short of x = 3, where another
        // test places a walker inside the walls, so a turn at the wall cannot pass for the forced
        // one.
        Assert.InRange(walker.Entity.Position.X, 0.9f, 2.1f);
        arena.RunUntil(() => walker.state == CharacterState.Walking, 30, "walking left");
        Assert.True(walker.FacingLeft);
    }

    [Fact]
    public void A_walker_missing_its_parts_logs_an_error_naming_it_and_takes_no_steps()
    {
        var entity = arena.World.CreateEntity("Broken");
        entity.Add<PhysicsBody>();
        entity.Add<BoxShape>();
        // Only a body and a box are present. The error must contain the entity's path, and after
        // 30 frames the walker must still be idle.
        var walker = entity.Add<Monster>();
        arena.Run(30);

        Assert.Contains(arena.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("/Broken", System.StringComparison.Ordinal));
        Assert.Equal(CharacterState.Idle, walker.state);
    }
}
