/*
 * Measures that a settled player, idle or running, allocates no memory during physics steps.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Players;

public sealed class PlayerAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_physics_steps_of_the_player_allocate_nothing(bool running)
    {
        var log = new LogCapture();
        using var world = PlayerFixture.World(log);
        using var sounds = new PlayerSoundsFixture(world);
        // The floor reaches 200 to each side, so the runner doesn't leave it.
        PlayerFixture.Floor(world, width: 400);
        PlayerFixture.Wall(world, left: -3);
        var player = PlayerFixture.Player(world, new Vector3(0, 0.5f, 0));
        world.RunFrames(55);
        if (running)
        {
            world.Press('d');
        }

        // These frames let the start of the run pass, so that only steady steps are measured.
        world.RunFrames(60);

        var least = Allocation.LeastOfThree(() => world.RunFrames(50));

        Assert.Equal(0, least);
        Assert.Same(running ? Player.Animations.run : Player.Animations.idle, player.currentAnimation);
    }
}
