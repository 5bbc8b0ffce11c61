using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Game.Tests;

/// <summary>The player as the sound and lever code sees it: an object at a place.</summary>
internal static class TestPlayer
{
    public static Entity Create(World world, Vector3 position)
    {
        var player = world.CreateEntity("Player");
        player.Position = position;
        return player;
    }
}
