/*
 * Checks that the SoundPriority functions turn the distance between a sound and the player into a
 * stepped number. One theory creates a player and measures at and around the tier limits; the
 * other leaves the player out and expects the last tier. Both go through one string-keyed helper,
 * and xUnit builds and disposes a fresh world for each case.
 */
using System;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Xunit;

namespace Brassholm.Game.Tests.Audio;

public sealed class SoundPriorityTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    public SoundPriorityTests() => world = GameWorld.Create(log);

    public void Dispose() => world.Dispose();

    public static TheoryData<string, float, int> Tiers => new()
    {
        { "NearbyObject", 2.99f, 96 }, { "NearbyObject", 3f, 97 }, { "NearbyObject", 4.99f, 97 }, { "NearbyObject", 5f, 98 }, { "NearbyObject", 10f, 98 },
        { "Cog", 4.99f, 132 }, { "Cog", 5f, 133 },
        { "Impact", 0.5f, 136 }, { "Impact", 1f, 137 }, { "Impact", 2f, 138 }, { "Impact", 5f, 139 },
        { "Loop", 0.5f, 138 }, { "Loop", 1.5f, 139 }, { "Loop", 3f, 140 }, { "Loop", 7f, 141 }, { "Loop", 15f, 142 }, { "Loop", 20f, 143 },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void Distance_priorities_take_the_farther_tier_at_each_exact_boundary(string kind, float distance, int expected)
    {
        TestPlayer.Create(world, new Vector3(1, 2, 0));
        // The sound shares the player's x and y, so z alone is the distance: for NearbyObject,
        // 2.99 gives 96 and exactly 3 gives 97.
        Assert.Equal(expected, Priority(kind, new Vector3(1, 2, distance)));
    }

    [Theory]
    [InlineData("NearbyObject", 98)]
    [InlineData("Cog", 133)]
    [InlineData("Impact", 139)]
    [InlineData("Loop", 143)]
    public void Without_a_player_every_distance_priority_is_its_farthest(string kind, int expected) =>
        Assert.Equal(expected, Priority(kind, Vector3.Zero));

    /// <summary>
    /// A kind not named here is measured as Loop.
    /// </summary>
    private static int Priority(string kind, Vector3 p) => kind switch
    {
        "NearbyObject" => SoundPriority.NearbyObject(p),
        "Cog" => SoundPriority.Cog(p),
        "Impact" => SoundPriority.Impact(p),
        _ => SoundPriority.Loop(p),
    };
}
