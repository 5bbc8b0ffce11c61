using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>A one-way passage for the player: the player entering its trigger volume comes out at <see cref="exit"/>.</summary>
public sealed class MonoTunnel : Behavior
{
    /// <summary>Kept for scene data; not read.</summary>
    public bool teleportPlayer = true;

    /// <summary>Where the player comes out.</summary>
    public Entity? exit;

    /// <summary>How the player is turned.</summary>
    public MonoTunnelFlipMode flipMode = MonoTunnelFlipMode.None;

    /// <summary>Factor on the player's speed.</summary>
    public float scaleSpeed = 1f;

    /// <summary>The camera jumps instead of gliding at the next camera-rail change.</summary>
    public bool warpCamera;

    protected override void OnWake()
    {
        if (!exit.Exists())
        {
            World.Log.Warning("MonoTunnel '" + Entity.Path + "' has no exit; it sends nobody", Entity);
        }
    }

    protected override void OnTriggerEnter(TriggerReport report)
    {
        var traveller = report.OtherEntity;
        if (report.Receiver.Entity != Entity || !exit.Exists() || traveller.Get<IPlayerPort>() is null)
        {
            return;
        }

        if (warpCamera && Port<ICameraRig>.Of(World) is { } camera)
        {
            camera.WarpAfterNextCameraRailChange();
        }

        var moved = report.OtherBodyEntity ?? traveller;
        moved.Position = exit!.Position;
        TunnelPassage.Flip(traveller, flipMode);
        if (traveller.Get<PhysicsBody>() is { } body)
        {
            TunnelPassage.Redirect(body, Entity.Rotation, exit.Rotation, scaleSpeed);
        }
    }
}
