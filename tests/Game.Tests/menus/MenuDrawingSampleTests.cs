/*
 * Runs worlds on the shipped content with a backend that records drawables instead of drawing
 * them, and checks what each camera submits while menus open, load and fade. RecordingBackend
 * empties its records when a frame begins, so an assertion sees the last frame run, and a test
 * must run a frame after UseBackend before it reads any. Order holds the cameras as they drew,
 * Frame one camera's drawables and AllDrawn those of the cameras together. The fade tests step
 * frame by frame and pair a cover's alpha with the scene roots drawn in that same frame.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class MenuDrawingSampleTests
{
    private const string MenuScene = "100 Menu Cutscene";

    [Fact]
    public void After_a_new_game_the_level_camera_draws_nothing_of_the_menu_scene_and_the_pause_plates_draw_over_the_level()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        world.RunFrames(30);

        // The title screen is switched off with its camera, so the level's camera is the main one.
        var level = MainCamera.Find(world)!;
        Assert.Equal("[Camera]", level.Entity.Parent!.Name);
        // A camera entity that is not found gives null, which counts as inactive here.
        Assert.False(world.Find("/" + MenuScene + "/TitleScreen/MenuCamera")?.ActiveInHierarchy ?? false);
        var drawn = recorder.Frame(level);
        Assert.NotEmpty(drawn);
        // Comparing the root's name catches a drawable at any depth of the menu scene.
        Assert.DoesNotContain(drawn, d => d.Entity.Root.Name == MenuScene);

        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Escape);
        var menu = loader.activeMenu!;
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries shown");
        // One more frame after the lock opens, so the records read below come from a frame that
        // began with the entries shown.
        world.RunFrame();

        var pause = loader.menuCamera!;
        var plates = recorder.Frame(pause);
        Assert.Contains(plates, d => d.Entity.Name == "Plate");
        var pauseMenu = menu.Entity.Parent!;
        Assert.All(plates, d => Assert.True(Under(d.Entity, pauseMenu), d.Entity.Path + " is drawn by the pause menu's camera"));
        // No drawable may stand in both records, or the level's camera would be drawing pause
        // plates too.
        Assert.DoesNotContain(recorder.Frame(level), d => plates.Contains(d));
        Assert.True(recorder.Order.IndexOf(pause) > recorder.Order.IndexOf(level), "the pause menu's camera draws after the level's");
    }

    [Fact]
    public void The_frame_the_menu_key_opens_the_pause_menu_draws_its_backdrop_and_none_of_its_screens()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        world.RunFrames(5);

        world.Input.Feed.KeyDown(KeyCodes.Escape);
        world.RunFrame();
        // No frame runs after the key goes up, so the records still hold the frame of the press,
        // which is the one under test.
        world.Input.Feed.KeyUp(KeyCodes.Escape);

        // The cover that fades the entries out on the way to the main menu is drawn clear.
        var pauseMenu = loader.activeMenu!.Entity.Parent!;
        var drawn = recorder.Frame(loader.menuCamera!).FindAll(d => Under(d.Entity, pauseMenu));
        // The order counts as well as the names: the next line relies on the cover being the
        // second entry.
        Assert.Equal(["Backdrop", "Cover"], drawn.ConvertAll(d => d.Entity.Name));
        Assert.Equal(0f, drawn[1].Material.Color.A);
    }

    [Fact]
    public void A_load_fades_the_title_out_shows_the_spinner_while_nothing_else_draws_and_fades_the_scene_in()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-load-");
        // Usings are disposed in reverse order, so the world is gone before the cleanup handles
        // the data folder it writes to.
        using var cleanup = new TempFolder(data);
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        // The save is written before the boot, so the title has a game to continue.
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint("101Home", 0);
        GameStartup.Boot(world);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        GameWorld.ContinueGame(world);

        var cover = world.Find("/MainMenu/Cover")!.Get<Fade>()!;
        float? titleLast = null, sceneFirst = null;
        // The loop lasts until the menu's manager has left the world. The bound inside turns a
        // load that never ends into a failure instead of a hang.
        for (var frame = 0; world.Find(GameWorld.MainMenuManager) is not null; frame++)
        {
            Assert.True(frame < 900, "the menu never went");
            world.RunFrame();
            var roots = recorder.AllDrawn.ConvertAll(d => d.Entity.Root.Name);
            if (roots.Contains(MenuScene))
            {
                // Overwritten on each frame that draws the title, so after the loop it holds the
                // cover's alpha on the title's last frame.
                titleLast = cover.currentAlpha;
            }
            else if (roots.Contains("101Home"))
            {
                // Assigned once: later frames of the scene leave the alpha of its first frame in
                // place.
                sceneFirst ??= cover.currentAlpha;
            }
            else
            {
                // With neither scene drawn, the frame must at least show an enabled spinner, so a
                // blank gap between title and level fails.
                Assert.Contains(recorder.AllDrawn, d => d.Entity.Name == "LoadingSpinner" && d.Enabled);
            }
        }

        // A null alpha makes the comparison false, so this also fails if the title was not drawn
        // at all.
        Assert.True(titleLast > 0.99f, "the title is cut off at cover alpha " + titleLast);
        Assert.True(sceneFirst > 0.9f, "the scene shows at once, at cover alpha " + sceneFirst);
    }

    [Fact]
    public void A_new_game_fades_the_title_out_then_the_home_scene_in_and_never_draws_the_staff_zone_the_player_cannot_use()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameStartup.Boot(world);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        GameWorld.StartNewGame(world);

        var cover = world.Find("/MainMenu/Cover")!.Get<Fade>()!;
        float? titleLast = null, sceneFirst = null;
        // Starts opaque, so a run that does not draw the home scene fails the last alpha check
        // instead of passing it.
        var sceneLast = 1f;
        for (var frame = 0; world.Find(GameWorld.MainMenuManager) is not null; frame++)
        {
            Assert.True(frame < 300, "the menu never went");
            world.RunFrame();
            var drawn = recorder.AllDrawn;
            // Checked on each frame, so one flash of the zone is enough to fail. A disabled
            // drawable in the record is let through.
            Assert.DoesNotContain(drawn, d => d.Entity.Name == "ProtectionZone" && d.Enabled);
            var roots = drawn.ConvertAll(d => d.Entity.Root.Name);
            // A frame that draws both scenes counts for the title, so the scene's first alpha is
            // taken when the title is gone.
            if (roots.Contains(MenuScene))
            {
                titleLast = cover.currentAlpha;
            }
            else if (roots.Contains("101Home"))
            {
                sceneFirst ??= cover.currentAlpha;
                sceneLast = cover.currentAlpha;
            }
        }

        Assert.True(titleLast > 0.99f, "the title is cut off at cover alpha " + titleLast);
        Assert.True(sceneFirst > 0.99f, "the scene shows at once, at cover alpha " + sceneFirst);
        Assert.True(sceneLast < 0.05f, "the menu goes with its cover at alpha " + sceneLast);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void Back_to_the_main_menu_the_pause_entries_fade_with_the_level_and_the_title_fades_in_out_of_the_dark()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var recorder = new RecordingBackend();
        world.Graphics.UseBackend(recorder);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        GameWorld.Press(world, KeyCodes.Escape);
        var menu = loader.activeMenu!;
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries shown");
        world.RunFrame();
        for (var i = 0; i < 3; i++)
        {
            GameWorld.Press(world, KeyCodes.DownArrow);
        }

        // Confirms that three steps down reached the right entry, so a reordered menu fails here
        // and not in the fade checks.
        Assert.Equal("MainMenu", menu.currentlySelectedButton?.Entity.Name);
        // The key is fed by hand so that exactly one frame lies between the press and the checks
        // on the records.
        world.Input.Feed.KeyDown(KeyCodes.Return);
        world.RunFrame();
        world.Input.Feed.KeyUp(KeyCodes.Return);

        // Made during the frame of the press, the level's fade screen is drawn in it: clear, not opaque.
        Assert.NotNull(menu.cover);
        var screen = CameraController.FadeScreen!.Get<Drawable>()!.Material;
        var entries = menu.cover!.Entity.Get<Drawable>()!.Material;
        Assert.InRange(screen.Color.A, 0, 0.05f);
        // The condition reads the frame already recorded, so the first pass checks the frame of
        // the press before another one runs.
        for (var frame = 0; !recorder.AllDrawn.Exists(d => d.Entity.Root.Name == MenuScene); frame++)
        {
            Assert.True(frame < 120, "the menu scene never came");
            // The entries' cover may trail the level's fade by 0.05 at most: with the level at
            // 0.50, the entries must be covered to at least 0.45.
            Assert.True(entries.Color.A >= screen.Color.A - 0.05f, $"the entries are covered to {entries.Color.A} over a level faded to {screen.Color.A}");
            world.RunFrame();
        }

        var title = world.Find("/MainMenu/Cover")!.Get<Drawable>()!.Material;
        Assert.True(title.Color.A > 0.95f, "the title comes in under a cover of alpha " + title.Color.A);
        // The menu scene was drawn for the first time just now, so the title's cover gets 40
        // frames from here to clear.
        world.RunFramesUntil(() => title.Color.A <= Fade.FadeOutThreshold, 40, "the title uncovered");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void A_load_that_fails_brings_back_the_slot_screen_without_the_spinner_and_each_choice_fades_the_spinner_in_from_clear()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-load-");
        using var cleanup = new TempFolder(data);
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });

        // A scene the register names but the sample world does not hold.
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint("001Courtyard", 0);
        GameStartup.Boot(world);
        var menu = GameWorld.OpenLoadScreen(world);
        var spinner = menu.loadingSpinner!;
        var wheel = spinner.Get<SpriteDrawable>()!;

        // The second round shows that a spinner which has already faded in once starts from clear
        // again.
        for (var choice = 1; choice <= 2; choice++)
        {
            world.Input.Feed.KeyDown(KeyCodes.Return);
            world.RunFrame();
            world.Input.Feed.KeyUp(KeyCodes.Return);
            Assert.True(spinner.ActiveInHierarchy, "no spinner for choice " + choice);
            Assert.Equal(0f, wheel.Color.A);

            var last = 0f;
            for (var frame = 0; spinner.ActiveInHierarchy; frame++)
            {
                Assert.True(frame < 200, "the load never ended");
                world.RunFrame();
                // The alpha may stand still but not fall. The frame that switches the spinner off
                // is checked too, because the loop's condition is read after it.
                Assert.True(wheel.Color.A >= last, $"the spinner dims from {last} to {wheel.Color.A} while it fades in");
                last = wheel.Color.A;
            }

            // The fade ends a little short of opaque, and a load that failed before the spinner
            // had faded in would also miss this range.
            Assert.InRange(last, 0.85f, 0.95f);
            // The slot screen has to be back before the next round's Return can choose the slot
            // again.
            GameWorld.Shown(world, MenuSet.SlotSet);
            Assert.False(spinner.ActiveInHierarchy);
        }

        // One error for each of the two choices, naming both the slot and the scene.
        Assert.Equal(2, log.At(LogLevel.Error).Count(e => e.Message == "Could not load slot 1: its scene 001Courtyard could not be loaded"));
        Assert.Empty(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Climbs from the entity through its parents, comparing references. The entity itself is
    /// tested first, so it counts as under itself, and running out of parents gives false.
    /// </summary>
    private static bool Under(Entity entity, Entity ancestor)
    {
        for (var e = entity; e is not null; e = e.Parent)
        {
            if (ReferenceEquals(e, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    // Keeps what each camera drew in the last frame, and the order the cameras drew in.
    private sealed class RecordingBackend : IGraphicsBackend
    {
        /// <summary>
        /// Filled by DrawCamera and emptied by BeginFrame, so its keys are the cameras that drew in
        /// the latest frame.
        /// </summary>
        private readonly Dictionary<Camera, List<Drawable>> drawn = [];

        public List<Camera> Order { get; } = [];

        /// <summary>
        /// Built anew on each read by joining the cameras' lists in drawing order, so the result
        /// stays as it is when the next frame clears the records.
        /// </summary>
        public List<Drawable> AllDrawn => [.. Order.SelectMany(Frame)];

        public string Name => "recording";

        /// <summary>
        /// A camera that did not draw gives an empty list, so callers need no null check.
        /// </summary>
        public List<Drawable> Frame(Camera camera) => drawn.TryGetValue(camera, out var list) ? list : [];

        public (int Width, int Height) BeginFrame()
        {
            // Both records are cleared together. Otherwise a camera that stopped drawing would
            // keep its old drawables and the fade tests would see a scene that is gone.
            Order.Clear();
            drawn.Clear();
            return (1280, 720);
        }

        public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
        {
            Order.Add(camera);
            // A span cannot be kept in a field or a dictionary, so its entries are copied into a
            // list that lasts until the next frame.
            drawn[camera] = [.. drawables];
        }

        public void EndFrame()
        {
        }

        /// <summary>
        /// Reports that no picture was taken, as there are no pixels to save.
        /// </summary>
        public bool TakeScreenshot(string path, Logger log) => false;

        public void Dispose()
        {
        }
    }
}
