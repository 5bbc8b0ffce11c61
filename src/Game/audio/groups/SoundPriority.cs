using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>
/// Playback priorities (lower is more important): fixed ones per kind of sound, and ones that grow less important
/// with the squared distance of the sound from the player. Every distance comparison is strict.
/// </summary>
public static class SoundPriority
{
    /// <summary>The music channels.</summary>
    public const int Music = 72;

    /// <summary>The ambience channels.</summary>
    public const int Ambience = 80;

    /// <summary>Menu sounds.</summary>
    public const int Menu = 84;

    /// <summary>The player's own sounds.</summary>
    public const int PlayerPriority = 88;

    /// <summary>Any other sound.</summary>
    public const int Default = 128;

    /// <summary>An object's one-off sound: 96 within 3 units of the player, 97 within 5, 98 beyond or without a player.</summary>
    public static int NearbyObject(Vector3 p)
    {
        if (!TryDistanceSquared(p, out var d2))
        {
            return 98;
        }

        return d2 < 9f ? 96 : d2 < 25f ? 97 : 98;
    }

    /// <summary>A cog: 132 within 5 units of the player, 133 beyond or without a player.</summary>
    public static int Cog(Vector3 p) => TryDistanceSquared(p, out var d2) && d2 < 25f ? 132 : 133;

    /// <summary>An impact: 136 within 1 unit, 137 within 2, 138 within 5, 139 beyond or without a player.</summary>
    public static int Impact(Vector3 p)
    {
        if (!TryDistanceSquared(p, out var d2))
        {
            return 139;
        }

        return d2 < 1f ? 136 : d2 < 4f ? 137 : d2 < 25f ? 138 : 139;
    }

    /// <summary>A loop: 138 within 1 unit, 139 within 2, 140 within 5, 141 within 10, 142 within 20, 143 beyond or without a player.</summary>
    public static int Loop(Vector3 p)
    {
        if (!TryDistanceSquared(p, out var d2))
        {
            return 143;
        }

        return d2 < 1f ? 138 : d2 < 4f ? 139 : d2 < 25f ? 140 : d2 < 100f ? 141 : d2 < 400f ? 142 : 143;
    }

    private static bool TryDistanceSquared(Vector3 p, out float d2)
    {
        var player = Port<IPlayerPort>.Of(World.RequireCurrent());
        if (player is null || !player.IsAlive)
        {
            d2 = 0f;
            return false;
        }

        d2 = Vector3.DistanceSquared(player.Entity.Position, p);
        return true;
    }
}
