using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>
/// A sample of one room state in the map screen's key: the room element beside it shows that state with the map's
/// own curves, so the key pulses just as the player's room does.
/// </summary>
public sealed class MapLegendSwatch : Behavior
{
    /// <summary>The state the sample shows.</summary>
    public MapElementState shows;

    protected override void OnStart()
    {
        if (Entity.Get<MapElement>() is { } element)
        {
            element.state = shows;
        }
    }
}
