using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>What the menus add to framework's shared passes, at the places <c>GameModules</c> documents.</summary>
public static class MenusModule
{
    /// <summary>
    /// Starts counting game time again once a respawned player exists; an ending game lets go of the in-game manager;
    /// the menu screens, the texts and the tutorial popups serve the lower folders.
    /// </summary>
    public static void Register()
    {
        Service<IMenuScreens>.Provide(new MenuScreensService());
        Service<ITranslations>.Provide(new TranslationsService());
        Service<IPopups>.Provide(new PopupsService());
        RespawnParticipants.All.Add(40, static _ =>
        {
            MenuPrefabLoader.loader?.StartGameTimeCounter();
            return true;
        });
        GameExit.Releasers.Add(40, static () => MenuPrefabLoader.loader?.ReleaseGame());
    }
}
