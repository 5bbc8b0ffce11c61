using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Players;

namespace Brassholm.Presentation;

/// <summary>
/// The single follow camera rig. Following, rails, fades, the death screen, quakes and the rendering path are
/// further parts of this class. Its late step runs before every other late step, so followers of the rig see where
/// it moved this frame.
/// </summary>
[ExecutionOrder(-1000)]
public partial class CameraController : Behavior, IOneLiveInstance, ICameraRig
{
    /// <summary>The player followed.</summary>
    [NotSerialized]
    public Player? player;

    /// <summary>Added to every rail point.</summary>
    public Vector3 specialOffset;

    /// <summary>A player has been seen once.</summary>
    [NotSerialized]
    public bool canInitializePositionWithPlayer;

    /// <summary>The first placement is done; from then on rails are reached by the spring.</summary>
    [NotSerialized]
    public bool positionInitialized;

    /// <summary>Set at the rig's first frame; rails measure the view only after it.</summary>
    [NotSerialized]
    public bool initialized;

    /// <summary>The rig's z when it was created; the reference of <see cref="displaced"/>.</summary>
    [NotSerialized]
    public float originalZPos;

    /// <summary>The live camera controller, or nothing.</summary>
    public static CameraController? controller => SingleInstance<CameraController>.Instance;

    /// <inheritdoc/>
    public bool AnotherIsLive => controller is { } live && !ReferenceEquals(live, this);

    /// <summary>Open loading pauses.</summary>
    public static int LoadingPauseCount => Statics.loadingPauseCount;

    /// <summary>The loading spinner shown now, or nothing.</summary>
    public static Entity? LoadingSpinner => Statics.loadingSpinner is { IsAlive: true } spinner ? spinner : null;

    /// <summary>The rig's own placement.</summary>
    public Entity localTransform => Entity;

    /// <summary>True while the game runs and the rig's depth differs from the one it was created at.</summary>
    public bool displaced => World.Platform.IsPlaying && Math.Abs(Entity.Position.Z - originalZPos) > 1e-4f;

    /// <summary>The controller; when none is known yet, the first one found among the loaded objects.</summary>
    public static CameraController? SearchAndCacheController()
    {
        if (controller is null && World.RequireCurrent().FindOfType<CameraController>() is { } found)
        {
            SingleInstance<CameraController>.Set(found);
            Port<ICameraRig>.Fill(found.World, found);
        }

        return controller;
    }

    /// <summary>Counts one more loading pause; the first shows the loading spinner in front of the camera.</summary>
    public static void LoadingPause()
    {
        if (controller is not { } camera)
        {
            return;
        }

        var statics = Statics;
        statics.loadingPauseCount++;
        if (statics.loadingPauseCount == 1 && GameConfig.config?.loadingSpinner is { } template && template is { IsAlive: true })
        {
            statics.loadingSpinner = camera.World.Instantiate(template, camera.Entity);
            if (statics.loadingSpinner is not null)
            {
                statics.loadingSpinner.LocalPosition = new Vector3(0, 0, 1);
            }
        }
    }

    /// <summary>Counts one loading pause less; when none is left the spinner's loading animations stop.</summary>
    public static void LoadingUnpause()
    {
        // The count is given back even without a spinner, so a missing template never leaves it raised for ever.
        var statics = Statics;
        if (controller is null || statics.loadingPauseCount == 0)
        {
            return;
        }

        statics.loadingPauseCount--;
        if (statics.loadingPauseCount > 0 || LoadingSpinner is not { } spinner)
        {
            return;
        }

        var animations = new List<LoadingAnimation>();
        spinner.GetAllInChildren(animations, includeInactive: true);
        foreach (var animation in animations)
        {
            animation.Stop();
        }

        statics.loadingSpinner = null;
    }

    protected override void OnWake()
    {
        // A second rig stays, without taking the slot or the port.
        if (SingleInstance<CameraController>.Claim(this))
        {
            Port<ICameraRig>.Fill(World, this);
        }

        originalZPos = Entity.Position.Z;
        GlobalLight.Unblock();
    }

    protected override void OnStart()
    {
        player = Player.player;
        if (player is not null && !positionInitialized)
        {
            canInitializePositionWithPlayer = true;
            var tracked = player.CameraTrackingPosition;
            Entity.Position = new Vector3(tracked.X, tracked.Y, Entity.Position.Z);
        }

        initialized = true;
        RefreshRenderPath();
        if (player is not null)
        {
            EnterRailsHolding(player);
        }
    }

    protected override void OnDestroy()
    {
        SingleInstance<CameraController>.Release(this);
        Port<ICameraRig>.Release(World, this);
    }
}
