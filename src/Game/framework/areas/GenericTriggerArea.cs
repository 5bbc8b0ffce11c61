using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The notifications of an area that tracks the <typeparamref name="T"/> components inside its box.</summary>
public abstract class GenericTriggerArea<T> : TriggerAreaNotifications<T>
    where T : Component
{
}
