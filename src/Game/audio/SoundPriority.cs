using System.Numerics;

namespace Brassholm;

/// <summary>Playback priorities (lower is more important), ranked by the squared distance from the player.</summary>
public static class SoundPriority
{
    /// <summary>The player's own sounds.</summary>
    public const int PlayerPriority = 88;

    /// <summary>Sounds without a place.</summary>
    public const int Default = 128;

    /// <summary>An object's one-off sound at the position: 96 within 3 units of the player, then 97, 98, and 99 from 10 units on.</summary>
    public static int NearbyObject(Vector3 position)
    {
        if (!TryDistanceSquared(position, out var d2))
        {
            return 98;
        }

        return d2 < 9f ? 96 : d2 < 25f ? 97 : d2 < 100f ? 98 : 99;
    }

    private static bool TryDistanceSquared(Vector3 position, out float d2)
    {
        var player = Player.player;
        if (player is null || !player.IsAlive)
        {
            d2 = 0f;
            return false;
        }

        d2 = Vector3.DistanceSquared(player.Entity.Position, position);
        return true;
    }
}
