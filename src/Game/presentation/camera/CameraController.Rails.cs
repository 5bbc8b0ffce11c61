using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Presentation;

/// <summary>Which camera rail the rig follows, and what a rail sets when it becomes current.</summary>
public partial class CameraController
{
    /// <summary>Fade time of the global light for rails with a fast light fade.</summary>
    public const float FastLightFadeSeconds = 0.1f;

    /// <summary>Rails entered and not left, in order of entry.</summary>
    [NotSerialized]
    public readonly List<CameraRail> rails = [];

    /// <summary>The rail followed, or nothing.</summary>
    [NotSerialized]
    public CameraRail? currentRail;

    /// <summary>A warp is armed for the next rail change; until then the follow step is frozen.</summary>
    [NotSerialized]
    public bool waitingForRailWarp;

    /// <summary>The next follow step snaps.</summary>
    [NotSerialized]
    public bool railWarp;

    private SunShaftEffect? sunShafts;

    /// <summary>
    /// Adds a rail the player entered. Only the first of overlapping rails becomes current; the first rail ever
    /// entered before the first placement places the rig on its point at once.
    /// </summary>
    public static void EnterRail(CameraRail rail)
    {
        if (controller is not { } camera || rail is null)
        {
            return;
        }

        camera.player = Player.player;
        if (!camera.rails.Contains(rail))
        {
            camera.rails.Add(rail);
        }

        if (camera.rails.Count != 1)
        {
            return;
        }

        camera.SetRail(rail);
        if (!camera.positionInitialized && camera.player is { } player)
        {
            camera.positionInitialized = true;
            camera.Entity.Position = rail.CalculatePoint(player.CameraTrackingPosition);
        }
    }

    /// <summary>Removes a rail the player left; the camera changes rail only when one or none is left.</summary>
    public static void LeaveRail(CameraRail rail)
    {
        if (controller is not { } camera || !camera.rails.Remove(rail))
        {
            return;
        }

        if (camera.rails.Count == 1)
        {
            camera.SetRail(camera.rails[0]);
        }
        else if (camera.rails.Count == 0)
        {
            camera.SetRail(null);
        }
    }

    // A rig made after the player entered a rail's area (brought by a scene streamed in later) was told of no rail:
    // each area already holding the player reports it as a first entry.
    private static void EnterRailsHolding(Player player)
    {
        var rails = CameraRail.allRails;
        for (var i = 0; i < rails.Count; i++)
        {
            if (rails[i].cameraPlayerArea is { IsActiveAndEnabled: true } area && area.players.Contains(player))
            {
                area.OnFirstPlayerEnter();
            }
        }
    }

    /// <summary>
    /// Places the rig afresh on a player moved far at once, as a loaded scene's own player put on the saved checkpoint:
    /// the rails whose player areas hold it there are entered as before a first placement, so the rig stands on their
    /// point (or on the player, where none holds it) instead of travelling the way between. The areas' own reports of
    /// the move follow in the next physics step and change nothing more.
    /// </summary>
    public void PlaceAfresh(Player moved)
    {
        rails.Clear();
        SetRail(null);
        player = moved;
        positionInitialized = false;
        var at = moved.Entity.Position;
        var all = CameraRail.allRails;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].cameraPlayerArea is { IsActiveAndEnabled: true } area && area.Entity.Get<BoxShape>() is { } box && Holds(box, at))
            {
                EnterRail(all[i]);
            }
        }

        if (!positionInitialized)
        {
            positionInitialized = true;
            var tracked = moved.CameraTrackingPosition;
            Entity.Position = new Vector3(tracked.X, tracked.Y, Entity.Position.Z);
        }
    }

    /// <summary>Freezes the camera until the next rail change, which it then reaches in one snap.</summary>
    public void WarpAfterNextCameraRailChange() => waitingForRailWarp = true;

    /// <summary>Makes a rail current: its sun shafts, springs and global light apply; none follows the player freely.</summary>
    public void SetRail(CameraRail? rail)
    {
        currentRail = rail;
        if (waitingForRailWarp)
        {
            waitingForRailWarp = false;
            railWarp = true;
        }

        if (SunShafts is { } shafts)
        {
            shafts.Enabled = rail is not null && rail.activatesSunShafts;
            if (shafts.Enabled && rail!.Entity.Root.GetInChildren<ShaftCaster>(includeInactive: true) is { } caster)
            {
                shafts.Sun = caster.Entity;
            }
        }

        if (rail is not null && rail.willSetCameraTightness)
        {
            springForceForward = springForceForwardCurrent = rail.cameraTightness;
            springForceBackward = springForceBackwardCurrent = 1 - rail.cameraTightness;
        }
        else
        {
            springForceForward = springForceForwardCurrent = springForceForwardStandard;
            springForceBackward = springForceBackwardCurrent = springForceBackwardStandard;
        }

        if (rail is null)
        {
            return;
        }

        if (!rail.useGlobalLight)
        {
            GlobalLight.SetValue(0f);
        }
        else if (rail.fastLightFade)
        {
            GlobalLight.SetValue(rail.targetColor, rail.targetIntensity, FastLightFadeSeconds, rail.blacksOutAmbientLight);
        }
        else
        {
            GlobalLight.SetValue(rail.targetColor, rail.targetIntensity, rail.blacksOutAmbientLight);
        }
    }

    private SunShaftEffect? SunShafts
    {
        get
        {
            if (!sunShafts.Exists())
            {
                sunShafts = Entity.GetInChildren<SunShaftEffect>(includeInactive: true);
            }

            return sunShafts;
        }
    }

    // Whether a point lies in a box's world rectangle (an area's box, unrotated).
    private static bool Holds(BoxShape box, Vector3 point)
    {
        var scale = box.Entity.LossyScale;
        var centre = box.Entity.Position + new Vector3(box.center.X * scale.X, box.center.Y * scale.Y, 0);
        var half = new Vector2(Math.Abs(box.size.X * scale.X) / 2, Math.Abs(box.size.Y * scale.Y) / 2);
        return Math.Abs(point.X - centre.X) <= half.X && Math.Abs(point.Y - centre.Y) <= half.Y;
    }
}
