using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Brassholm.Players;

/// <summary>A component told of the gestures a <see cref="TouchController"/> recognises.</summary>
[SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "The name screens use for their listeners.")]
public interface TouchEventListener
{
    /// <summary>A horizontal swipe: 1 right, −1 left.</summary>
    void OnSwipeX(int direction);

    /// <summary>A vertical swipe: 1 up, −1 down.</summary>
    void OnSwipeY(int direction);

    /// <summary>The pointer's movement this frame in pixels, whatever else the press becomes.</summary>
    void OnFreeSwipe(Vector2 delta);

    /// <summary>A tap that hit no button.</summary>
    void OnTouch();
}
