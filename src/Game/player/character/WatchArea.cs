using System.Numerics;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// An area in which the idle player watches a point of interest: once it has stood still long enough the camera
/// blends to <see cref="targetPosition"/>.
/// </summary>
public class WatchArea : BasicPlayerArea
{
    /// <summary>Seconds the camera takes to the target unless a custom duration is used.</summary>
    public const float StandardDuration = 2;

    /// <summary>What the camera looks at while the player watches.</summary>
    public Vector3 targetPosition;

    /// <summary>Use <see cref="customDuration"/> instead of the standard 2 s.</summary>
    public bool useCustomDuration;

    /// <summary>Seconds the camera takes to the target.</summary>
    public float customDuration;

    /// <summary>Watch without the watch pose.</summary>
    public bool ignorePlayerAnimations;

    /// <inheritdoc/>
    public override void OnFirstPlayerEnter()
    {
        if (Player.player is not { } player)
        {
            return;
        }

        player.EnterWatchZone(ignorePlayerAnimations);
        player.watchZoneTarget = targetPosition;
        player.watchZoneDuration = useCustomDuration ? customDuration : StandardDuration;
    }

    /// <inheritdoc/>
    public override void OnLastPlayerEscaped() => Player.player?.LeaveWatchZone();
}
