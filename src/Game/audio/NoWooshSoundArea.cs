using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Audio;

/// <summary>Keeps the player's rushing-air sound off while the player is inside; a player who dies inside keeps the flag.</summary>
public sealed class NoWooshSoundArea : BasicPlayerArea
{
    public override void OnFirstPlayerEnter()
    {
        if (Player.player is { } player)
        {
            player.wooshSoundsMuted = true;
        }
    }

    public override void OnLastPlayerEscaped()
    {
        if (Player.player is { } player)
        {
            player.wooshSoundsMuted = false;
        }
    }
}
