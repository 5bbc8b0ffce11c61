using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>A palace turret that keeps aiming at the player.</summary>
public class PalaceTurret : Behavior
{
    protected override void OnStep()
    {
        if (Player.player is { } player)
        {
            var target = player.Entity;
            Entity.Rotation = Rotations.LookAlong(target.Position - Entity.Position, target.Forward);
        }
    }
}
