/*
 * Checks the end phase that follows a kinematic move: its one push in the player's facing, the
 * steps by which the body approaches a tracked point, and its say over whether the player counts
 * as grounded. Each test builds its own world and calls the player's methods directly.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class KinematicEndPhaseTests
{
    private readonly LogCapture log = new();

    [Fact]
    public void An_end_phase_pushes_the_body_by_its_speed_in_the_facing_for_one_physics_step()
    {
        using var world = PlayerFixture.World(log);
        var player = PlayerFixture.Player(world, new Vector3(0, 5, 0));
        player.MakeWeightless();
        world.RunFrame();
        // A negative X scale means facing left, which mirrors the speed (5, 2) to (-5, 2); the
        // vertical part is unchanged.
        player.Entity.LocalScale = new Vector3(-1, 1, 1);

        player.kinematicEndPhase = new KinematicEndPhase { speed = new Vector3(5, 2, 0) };
        player.StartRoutine(player.recoverKinematic());
        world.RunFrame();
        Assert.Null(player.kinematicEndPhase);
        Assert.Equal(new Vector2(-5, 2), player.localbody!.Velocity);

        world.RunFrames(2);
        Assert.True(player.localbody.Velocity.X > -5f, "no second push");
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-1f, 1)]
    public void The_tracking_point_covers_its_share_of_the_remaining_way_each_step(float stepsLeft, int n)
    {
        // Steps of 1/32 s keep the times exact in single precision.
        using var world = PlayerFixture.World(log, 31_250_000);
        var player = PlayerFixture.Player(world, Vector3.Zero);
        world.RunFrame();
        var end = (float)world.Clock.GameTime + (stepsLeft * 0.03125f);

        // The share is one over the steps left, rounded half to even and at least 1: 2.5 gives 2
        // and a move of 6, 3.5 gives 4 and a move of 3, and a time already past covers all 12.
        var moved = player._moveTowards(Vector3.Zero, new Vector3(12, 0, 0), end);

        Assert.Equal(12f / n, moved.X, 5);
    }

    [Fact]
    public void Grounded_answers_the_end_phase_while_it_lasts()
    {
        using var world = PlayerFixture.World(log);
        var player = PlayerFixture.Player(world, new Vector3(0, 5, 0));
        world.RunFrame();

        Assert.True(player.Grounded);
        player.kinematicEndPhase = new KinematicEndPhase { grounded = false };
        Assert.False(player._grounded(true));
        player.kinematicEndPhase = null;
        Assert.False(player.Grounded);
    }
}
