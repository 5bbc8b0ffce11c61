using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Presentation;

/// <summary>The spring follow of the player's tracking point or of the current rail's point.</summary>
public partial class CameraController
{
    /// <summary>Seconds after the first sight of a player until rails are reached by the spring.</summary>
    public const float PositionInitializationDelay = 0.5f;

    /// <summary>Standard forward share.</summary>
    public float springForceForwardStandard = 0.15f;

    /// <summary>Standard keep share.</summary>
    public float springForceBackwardStandard = 0.85f;

    /// <summary>Forward share while the death screen shows.</summary>
    public float springForceForwardTight = 0.25f;

    /// <summary>Keep share while the death screen shows.</summary>
    public float springForceBackwardTight = 0.75f;

    /// <summary>Forward share chosen by the last rail change; what a respawn restores.</summary>
    [NotSerialized]
    public float springForceForwardCurrent = 0.15f;

    /// <summary>Keep share chosen by the last rail change.</summary>
    [NotSerialized]
    public float springForceBackwardCurrent = 0.85f;

    /// <summary>The live forward share.</summary>
    [NotSerialized]
    public float springForceForward = 0.15f;

    /// <summary>The live keep share: the one value the follow step reads.</summary>
    [NotSerialized]
    public float springForceBackward = 0.85f;

    /// <summary>A fade asked for a movement block that is not yet applied.</summary>
    [NotSerialized]
    public bool waitingForPlayerToBlock;

    /// <summary>Game time at which that block was asked for.</summary>
    [NotSerialized]
    public float timeOfMovementBlock;

    /// <summary>Its length in seconds.</summary>
    [NotSerialized]
    public float secondsToBlock;

    protected override void OnLateStep()
    {
        if (!player.Exists())
        {
            if (waitingForRailWarp)
            {
                return;
            }

            player = Player.player;
            if (player is not null && !canInitializePositionWithPlayer)
            {
                canInitializePositionWithPlayer = true;
                StartRoutine(AssumePositionInitialized(), nameof(AssumePositionInitialized));
            }

            return;
        }

        var clock = World.Clock;
        var sdt = clock.SmoothDeltaTime;
        if (sdt == 0)
        {
            return;
        }

        if (waitingForPlayerToBlock)
        {
            waitingForPlayerToBlock = false;
            var remaining = secondsToBlock - ((float)clock.GameTime - timeOfMovementBlock);
            if (remaining > 0)
            {
                player!.StartRoutine(player.BlockMovementForSeconds(remaining), nameof(Player.BlockMovementForSeconds));
            }
        }

        if (waitingForRailWarp)
        {
            return;
        }

        var rig = Entity.Position;
        var tracked = player!.CameraTrackingPosition;
        var target = new Vector3(tracked.X, tracked.Y, rig.Z);
        var dt = clock.DeltaTime;
        var keep = (float)Math.Clamp(Math.Pow(springForceBackward, 60 * dt * dt / sdt), 0, 1);
        var move = 1 - keep;
        var rail = currentRail.Exists() ? currentRail : null;
        if (rail is not null)
        {
            target = rail.CalculatePoint(target) + specialOffset;
            if (rail.tightCameraMode)
            {
                (keep, move) = (0, 1);
            }
        }

        var warpFrame = false;
        if (railWarp)
        {
            railWarp = false;
            (keep, move) = (0, 1);
            warpFrame = true;
        }

        if (rail is not null)
        {
            target.X += rail.targetDisplacement.X;
            target.Y += rail.targetDisplacement.Y;
        }

        var now = (float)clock.GameTime;
        if (!warpFrame && now >= transitionStartTime)
        {
            var f = transitionEndTime == transitionStartTime
                ? 0f
                : Math.Clamp((now - transitionStartTime) / (transitionEndTime - transitionStartTime), 0f, 1f);
            var w = fixedPosTransition?.Evaluate(f) ?? f;
            target += w * (transitionTargetPosition - target);
        }

        Entity.Position = (keep * rig) + (move * target);
    }

    private IEnumerator<Wait> AssumePositionInitialized()
    {
        yield return Wait.Seconds(PositionInitializationDelay);
        positionInitialized = true;
    }
}
