using Brassholm.Engine;

namespace Brassholm;

// Stand-in for the player's static lookup until the streaming core is merged; priorities then read Player.player.
internal static class PendingPlayerLookup
{
    public static Entity? player => World.Current?.Find("Player");
}
