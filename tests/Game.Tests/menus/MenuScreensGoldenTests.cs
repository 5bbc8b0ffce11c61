/*
 * Walks the main and pause menus by key presses, takes a picture of each screen and checks text
 * heights, selection markers and overlaps in screen pixels. The world runs on a backend that draws
 * nothing, and the offscreen renderer is put in for the frames that need a picture. Each walk is
 * one route: a screen is reached from the one before it, so adding, removing or moving a step
 * changes what the later keys do. Picture paths and undersized texts are gathered on the way and
 * judged after the world has closed, so one run names all the small texts at once.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Runtime.CompilerServices;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Menus;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

/// <summary>
/// Every screen of the shipped main menu, reached by keys as a player would and drawn by the software renderer at
/// 1280x720: a golden screenshot of each, and on each every shown text at least 12 px tall. Run with
/// BRASSHOLM_UPDATE_GOLDEN=1 to rewrite the goldens under golden/menus/ after a deliberate change of the looks.
/// </summary>
public sealed class MenuScreensGoldenTests
{
    private const int Width = 1280;
    private const int Height = 720;
    private const float MinimumPixels = 12;

    // Frames after a screen takes input before its shot: the last flip-in and the selection's clip have ended.
    private const int Settle = 30;

    /// <summary>
    /// xUnit makes an instance for each test, so tests do not see each other's messages.
    /// </summary>
    private readonly LogCapture log = new();

    [Fact]
    public void Every_main_menu_screen_reached_by_keys_reads_at_1280x720_with_its_selection_shown()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-menu-shots-data-");
        using var cleanup = new TempFolder(data);
        // The pictures have a folder of their own, which outlives the world: they are compared
        // after it has closed and before the method's usings end.
        var shots = Directory.CreateTempSubdirectory("brassholm-menu-shots-");
        using var cleanupShots = new TempFolder(shots);
        var taken = new List<string>();
        var small = new List<string>();
        using (var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }))
        {
            using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(Width, Height, world.Log);
            // The renderer may be null, so this fails with a clear cause before the first picture
            // needs it.
            Assert.NotNull(offscreen);
            using var headless = new NoneGraphicsBackend(Width, Height);
            // The two backends are swapped many times, so the world must not own them: a swap may
            // not dispose one that is needed again. The usings here dispose them.
            world.Graphics.UseBackend(headless, takeOwnership: false);

            // Slot 1 holds a finished game with every ability, so its plate shows the scene name, four icons and the crown.
            SavedGame.NewGame(1);
            var saved = SavedGame.Current!;
            (saved.glove, saved.blink, saved.suit, saved.staff, saved.gameComplete) = (true, true, true, true, true);
            // Saved after the flags are set on the current game, so that they are part of what the
            // slot shows.
            SavedGame.SaveCheckpoint("103Garden", 0);

            GameStartup.Boot(world);
            var menu = GameWorld.Shown(world, MenuSet.MainSet);

            void Shoot(string name)
            {
                world.RunFramesUntil(() => !menu.allInputLocked, 300, "the menu taking input on " + name);
                // Runs all but one of the settling frames undrawn. The last runs on the renderer,
                // so 29 and 1 make up the 30.
                world.RunFrames(Settle - 1);
                world.Graphics.UseBackend(offscreen!, takeOwnership: false);
                world.RunFrame();
                // The number is the count taken so far plus one, giving 01-main.png and then
                // 02-slots.png. A picture added in the middle therefore renames those after it.
                var path = Path.Combine(shots.FullName, $"{taken.Count + 1:00}-{name}.png");
                Assert.True(world.Graphics.TakeScreenshot(path), "the screenshot of " + name);
                // Switched back at once, so the frames up to the next picture are not rendered.
                world.Graphics.UseBackend(headless, takeOwnership: false);
                taken.Add(path);
                small.AddRange(SmallTexts(world.Find("/MainMenu")!, menu.menuCamera!, name));
                AssertOnlySelectedMarked(menu, name);
            }

            void Keys(params int[] codes)
            {
                foreach (var code in codes)
                {
                    // A key pressed while the input is locked would be lost and put the rest of
                    // the route out of step, so each key waits for the lock to open.
                    world.RunFramesUntil(() => !menu.allInputLocked, 300, "the menu taking input");
                    // The menu has to see a frame with its input open and the key up before it
                    // counts a press.
                    world.RunFrame();
                    GameWorld.Press(world, code);
                }
            }

            Shoot("main");
            Keys(KeyCodes.Return);
            Shoot("slots");
            Keys(KeyCodes.Return);
            Shoot("overwrite");
            Keys(KeyCodes.Escape);
            Shoot("slots-after-back");
            Keys(KeyCodes.Escape);
            Shoot("main-after-back");
            // The steps down count from the entry selected when the main screen comes back, so a
            // change in the order of the entries or in that selection changes these numbers.
            Keys(KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return);
            Shoot("challenges");
            Keys(KeyCodes.Escape);
            Shoot("main-after-challenges");
            Keys(KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return);
            Shoot("options");
            Keys(KeyCodes.Return);
            Shoot("audio");
            // One call spans two screens. Each key waits for the lock by itself, so the Down
            // arrives after the options screen has returned.
            Keys(KeyCodes.Escape, KeyCodes.DownArrow, KeyCodes.Return);
            Shoot("graphics");
            Keys(KeyCodes.Escape);
            Shoot("options-after-graphics");
            Keys(KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return);
            Shoot("controls");
            Keys(KeyCodes.Escape);
            Shoot("options-after-controls");
            Keys(KeyCodes.Escape);
            Shoot("main-after-options");
        }

        // Judged before the pictures are compared, so a text that is too small is reported by name
        // and height rather than as a picture that differs.
        Assert.True(small.Count == 0, "Texts under 12 px at 1280x720:\n" + string.Join("\n", small));
        foreach (var path in taken)
        {
            AssertMatchesGolden(path);
        }

        // Covers the whole walk: a warning raised on any screen fails the test, even when its
        // picture is right.
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void Every_pause_menu_screen_reached_by_keys_reads_at_1280x720_with_its_selection_shown()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-pause-shots-data-");
        using var cleanup = new TempFolder(data);
        var shots = Directory.CreateTempSubdirectory("brassholm-pause-shots-");
        using var cleanupShots = new TempFolder(shots);
        var taken = new List<string>();
        var small = new List<string>();
        using (var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }))
        {
            using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(Width, Height, world.Log);
            Assert.NotNull(offscreen);
            using var headless = new NoneGraphicsBackend(Width, Height);
            world.Graphics.UseBackend(headless, takeOwnership: false);
            GameWorld.NewGameAtHome(world);
            var loader = MenuPrefabLoader.loader!;
            // Waits until the loader is in the game and the player's buttons answer, as the new
            // game begins with them blocked.
            world.RunFramesUntil(() => loader.inGame && !Brassholm.Players.Player.player!.buttons!.blocked, 600, "the game running");
            world.RunFrames(60);

            // Read from the loader on each call and not kept, because closing the pause menu drops
            // its manager and the next opening gives another one.
            QuorlGUIManager Menu() => loader.activeMenu!;

            // Takes the picture and nothing more, for the map and the report box, which do not go
            // through the menu's lock and marker checks. Shoot adds those for the button screens.
            string Shot(string name)
            {
                world.Graphics.UseBackend(offscreen!, takeOwnership: false);
                world.RunFrame();
                var path = Path.Combine(shots.FullName, $"pause-{taken.Count + 1:00}-{name}.png");
                Assert.True(world.Graphics.TakeScreenshot(path), "the screenshot of " + name);
                world.Graphics.UseBackend(headless, takeOwnership: false);
                taken.Add(path);
                return path;
            }

            void Shoot(string name)
            {
                world.RunFramesUntil(() => !Menu().allInputLocked, 300, "the pause menu taking input on " + name);
                world.RunFrames(Settle - 1);
                Shot(name);
                small.AddRange(SmallTexts(Menu().Entity.Parent!, Menu().menuCamera!, name));
                AssertOnlySelectedMarked(Menu(), name);
            }

            void Keys(params int[] codes)
            {
                foreach (var code in codes)
                {
                    world.RunFramesUntil(() => !Menu().allInputLocked, 300, "the pause menu taking input");
                    world.RunFrame();
                    GameWorld.Press(world, code);
                }
            }

            // Steps down until the named entry is selected, so this route does not depend on the
            // order of the entries. An entry already selected takes no press, and after 12 presses
            // the assertion fails instead of looping on.
            void Select(string entry)
            {
                for (var i = 0; i < 12 && Menu().currentlySelectedButton?.Entity.Name != entry; i++)
                {
                    Keys(KeyCodes.DownArrow);
                }

                Assert.Equal(entry, Menu().currentlySelectedButton?.Entity.Name);
            }

            GameWorld.Press(world, KeyCodes.Escape);
            // The pattern is also false while there is no active menu, so the wait covers both the
            // menu's creation and its first screen.
            world.RunFramesUntil(() => loader.activeMenu is { activeButtonSet: MenuSet.InGameSet }, 120, "the pause menu");
            Shoot("pause");
            Select("Options");
            Keys(KeyCodes.Return);
            Shoot("options");
            Select("OptionsControls");
            Keys(KeyCodes.Return);
            Shoot("controls");
            Keys(KeyCodes.Escape);
            Shoot("options-after-controls");
            Keys(KeyCodes.Escape);
            Shoot("pause-after-options");

            Select("Map");
            Keys(KeyCodes.Return);
            // The map's flag and its object are both awaited, since the lines below use the
            // object.
            world.RunFramesUntil(() => loader.mapActive && loader.activeMap is not null, 120, "the map");
            world.RunFrames(Settle);
            Shot("map");
            // Texts are measured through the camera that shows them: the map's own if there is
            // one, otherwise the menu's.
            var mapCamera = MapScreenMovementController.controller?.mapCamera ?? Menu().menuCamera!;
            small.AddRange(SmallTexts(loader.activeMapObject!, mapCamera, "map"));
            GameWorld.Press(world, KeyCodes.Tab);
            // Waits for the time scale too, so the next Escape reaches a running game and opens a
            // new pause menu.
            world.RunFramesUntil(() => !loader.mapActive && world.Clock.TimeScale == 1, 120, "the game after the map");
            world.RunFrames(10);

            // The report box opens on a picture of the paused level taken by the software renderer.
            GameWorld.Press(world, KeyCodes.Escape);
            world.RunFramesUntil(() => loader.activeMenu is { activeButtonSet: MenuSet.InGameSet }, 120, "the pause menu");
            Shoot("pause-after-map");
            Select("BugReport");
            // The renderer goes in a frame before Return, so the picture for the report can be
            // taken from drawn pixels. It stays until Shot puts the undrawn backend back.
            world.Graphics.UseBackend(offscreen!, takeOwnership: false);
            world.RunFrame();
            GameWorld.Press(world, KeyCodes.Return);
            world.RunFramesUntil(() => Brassholm.BugTool.BugReporter.instance.showBugBox, 60, "the report box");
            world.RunFrames(Settle);
            Shot("bug-report");
            // Closes the report box; Shoot then waits for the menu's lock to open again.
            GameWorld.Press(world, KeyCodes.Escape);
            Shoot("pause-after-bug-report");
        }

        Assert.True(small.Count == 0, "Texts under 12 px at 1280x720:\n" + string.Join("\n", small));
        foreach (var path in taken)
        {
            AssertMatchesGolden(path);
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_pause_menu_rims_the_entry_the_keys_select_and_only_that_one()
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        GameWorld.NewGameAtHome(world);
        var loader = MenuPrefabLoader.loader!;
        loader.InGameActive();
        GameWorld.Press(world, KeyCodes.Escape);
        var menu = loader.activeMenu!;
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the pause entries shown");
        world.RunFrames(Settle);
        AssertOnlySelectedMarked(menu, "pause");
        var first = menu.currentlySelectedButton;

        GameWorld.Press(world, KeyCodes.DownArrow);
        world.RunFrames(Settle);
        // Without this, a key that did nothing would let the second marker check pass by repeating
        // the first.
        Assert.NotSame(first, menu.currentlySelectedButton);
        AssertOnlySelectedMarked(menu, "pause after a key");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Fact]
    public void The_filled_challenge_times_and_their_total_stand_clear_of_the_title_cog_and_of_their_caption()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-challenge-times-");
        using var cleanup = new TempFolder(data);
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        // Seconds per level. They add up to about 1144.883, which is 19 minutes and 4.883 seconds,
        // the total expected below.
        float[] times = [150.9f, 83.21667f, 125.4833f, 310.45f, 95.31667f, 240.7667f, 77.7f, 61.05f];
        for (var level = 0; level < times.Length; level++)
        {
            // Recorded before the boot, so the times are there when the menu builds its list.
            OvecForLevelTimes.NewLevelTime(level, times[level]);
        }

        GameStartup.Boot(world);
        var menu = GameWorld.Shown(world, MenuSet.MainSet);
        foreach (var code in new[] { KeyCodes.DownArrow, KeyCodes.DownArrow, KeyCodes.Return })
        {
            world.RunFramesUntil(() => !menu.allInputLocked, 300, "the menu taking input");
            world.RunFrame();
            GameWorld.Press(world, code);
        }

        // Waits for the screen as well as the lock, as the main screen's open lock alone would end
        // the wait too early.
        world.RunFramesUntil(() => menu.activeButtonSet == MenuSet.ChallengeLevels && !menu.allInputLocked, 300, "the challenge list");
        world.RunFrames(Settle);

        var gear = world.Find("/100 Menu Cutscene/TitleScreen/Gear")!.Get<SpriteDrawable>()!;
        // The cog belongs to the title scene and is measured through that scene's camera, the
        // texts through the menu's. Screen pixels are the space in which the two can be compared.
        var cog = OnScreen(gear, world.Find("/100 Menu Cutscene/TitleScreen/MenuCamera")!.Get<Camera>()!);
        var texts = new List<TextDrawable>();
        world.Find("/MainMenu/Elements")!.GetAllInChildren(texts);
        // A colon marks the times, as in 19:4.883301. Texts that are switched off are left out.
        var shown = texts.FindAll(t => t.Enabled && t.Text.Contains(':', StringComparison.Ordinal));
        // Eight levels give ten texts, as the total and one more also contain a colon. The count
        // guards the loop below, which would pass on an empty list.
        Assert.Equal(times.Length + 2, shown.Count);
        var total = world.Find("/MainMenu/Elements/Total")!.Get<TextDrawable>()!;
        var caption = world.Find("/MainMenu/Elements/Total/Caption")!.Get<TextDrawable>()!;
        // The seconds are neither padded nor rounded: the digits after 4.883 come from float
        // addition, so changing the times or the order they are added in can change them.
        Assert.Equal("19:4.883301", total.Text);
        foreach (var text in shown)
        {
            Assert.False(cog.Overlaps(OnScreen(text, menu.menuCamera!)), text.Entity.Path + " \"" + text.Text + "\" stands over the cog");
        }

        Assert.False(OnScreen(total, menu.menuCamera!).Overlaps(OnScreen(caption, menu.menuCamera!)), "the total stands over its caption");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // The screen rectangle of what the drawable covers, as the camera sees it.
    private static ScreenBox OnScreen(Drawable drawable, Camera camera)
    {
        var box = drawable.Bounds;
        // Starts inside out, so the first corner replaces both limits.
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        // Four corners are enough for a flat drawable: they cover each pairing of least and
        // greatest X and Y.
        foreach (var corner in new[] { box.Min, box.Max, new Vector3(box.Min.X, box.Max.Y, box.Min.Z), new Vector3(box.Max.X, box.Min.Y, box.Max.Z) })
        {
            var at = camera.WorldToScreen(corner);
            // Taking the least and greatest on each axis works whichever way the screen's Y runs.
            min = Vector2.Min(min, new Vector2(at.X, at.Y));
            max = Vector2.Max(max, new Vector2(at.X, at.Y));
        }

        return new ScreenBox(min, max);
    }

    private readonly record struct ScreenBox(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that just touch do not overlap: spans of 0 to 10
        /// and 10 to 20 give 10 &lt; 10, which is false.
        /// </summary>
        public bool Overlaps(ScreenBox other) => Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;
    }

    // The selected entry wears its grown rim; every other entry of the screen none.
    private static void AssertOnlySelectedMarked(QuorlGUIManager menu, string screen)
    {
        // With nothing selected, each marker would be expected at 0 and a screen without a
        // selection would pass.
        Assert.NotNull(menu.currentlySelectedButton);
        foreach (var element in menu.activeSelectionElements)
        {
            var marker = element.Entity.FindChild("AnimationContainer/SelectionAnimationContainer/Marker");
            Assert.True(marker is not null, element.Entity.Path + " has no selection marker");
            // The marker's scale shows its state: 1 when fully grown, 0 when hidden. A clip still
            // running leaves it between the two and fails, which is why callers let the screen
            // settle first.
            var expected = ReferenceEquals(element, menu.currentlySelectedButton) ? 1f : 0f;
            Assert.True(MathF.Abs(marker!.LocalScale.X - expected) < 0.01f, $"{screen}: {element.Entity.Name}'s marker is at {marker.LocalScale.X}");
        }
    }

    // The shown texts under the root whose line is under 12 px on the camera's picture.
    private static IEnumerable<string> SmallTexts(Entity root, Camera camera, string screen)
    {
        // As an iterator this runs while its result is read. The callers pass it to AddRange,
        // which reads it at once, while the world still exists.
        var texts = new List<TextDrawable>();
        root.GetAllInChildren(texts);
        foreach (var text in texts)
        {
            if (!text.Enabled || string.IsNullOrWhiteSpace(text.Text))
            {
                continue;
            }

            // Half the line's height in the text's own units: font size 50 at character size 1
            // gives 0.25, so the line spans 0.5. TransformPoint then brings in the scale of the
            // entity and its parents.
            var half = text.FontSize * text.CharacterSize / 200f;
            var top = camera.WorldToScreen(text.Entity.TransformPoint(new Vector3(0, half, 0)));
            var bottom = camera.WorldToScreen(text.Entity.TransformPoint(new Vector3(0, -half, 0)));
            // The 0.05 allows for rounding in the projection: a line of 11.96 px passes and one of
            // 11.9 px is reported.
            if (MathF.Abs(top.Y - bottom.Y) < MinimumPixels - 0.05f)
            {
                yield return $"{screen}: {text.Entity.Path} \"{text.Text}\" {MathF.Abs(top.Y - bottom.Y):0.0} px";
            }
        }
    }

    /// <summary>
    /// The compiler fills in the path of the source file that makes the call, which is handed on
    /// with the folder name. Callers should leave it out.
    /// </summary>
    private static void AssertMatchesGolden(string actualPath, [CallerFilePath] string source = "") =>
        GoldenScreenshot.AssertMatches(actualPath, "menus", source);
}
