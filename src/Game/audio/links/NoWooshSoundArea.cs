using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>Keeps the player's rushing-air sound off while the player is inside; a player who dies inside keeps the flag.</summary>
public sealed class NoWooshSoundArea : BasicPlayerArea
{
    public override void OnFirstPlayerEnter()
    {
        if (Port<IPlayerPort>.Of(World) is { } player)
        {
            player.WooshSoundsMuted = true;
        }
    }

    public override void OnLastPlayerEscaped()
    {
        if (Port<IPlayerPort>.Of(World) is { } player)
        {
            player.WooshSoundsMuted = false;
        }
    }
}
