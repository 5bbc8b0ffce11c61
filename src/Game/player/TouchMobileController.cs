using Brassholm.Engine;

namespace Brassholm;

/// <summary>The touch overlay controller: whether the overlay is allowed, and whether its buttons show.</summary>
public partial class TouchMobileController : Behavior
{
    private static TouchMobileController? instance;

    /// <summary>The overlay may be shown.</summary>
    public bool touchOverlayEnabled;

    /// <summary>The on-screen buttons and pad are shown.</summary>
    public bool buttonOverlayShown;

    static TouchMobileController() => StaticState.Register(() => instance = null);

    /// <summary>The live controller, or nothing.</summary>
    public static TouchMobileController? Instance => instance is { IsAlive: true } ? instance : null;

    protected override void OnWake()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            Entity.Destroy();
            return;
        }

        instance = this;
    }

    /// <summary>Sets whether the overlay is allowed.</summary>
    public void EnableTouchOverlay(bool enabled) => touchOverlayEnabled = enabled;

    /// <summary>Shows or hides the buttons and pad; they show only while the overlay is allowed.</summary>
    public void SetMobileButtonOverlay(bool shown) => buttonOverlayShown = shown && touchOverlayEnabled;
}
