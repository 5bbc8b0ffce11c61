using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The single follow camera. Following, rails, fades and quakes are further parts of this class.</summary>
public partial class CameraController : Behavior
{
    private static CameraController? _controller;
    private static int loadingPauseCount;
    private static Entity? loadingSpinner;

    static CameraController() => StaticState.Register(() =>
    {
        _controller = null;
        loadingPauseCount = 0;
        loadingSpinner = null;
    });

    /// <summary>The live camera controller, or nothing.</summary>
    public static CameraController? controller => _controller is { IsAlive: true } ? _controller : null;

    /// <summary>Open loading pauses.</summary>
    public static int LoadingPauseCount => loadingPauseCount;

    /// <summary>The loading spinner shown now, or nothing.</summary>
    public static Entity? LoadingSpinner => loadingSpinner is { IsAlive: true } ? loadingSpinner : null;

    /// <summary>Counts one more loading pause; the first shows the loading spinner in front of the camera.</summary>
    public static void LoadingPause()
    {
        if (controller is not { } camera)
        {
            return;
        }

        loadingPauseCount++;
        if (loadingPauseCount == 1 && GameConfig.config?.loadingSpinner is { } template && template is { IsAlive: true })
        {
            loadingSpinner = camera.World.Instantiate(template, camera.Entity);
            if (loadingSpinner is not null)
            {
                loadingSpinner.LocalPosition = new Vector3(0, 0, 1);
            }
        }
    }

    /// <summary>Counts one loading pause less; when none is left the spinner's loading animations stop.</summary>
    public static void LoadingUnpause()
    {
        // The count is given back even without a spinner, so a missing template never leaves it raised for ever.
        if (controller is null || loadingPauseCount == 0)
        {
            return;
        }

        loadingPauseCount--;
        if (loadingPauseCount > 0 || LoadingSpinner is not { } spinner)
        {
            return;
        }

        var animations = new List<LoadingAnimation>();
        spinner.GetAllInChildren(animations, includeInactive: true);
        foreach (var animation in animations)
        {
            animation.Stop();
        }

        loadingSpinner = null;
    }

    protected override void OnWake()
    {
        if (controller is null)
        {
            _controller = this;
        }

        GlobalLight.Unblock();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_controller, this))
        {
            _controller = null;
        }
    }
}
