using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Game.Tests.Framework;

/// <summary>The player as the sound code sees it: a player object at a place.</summary>
internal static class TestPlayer
{
    public static Player Create(World world, Vector3 position)
    {
        var body = world.CreateEntity("Player");
        body.Position = position;
        return body.Add<Player>();
    }
}
