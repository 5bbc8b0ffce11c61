namespace Brassholm.Menus;

/// <summary>Counting of the game's play time.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>While set, the manager adds frame time to the game's play time.</summary>
    public bool countGameTime;

    /// <summary>Starts counting play time.</summary>
    public void StartGameTimeCounter() => countGameTime = true;
}
