namespace Brassholm.Framework;

/// <summary>
/// The player character as the areas track it: what tells it apart from a traveller, and the port through which an area
/// finds the live one to test by geometry.
/// </summary>
public interface ITrackedPlayer : ITrackedSubject
{
}
