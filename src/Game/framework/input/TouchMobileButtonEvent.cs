using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>An event without arguments whose listeners scene data sets.</summary>
public sealed class TouchMobileButtonEvent
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();

    /// <summary>Calls every listener.</summary>
    public void Invoke() => listeners.Raise();
}
