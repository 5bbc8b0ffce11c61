/*
 * Checks how SoundPriority.NearbyObject ranks a sound by the distance between its position and the
 * player. The player is found through the game's state, not passed in, so a test must create one
 * first or it gets the fallback rank 98.
 */
using System;
using System.Numerics;
using Brassholm.Engine;
using Xunit;

namespace Brassholm.Game.Tests;

[Collection(GameStatics.Name)]
public sealed class SoundPriorityTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SoundPriorityTests() => world = GameWorld.Create(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Nearby_object_without_a_player_ranks_98() =>
        Assert.Equal(98, SoundPriority.NearbyObject(Vector3.Zero));

    [Theory]
    [InlineData(0f, 96)]
    [InlineData(2.99f, 96)]
    [InlineData(3f, 97)]
    [InlineData(4.99f, 97)]
    [InlineData(5f, 98)]
    [InlineData(9.99f, 98)]
    [InlineData(10f, 99)]
    [InlineData(1000f, 99)]
    public void Nearby_object_ranks_by_distance_from_the_player_and_never_above_nearer_values(float distance, int expected)
    {
        // The player stands off the origin, so measuring from the origin would fail.
        TestPlayer.Create(world, new Vector3(1, 2, 0));
        Assert.Equal(expected, SoundPriority.NearbyObject(new Vector3(1 + distance, 2, 0)));
    }
}
