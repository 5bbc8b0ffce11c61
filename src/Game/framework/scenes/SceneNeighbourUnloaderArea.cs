namespace Brassholm.Framework;

/// <summary>A player area that drops every held lever set when the first player enters it.</summary>
public class SceneNeighbourUnloaderArea : BasicPlayerArea
{
    public override void OnFirstPlayerEnter() => SceneNeighbourController.Load(null);
}
