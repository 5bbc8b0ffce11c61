/*
 * Covers the start-up chain, from the first screen through the loading scene to the menu scene,
 * and the storage-permission popup of the first screen. The chain tests boot a world that has
 * content, step it frame by frame and follow the name of the active scene. The popup tests instead
 * build the screen by hand with MakeFirstScreen, call DisplayPermissionPopupDenied and compare
 * texts, fonts, materials and the active scene. Overrides for permission and language are set once
 * the world exists and before that call, because the popup takes its answer and its texts from
 * them.
 */
using System.Collections.Generic;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class StartupChainTests
{
    private readonly LogCapture log = new();

    private static string ActiveScene(World world) => world.Scenes.ActiveScene.Name;

    [Fact]
    public void Boot_goes_first_screen_then_loading_scene_then_menu_scene_after_the_waits()
    {
        using var world = GameWorld.WithContent(log);
        var seen = new List<string>();
        // Minus one means not seen yet; the check for the menu request below relies on real clock
        // times not being negative.
        double loaderStarted = -1;
        double menuRequested = -1;

        GameStartup.Boot(world);
        // The limit of 200 frames turns a stuck chain into a failed assertion instead of an
        // endless loop.
        for (var frame = 0; frame < 200 && ActiveScene(world) != ConsoleFirstLoader.MenuScene; frame++)
        {
            world.RunFrame();
            var name = ActiveScene(world);
            // Notes a name only when it differs from the last one, so the list holds the order of
            // scenes and not one entry per frame.
            if (seen.Count == 0 || seen[^1] != name)
            {
                seen.Add(name);
                if (name == DownloadObbExample.LoadingScene)
                {
                    loaderStarted = world.Clock.GameTime;
                }
            }

            // This is the first frame in which the loader has asked for the menu. Its side effects
            // are checked here because the loader is gone once the menu scene is active, and the
            // raised priority does not outlast the load.
            if (menuRequested < 0 && world.FindOfType<ConsoleFirstLoader>()?.loadingOp is not null)
            {
                menuRequested = world.Clock.GameTime;
                Assert.Equal(LoadingPriority.High, SceneLoader.BackgroundLoadingPriority);
                Assert.True(StaffBeam.MaterialsPreloaded);
                Assert.NotNull(ColorConfig.config);
            }
        }

        Assert.Equal([GameStartup.FirstScreen, DownloadObbExample.LoadingScene, ConsoleFirstLoader.MenuScene], seen);
        // Both times are game time read after a frame, so the wait is measured in whole frames.
        // The small allowance absorbs rounding in the subtraction.
        Assert.True(menuRequested - loaderStarted >= 0.6 - 1e-9, $"menu asked for {menuRequested - loaderStarted} s after the loading scene");
        Assert.Null(world.FindOfType<ConsoleFirstLoader>());
        Assert.NotNull(MobileTouchInput.Instance);
        Assert.NotNull(MenuPrefabLoader.loader);
        // The platform keeps its requests as text, so the call can be checked without a device.
        Assert.Contains("SleepTimeout -1", world.Platform.Calls);
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Booting_from_content_without_its_start_up_scenes_names_each_one_and_loads_nothing()
    {
        using var test = new TestWorld();
        // Only the first of the three scenes is written, and no settings files, so the boot has
        // several things to report.
        test.WriteScene(GameStartup.FirstScreen, """{"objects": []}""");
        test.Expect("the game cannot start");

        Assert.False(GameStartup.BootFromContent(test.World));
        // A load that had been requested in spite of the refusal would get its chance in this
        // frame.
        test.World.RunFrame();

        var errors = test.Capture.At(LogLevel.Error);
        // The first two errors name the missing scenes in the order of the chain; the other two
        // are only counted.
        Assert.Equal(4, errors.Count);
        Assert.Contains("\"" + DownloadObbExample.LoadingScene + "\"", errors[0].Message, System.StringComparison.Ordinal);
        Assert.Contains("\"" + ConsoleFirstLoader.MenuScene + "\"", errors[1].Message, System.StringComparison.Ordinal);
        Assert.Equal("", ActiveScene(test.World));
    }

    [Theory]
    [InlineData("Physics")]
    [InlineData("Input")]
    public void Booting_from_content_without_a_settings_file_is_an_error_naming_it_and_runs_on_the_defaults(string missing)
    {
        using var test = new TestWorld();
        // With all three scenes in place, a settings file is the only thing left to complain
        // about.
        foreach (var scene in new[] { GameStartup.FirstScreen, DownloadObbExample.LoadingScene, ConsoleFirstLoader.MenuScene })
        {
            test.WriteScene(scene, """{"objects": []}""");
        }

        var settings = System.IO.Path.Combine(test.ContentRoot, "resources", "Settings");
        System.IO.Directory.CreateDirectory(settings);
        // Writes the file that is not under test: for a missing Physics, only Input.json exists.
        System.IO.File.WriteAllText(System.IO.Path.Combine(settings, (missing == "Physics" ? "Input" : "Physics") + ".json"), "{}");
        test.Expect("the built-in defaults are used");

        // Unlike a missing scene, a missing settings file does not stop the boot, so the result is
        // true although an error is logged.
        Assert.True(GameStartup.BootFromContent(test.World));

        var error = Assert.Single(test.Capture.At(LogLevel.Error));
        Assert.EndsWith("has no resources/Settings/" + missing + ".json; the built-in defaults are used", error.Message, System.StringComparison.Ordinal);
    }

    [Fact]
    public void Booting_from_the_shipped_content_starts_the_chain()
    {
        using var world = GameWorld.WithContent(log);

        Assert.True(GameStartup.BootFromContent(world));
        world.RunFramesUntil(() => ActiveScene(world) == ConsoleFirstLoader.MenuScene, 200, "the menu scene");
    }

    [Fact]
    public void Raised_loading_priority_is_restored_although_the_menu_load_ends_the_loader_routine()
    {
        using var world = GameWorld.WithContent(log);
        GameStartup.Boot(world);

        // Waiting for the raised priority first proves that it was raised at all; otherwise the
        // final check would also pass if it had stayed Normal throughout.
        world.RunFramesUntil(() => SceneLoader.BackgroundLoadingPriority == LoadingPriority.High, 200);
        world.RunFramesUntil(() => ActiveScene(world) == ConsoleFirstLoader.MenuScene, 200);

        Assert.Equal(LoadingPriority.Normal, SceneLoader.BackgroundLoadingPriority);
    }

    [Fact]
    public void Loading_scene_started_again_makes_no_second_touch_overlay()
    {
        using var world = GameWorld.WithContent(log);
        GameStartup.Boot(world);
        world.RunFramesUntil(() => ActiveScene(world) == ConsoleFirstLoader.MenuScene, 200);
        var overlay = MobileTouchInput.Instance;

        world.Scenes.Load(DownloadObbExample.LoadingScene);
        // The menu scene is still active right after the request, so the wait for the menu would
        // end at once if the loading scene were not awaited first.
        world.RunFramesUntil(() => ActiveScene(world) == DownloadObbExample.LoadingScene, 5);
        world.RunFramesUntil(() => ActiveScene(world) == ConsoleFirstLoader.MenuScene, 200);

        var overlays = new List<MobileTouchInput>();
        // Inactive objects are included, so a second overlay that was merely hidden would be found
        // too.
        world.FindAllOfType(overlays, includeInactive: true);
        Assert.Single(overlays);
        Assert.Same(overlay, overlays[0]);
    }

    [Fact]
    public void Storage_check_with_permission_granted_shows_nothing_and_launches()
    {
        using var world = GameWorld.Create(log);
        // An empty scene under the expected name is enough for the launch to have somewhere to go.
        world.Scenes.Register(DownloadObbExample.LoadingScene, static _ => { });
        var screen = MakeFirstScreen(world, out var denied);

        screen.DisplayPermissionPopupDenied();
        world.RunFrame();

        // With permission granted the method leaves the popup alone: no texts are chosen, the
        // placeholder remains and the object stays hidden.
        Assert.Null(screen.shownTexts);
        Assert.Equal("placeholder", screen.tmpTextDenied!.Text);
        Assert.False(denied.ActiveSelf);
        Assert.Equal(DownloadObbExample.LoadingScene, ActiveScene(world));
    }

    /// <summary>
    /// Each row holds the language, the message, the labels of the settings and later buttons, the
    /// font set, and a line spacing, where null keeps the text's own. Korean expects the English
    /// texts, which covers a language without a translation. Both Chinese rows share their button
    /// labels, and only Japanese changes the spacing.
    /// </summary>
    public static TheoryData<DeviceLanguage, string, string, string, PopupFontSet, float?> Languages => new()
    {
        { DeviceLanguage.Arabic, "للتأكد من أنه يمكنك لعب Brassholm، يرجى الانتقال إلى الإعدادات ومنح Brassholm حق الوصول إلى وحدة التخزين", "الإعدادات", "فيما بعد", PopupFontSet.Arabic, null },
        { DeviceLanguage.ChineseSimplified, "为了确保您可以玩Brassholm，请前往设置并给予Brassholm存储访问权限", "设置", "以后再说", PopupFontSet.Standard, null },
        { DeviceLanguage.ChineseTraditional, "為了確保您可以玩 Brassholm，請前往設定並允許 Brassholm 使用儲存空間", "設置", "以后再说", PopupFontSet.Standard, null },
        { DeviceLanguage.French, "Pour vous assurer de pouvoir jouer à Brassholm, accédez aux paramètres et donnez à Brassholm l’accès au stockage", "Paramètres", "Plus tard", PopupFontSet.Standard, null },
        { DeviceLanguage.German, "Um sicherzustellen, dass Sie Brassholm spielen können, gehen Sie zu den Einstellungen und gewähren Sie Brassholm Speicherzugriff", "Einstellungen", "Später", PopupFontSet.Standard, null },
        { DeviceLanguage.Italian, "Per essere sicuro di poter giocare a Brassholm, vai alle impostazioni e consenti a Brassholm di accedere allo spazio di archiviazione", "Impostazioni", "Dopo", PopupFontSet.Standard, null },
        { DeviceLanguage.Japanese, "Brassholmをプレイできるようにするには、[設定]に移動して、Brassholmがストレージにアクセスできるようにしてください。", "設定", "後", PopupFontSet.Japanese, 0.5f },
        { DeviceLanguage.Portuguese, "Para certificar-se de que você pode jogar Brassholm, vá para as configurações e dê ao jogo acesso ao armazenamento", "Ajustes", "Mais tarde", PopupFontSet.Standard, null },
        { DeviceLanguage.Russian, "Чтобы играть в Brassholm, перейдите в настройки и предоставьте приложению Brassholm доступ к хранилищу", "Настройки", "Потом", PopupFontSet.Standard, null },
        { DeviceLanguage.Spanish, "Para asegurarte de que puedas jugar a Brassholm, entra en Ajustes y habilita el acceso al almacenamiento para Brassholm", "Ajustes", "Luego", PopupFontSet.Standard, null },
        { DeviceLanguage.Turkish, "Brassholm'ı oynayabilmek için lütfen ayarlara girin ve Brassholm için depolama alanı izni verin.", "ayarları", "Sonra", PopupFontSet.Standard, null },
        { DeviceLanguage.English, "To make sure you can play Brassholm, please go to settings and give Brassholm storage access", "Settings", "Later", PopupFontSet.Standard, null },
        { DeviceLanguage.Korean, "To make sure you can play Brassholm, please go to settings and give Brassholm storage access", "Settings", "Later", PopupFontSet.Standard, null },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Refusal_popup_takes_its_texts_from_the_system_language(
        DeviceLanguage language, string message, string settings, string later, PopupFontSet fonts, float? spacing)
    {
        using var world = GameWorld.Create(log);
        // Answers every permission query with a refusal, which sends the screen down the popup
        // path.
        AndroidPermissionsManager.QueryOverride = _ => false;
        world.Platform.LanguageOverride = language;
        var screen = MakeFirstScreen(world, out var denied);

        screen.DisplayPermissionPopupDenied();
        world.RunFrame();

        // The whole choice is compared by value first; the assertions below then check that it
        // reached the drawables.
        Assert.Equal(new StoragePermissionTexts(message, settings, later, fonts, spacing), screen.shownTexts);
        // Turns the font set into the font name and material that MakeFirstScreen gave the screen.
        // Every set other than Arabic and Japanese uses the standard pair, so Russian, for
        // example, expects Std.
        var (font, material) = fonts switch
        {
            PopupFontSet.Arabic => ("Ar", screen.matAr),
            PopupFontSet.Japanese => ("Jp", screen.matJp),
            _ => ("Std", screen.mat),
        };
        Assert.Equal([message, settings, later], [screen.tmpTextDenied!.Text, screen.tmpTextNow!.Text, screen.tmpTextLater!.Text]);
        Assert.All([screen.tmpTextDenied, screen.tmpTextNow, screen.tmpTextLater], t =>
        {
            Assert.Equal(font, t.FontName);
            Assert.Same(material, t.SharedMaterial);
        });

        // Only the message takes a row's line spacing; the buttons keep their own.
        Assert.Equal(spacing ?? 1.25f, screen.tmpTextDenied.LineSpacing);
        Assert.Equal([1.25f, 1.25f], [screen.tmpTextNow.LineSpacing, screen.tmpTextLater.LineSpacing]);
        Assert.True(denied.ActiveSelf);
        // No scene is active even after a frame, so the refusal has held back the launch that the
        // granted case makes.
        Assert.Equal("", ActiveScene(world));
    }

    [Fact]
    public void Refusal_popup_without_fonts_or_materials_in_its_data_keeps_the_texts_own()
    {
        using var world = GameWorld.Create(log);
        AndroidPermissionsManager.QueryOverride = _ => false;
        // Japanese has a font and a material of its own. The standard pair is cleared as well as
        // the Japanese one, so neither can supply a replacement.
        world.Platform.LanguageOverride = DeviceLanguage.Japanese;
        var screen = MakeFirstScreen(world, out _);
        (screen.font, screen.fontJp, screen.mat, screen.matJp) = ("", "", null, null);
        // Taken before the call, so that the later comparison detects any change of material.
        var own = screen.tmpTextNow!.SharedMaterial;

        screen.DisplayPermissionPopupDenied();

        Assert.Equal("設定", screen.tmpTextNow.Text);
        Assert.Equal("Own", screen.tmpTextNow.FontName);
        Assert.Same(own, screen.tmpTextNow.SharedMaterial);
    }

    /// <summary>
    /// Builds a first screen with a hidden refusal popup and three texts under it. The fonts and
    /// materials get distinct names, so a test can tell which set was applied. Permission and
    /// language are left to the caller.
    /// </summary>
    private static DownloadObbExample MakeFirstScreen(World world, out Entity denied)
    {
        var root = world.CreateEntity("Screen");
        denied = world.CreateEntity("Denied", root);
        denied.SetActive(false);

        // Added disabled, so its start does not launch the game before the check runs.
        var screen = root.Add<DownloadObbExample>();
        screen.Enabled = false;
        screen.PermissionPopupDenied = denied;
        screen.tmpTextDenied = AddText(world, "Message", denied);
        screen.tmpTextNow = AddText(world, "Now", denied);
        screen.tmpTextLater = AddText(world, "Later", denied);
        (screen.font, screen.fontAr, screen.fontJp) = ("Std", "Ar", "Jp");
        (screen.mat, screen.matAr, screen.matJp) = (new Material("Std"), new Material("Ar"), new Material("Jp"));
        return screen;
    }

    /// <summary>
    /// Makes a text whose font, material, spacing and content differ from everything the popup
    /// would set, so an untouched property can be told from a changed one. The spacing of 1.25, for
    /// instance, is not the 0.5 of the Japanese row.
    /// </summary>
    private static TextDrawable AddText(World world, string name, Entity parent)
    {
        var text = world.CreateEntity(name, parent).Add<TextDrawable>();
        text.FontName = "Own";
        text.SharedMaterial = new Material("Own");
        text.LineSpacing = 1.25f;
        text.Text = "placeholder";
        return text;
    }
}
