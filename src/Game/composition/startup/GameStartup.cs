using System;
using System.IO;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;

namespace Brassholm.Composition;

/// <summary>
/// The game's entry point for a host: loads the first screen, which leads through the loading scene to the menu
/// scene. A start-up scene whose document is missing is stood in for by a minimal built-in one, so the chain runs
/// on any content.
/// </summary>
public static class GameStartup
{
    /// <summary>The first screen's scene.</summary>
    public const string FirstScreen = StartupScenes.FirstScreen;

    /// <summary>Name of the built-in touch overlay template used when the game configuration has none.</summary>
    public const string FallbackOverlayName = "MobileTouchOverlay";

    /// <summary>Loads the first screen at the end of the current frame; call once, before the host runs its first frame.</summary>
    public static void Boot(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        using var entered = world.Enter();
        if (!world.Scenes.Exists(FirstScreen))
        {
            world.Scenes.Register(FirstScreen, static scene => scene.Root.Add<DownloadObbExample>());
        }

        if (!world.Scenes.Exists(DownloadObbExample.LoadingScene))
        {
            world.Scenes.Register(DownloadObbExample.LoadingScene, BuildLoadingScene);
        }

        if (!world.Scenes.Exists(ConsoleFirstLoader.MenuScene))
        {
            // Stands for the menu scene until the menus exist: only the in-game manager that lives there.
            world.Scenes.Register(ConsoleFirstLoader.MenuScene, static scene => scene.Root.Child("MenuPrefabLoader", b => b.Add<MenuPrefabLoader>()));
        }

        // Stands in for the menu intro, which applies the stored settings and makes the listener, until the menus exist.
        SettingsConfig.ApplyOtherSettings();
        ProgressNotice.ShowFolderState();
        _ = MicController.mic;
        world.Log.Info("Start-up: loading " + FirstScreen);
        world.Scenes.Load(FirstScreen);
    }

    /// <summary>
    /// Boots from the content's own start-up scenes: false, with an error naming each scene whose document is missing,
    /// and nothing loaded, when the content lacks one, since the stand-ins would give a run that shows nothing. A
    /// missing physics or input settings file is an error too, and the run goes on with the engine's defaults.
    /// </summary>
    public static bool BootFromContent(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var complete = true;
        foreach (var name in (ReadOnlySpan<string>)[FirstScreen, DownloadObbExample.LoadingScene, ConsoleFirstLoader.MenuScene])
        {
            if (!world.Scenes.Exists(name))
            {
                world.Log.Error("Start-up: the content in " + world.Resources.ContentRoot + " has no scene \"" + name + "\" (scenes/" + name + ".json); the game cannot start");
                complete = false;
            }
        }

        // The engine runs on built-in defaults without them, but the game's tuning lives there: their absence is an
        // error as that of any other resource is.
        foreach (var path in (ReadOnlySpan<string>)[World.PhysicsSettingsPath, World.InputSettingsPath])
        {
            if (!File.Exists(Path.Combine(world.Resources.ContentRoot, "resources", path + ".json")))
            {
                world.Log.Error("Start-up: the content in " + world.Resources.ContentRoot + " has no resources/" + path + ".json; the built-in defaults are used");
            }
        }

        if (complete)
        {
            Boot(world);
        }

        return complete;
    }

    private static void BuildLoadingScene(SceneBuilder scene)
    {
        var world = scene.Root.Entity.World;
        var overlay = GameConfig.config?.mobiletouchinput
            ?? world.Resources.CreateTemplate(FallbackOverlayName, static b => b.Add<MobileTouchInput>());
        scene.Root.Child(nameof(ConsoleFirstLoader), b => b.Add<ConsoleFirstLoader>(loader => loader.mobileTouchOverlay = overlay));
    }
}
