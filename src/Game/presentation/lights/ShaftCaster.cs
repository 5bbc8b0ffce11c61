using Brassholm.Engine;

namespace Brassholm.Presentation;

/// <summary>Marks the object the camera's sun shafts radiate from while a rail of its hierarchy is current.</summary>
public class ShaftCaster : Behavior
{
}
