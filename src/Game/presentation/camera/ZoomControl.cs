using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>A zoom step kept for level data; it does nothing.</summary>
public class ZoomControl : Behavior
{
    /// <summary>Kept for level data; unused.</summary>
    public float addAmount = 1f;
}
