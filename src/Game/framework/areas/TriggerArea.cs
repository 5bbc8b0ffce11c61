using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The notifications of an area that tracks components of chosen types inside its box.</summary>
public abstract class TriggerArea : TriggerAreaNotifications<Component>
{
}
