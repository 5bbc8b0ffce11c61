using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Creatures;

/// <summary>A bullet that homes in on the player at a constant speed and breaks the fixed joints of what it passes.</summary>
public class PalaceBullet : Behavior
{
    /// <summary>Units per second.</summary>
    public int speed = 1;

    protected override void OnStep()
    {
        if (Player.player is not { } player)
        {
            return;
        }

        Entity.Rotation = Rotations.LookAlong(player.Entity.Position - Entity.Position, Vector3.UnitY);
        Entity.Position += Entity.Forward * (speed * (float)World.Clock.DeltaTime);
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        if (report.OtherEntity.Get<FixedJoint>() is { } joint)
        {
            joint.Destroy();
        }
    }
}
