using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>Keeps the orb guardian a fixed distance below the falling player while it is online.</summary>
public class OrbFallSpring : Behavior
{
    /// <summary>The guardian's object.</summary>
    public Entity? orb;

    /// <summary>Units the guardian stays below the player.</summary>
    public float distanceOrbPlayer = 10;

    /// <summary>The spring holds the guardian.</summary>
    [NotSerialized]
    public bool online;

    /// <summary>An animation event: the spring holds.</summary>
    public void GoOnline() => online = true;

    /// <summary>An animation event: the spring lets go.</summary>
    public void GoOffline() => online = false;

    protected override void OnStep()
    {
        if (online && orb.Exists() && Player.player is { } player && player.Exists())
        {
            orb!.Position = orb.Position with { Y = player.Entity.Position.Y - distanceOrbPlayer };
        }
    }
}
