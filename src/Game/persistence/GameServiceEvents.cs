using Brassholm.Engine;

namespace Brassholm.Persistence;

/// <summary>An event with one text whose listeners scene data sets.</summary>
public sealed class CloudSavedGameEvent
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();

    /// <summary>Calls every listener with the text.</summary>
    public void Invoke(string text) => listeners.Raise(text);
}

/// <summary>An event with a text and a slot number whose listeners scene data sets.</summary>
public sealed class CloudSavedGameEventArray
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();

    /// <summary>Calls every listener with the text and the slot.</summary>
    public void Invoke(string text, int slot) => listeners.Raise(text, slot);
}

/// <summary>An event of the subscription service without arguments.</summary>
public sealed class ArcvaleEvent
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();
}

/// <summary>An event of the subscription service with one number.</summary>
public sealed class ArcvaleEventWdouble
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();
}

/// <summary>An event of the subscription service with one text.</summary>
public sealed class ArcvaleEventWstring
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();
}

/// <summary>An event of the subscription service with a text and a number.</summary>
public sealed class ArcvaleEventWstringAdouble
{
    /// <summary>The listeners.</summary>
    public EventList listeners = new();
}
