using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Triggers;

namespace Brassholm.Menus;

/// <summary>Loading a saved game from the main menu.</summary>
public partial class QuorlGUIManager
{
    /// <summary>The internal name of the scene the loaded game continues in.</summary>
    [NotSerialized]
    public string sceneToLoad = string.Empty;

    /// <summary>The additive load of that scene, once started.</summary>
    [NotSerialized]
    public SceneLoadOperation? loadingOp;

    /// <summary>
    /// Loads the slot's saved game, making it the slot in use, and starts loading its scene beside the menu. A demo
    /// build's speedrun no longer counts once a saved game is loaded.
    /// </summary>
    public void LoadLevel(int slot)
    {
        SavedGame.Load(slot, state =>
        {
            sceneToLoad = SceneIndexRegister.GetInternalName(state.sceneIndex);
            if (BuildConfig.demo)
            {
                SpeedrunCounter.CancelSpeedrun();
            }

            World.Resources.ReleaseUnused();
            loadingOp = World.Scenes.LoadAsync(sceneToLoad, SceneLoadMode.Additive);
        });
    }
}
