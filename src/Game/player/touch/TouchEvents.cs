using Brassholm.Engine;

namespace Brassholm.Players;

/// <summary>An event with two numbers (a world position, or a pad's direction) whose listeners template data sets.</summary>
public sealed class TouchEvent
{
    /// <summary>Set when made; nothing reads it.</summary>
    public bool test = true;

    /// <summary>The listeners.</summary>
    public EventList listeners = new();

    /// <summary>Calls every listener with the two numbers.</summary>
    public void Invoke(float x, float y) => listeners.Raise(x, y);
}

/// <summary>An event without arguments of an on-screen control or its manager, whose listeners template data sets.</summary>
public sealed class MobileControlEvent
{
    /// <summary>Set when made; nothing reads it.</summary>
    public bool test = true;

    /// <summary>The listeners.</summary>
    public EventList listeners = new();

    /// <summary>Calls every listener.</summary>
    public void Invoke() => listeners.Raise();
}

/// <summary>An event with two whole numbers; declared for template data, nothing raises it.</summary>
public sealed class TouchMobileAnalogEvent
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();

    /// <summary>Calls every listener with the two numbers.</summary>
    public void Invoke(int x, int y) => listeners.Raise(x, y);
}
