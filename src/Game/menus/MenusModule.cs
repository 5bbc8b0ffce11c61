using Brassholm.Framework;
using Brassholm.Persistence;

namespace Brassholm.Menus;

/// <summary>What the menus add to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class MenusModule
{
    /// <summary>
    /// Reports the room a scene that turns on is, by its translated name; lends the in-game manager's cameras to the
    /// renderer pre-warm; starts counting game time again once a respawned player exists; an ending game lets go of the
    /// in-game manager; the menu screens, the texts and the tutorial popups serve the lower folders.
    /// </summary>
    public static void Register()
    {
        Service<IMenuScreens>.Provide(new MenuScreensService());
        Service<ITranslations>.Provide(new TranslationsService());
        Service<IPopups>.Provide(new PopupsService());

        SceneTurnSteps.TurnOn.Add(30, static scene =>
        {
            var index = SceneIndexRegister.GetIndex(scene.Entity.Name);
            if (index != 0)
            {
                EventSystem.ReportEnterRoom(T.SceneName(index));
            }
        });
        Scene.PrewarmCameras.Register(static () => MenuPrefabLoader.loader?.GetCameras());
        RespawnParticipants.All.Add(40, static _ =>
        {
            MenuPrefabLoader.loader?.StartGameTimeCounter();
            return true;
        });
        GameExit.Releasers.Add(40, static () => MenuPrefabLoader.loader?.ReleaseGame());
    }
}
