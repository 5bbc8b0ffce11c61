using Brassholm.Persistence;

namespace Brassholm.Menus;

/// <summary>Counting of the game's play time.</summary>
public partial class MenuPrefabLoader
{
    /// <summary>While set, the manager adds each frame's scaled time step to the game's play time.</summary>
    public bool countGameTime;

    /// <summary>Starts counting play time.</summary>
    public void StartGameTimeCounter() => countGameTime = true;

    // Scaled, so a paused game adds nothing and a faster one adds more than real time.
    private void CountGameTime()
    {
        if (countGameTime)
        {
            SavedGame.AddToGameTime(World.Clock.DeltaTime);
        }
    }
}
