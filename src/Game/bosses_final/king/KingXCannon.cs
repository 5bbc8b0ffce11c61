using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.BossesFinal;

/// <summary>
/// A cannon that slides along to the player's x and fires its beam while it is over the player; each such frame
/// restarts the beam, which goes off <see cref="beamDuration"/> after the frame that started it.
/// </summary>
public class KingXCannon : KingBossElement
{
    /// <summary>Distance in x under which the cannon is over the player.</summary>
    public const float OverPlayerDistance = 0.1f;

    /// <summary>Units per second.</summary>
    public float moveSpeed = 10;

    /// <summary>Seconds the beam stays on after a start.</summary>
    public float beamDuration = 0.5f;

    /// <summary>The cannon works only while this is set.</summary>
    public bool isActive;

    /// <summary>Its own transform.</summary>
    [NotSerialized]
    public Entity? locTrans;

    /// <summary>The beam cannon on its own object.</summary>
    [NotSerialized]
    public BeamCannon? beamCannon;

    /// <summary>Stops the beam after <see cref="beamDuration"/>.</summary>
    public IEnumerator<Wait> StaffTimer()
    {
        yield return Wait.Seconds(Waiter.Seconds(beamDuration));
        if (beamCannon.Exists())
        {
            beamCannon!.StopStaff();
        }
    }

    protected override void OnWake()
    {
        locTrans = Entity;
        beamCannon = Entity.Get<BeamCannon>();
    }

    [AllowAllocation("one stop timer per frame over the player, as the cannon restarts its beam each such frame")]
    protected override void OnStep()
    {
        if (!isActive || Player.player is not { } player)
        {
            return;
        }

        var step = moveSpeed * (float)World.Clock.DeltaTime;
        var p = player.Entity.Position.X;
        var position = Entity.Position;
        var c = position.X;
        if (p > c)
        {
            position.X = MathF.Min(c + step, p);
        }
        else if (p < c)
        {
            position.X = MathF.Max(c - step, p);
        }

        Entity.Position = position;
        if (MathF.Abs(c - p) < OverPlayerDistance && beamCannon.Exists())
        {
            beamCannon!.StartStaff();
            StartRoutine(StaffTimer(), nameof(StaffTimer));
        }
    }
}
