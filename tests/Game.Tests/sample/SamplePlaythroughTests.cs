using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.CompilerServices;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Menus;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// <c>scripts/input/playthrough.json</c> played from a fresh start, drawn by the software renderer: the checkpoints it
/// touches in order, a golden screenshot of each, the saved game it writes, the credits and the main menu at its end.
/// The software renderer draws the same pixels on every run, so the screenshots compare exactly; run with
/// BRASSHOLM_UPDATE_GOLDEN=1 to rewrite them under golden/playthrough/ after a deliberate change of the looks, and with
/// BRASSHOLM_UPDATE_PLAYTHROUGH=1 to record the script's keys after the trail's checkpoint anew (see
/// <see cref="PlaythroughRoute"/>) after a change of the route.
/// </summary>
public sealed class SamplePlaythroughTests
{
    private const string RecordVariable = "BRASSHOLM_UPDATE_PLAYTHROUGH";

    // Small enough to keep the run and the goldens light, large enough to tell the player, ground, hazards and magnets apart.
    private const int Width = 640;
    private const int Height = 360;

    // Frames after a checkpoint's touch before its screenshot: the camera has caught up with the player by then.
    private const int ScreenshotDelay = 60;

    // The script ends some 16700 frames in; a margin for small changes of the route's timing.
    private const int MaxFrames = 20_000;

    /// <summary>
    /// The checkpoints the route touches, in order: home, the trail of abilities, the cellar, the garden, the well, the
    /// keep below it and the doors of the furnace's and the gunner's fights.
    /// </summary>
    private static readonly string[] Route =
    [
        "/101Home/Checkpoints/Start", "/101Home/Checkpoints/Trail", "/102Cellar/Checkpoints/CellarStart", "/103Garden/Checkpoints/GardenStart",
        "/104Well/Checkpoints/WellStart",
        "/105Keep/Checkpoints/KeepStart", "/301Furnace/Checkpoints/FurnaceDoor", "/601Foundry/Checkpoints/FoundryDoor",
    ];

    private const string WellCheckpoint = "/104Well/Checkpoints/WellStart";

    private const string Credits = "/" + EndKing.CreditsScene + "/Credits";

    internal static string ScriptPath => Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", "playthrough.json");

    private readonly LogCapture log = new();

    [Fact]
    public void The_playthrough_script_plays_from_the_main_menu_over_every_checkpoint_to_the_credits_and_back_and_saves_on_the_way()
    {
        if (Environment.GetEnvironmentVariable(RecordVariable) == "1")
        {
            Record();
        }

        var data = Directory.CreateTempSubdirectory("brassholm-playthrough-");
        using var cleanup = new TempFolder(data);
        var shots = Directory.CreateTempSubdirectory("brassholm-playthrough-shots-");
        using var cleanupShots = new TempFolder(shots);
        var touched = new List<string>();
        var screenshots = new List<string>();
        SavedGameState? atTheWell = null;
        SavedGameState? atTheEnd = null;
        var creditsShown = false;
        var wellIndex = -1;
        using (var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }))
        {
            // Only the frames shot are drawn in software; the others go to a backend that draws nothing.
            using var offscreen = Sdl2GraphicsBackend.CreateOffscreen(Width, Height, world.Log);
            Assert.NotNull(offscreen);
            using var headless = new NoneGraphicsBackend(Width, Height);
            world.Graphics.UseBackend(headless, takeOwnership: false);
            world.Input.Script = InputScript.Load(ScriptPath, world.Log)!;
            GameStartup.Boot(world);
            world.RunFramesUntil(() => world.Find(GameWorld.MainMenuManager) is not null, 200, "the main menu");

            Checkpoint? last = null;
            var shotDue = -1;
            world.RunFramesUntil(
                () =>
                {
                    if (Player.player is { checkpoint: { } now } && !ReferenceEquals(now, last))
                    {
                        last = now;
                        touched.Add(now.Entity.Path);
                        shotDue = ScreenshotDelay;
                    }

                    if (shotDue == 1)
                    {
                        world.Graphics.UseBackend(offscreen!, takeOwnership: false);
                    }

                    if (shotDue >= 0 && shotDue-- == 0)
                    {
                        var path = Path.Combine(shots.FullName, $"{touched.Count:00}-{touched[^1].TrimStart('/').Replace("/Checkpoints/", "-", StringComparison.Ordinal)}.png");
                        Assert.True(world.Graphics.TakeScreenshot(path), "the screenshot at " + touched[^1]);
                        screenshots.Add(path);
                        world.Graphics.UseBackend(headless, takeOwnership: false);

                        // What the file holds once the player stands at the well, read from the disk.
                        if (touched[^1] == WellCheckpoint)
                        {
                            atTheWell = SaveFile(data);
                        }
                    }

                    creditsShown |= world.Find(Credits) is not null;
                    return creditsShown && world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>() is { activeButtonSet: MenuSet.MainSet, allInputLocked: false };
                },
                MaxFrames,
                "the main menu after the credits");

            Assert.True(world.Input.Script!.Finished, "the script has keys left once the main menu is back");
            atTheEnd = SaveFile(data);
            wellIndex = SceneIndexRegister.GetIndex("104Well");
        }

        Assert.Equal(Route, touched);

        // The well's checkpoint, the four abilities of the trail, the garden's open gate, its scroll and its secret.
        Assert.NotNull(atTheWell);
        Assert.Equal((wellIndex, 0), (atTheWell.sceneIndex, atTheWell.checkpointIndex));
        Assert.True(atTheWell.glove && atTheWell.blink && atTheWell.suit && atTheWell.staff);
        Assert.True((atTheWell.openBarriers & Barrier.Pipes) != 0);
        Assert.True(atTheWell.orbsFound[(int)Orb.StoryWar], "the scroll is not in the saved game");
        Assert.True(atTheWell.orbsFound[(int)Orb.StoryBreak], "the secret is not in the saved game");
        Assert.False(atTheWell.gameComplete);

        // The end sequence finished the game: it starts again at home, with the abilities kept.
        Assert.True(atTheEnd!.gameComplete);
        Assert.Equal((0, 0), (atTheEnd.sceneIndex, atTheEnd.checkpointIndex));
        Assert.True(atTheEnd.glove && atTheEnd.blink && atTheEnd.suit && atTheEnd.staff);

        foreach (var path in screenshots)
        {
            AssertMatchesGolden(path);
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Slot 1's saved game as its file in the data folder holds it.
    private static SavedGameState? SaveFile(DirectoryInfo data)
    {
        var path = Path.Combine(data.FullName, Ovec.FileName(1));
        SavedGameState? state = null;
        if (File.Exists(path) && Ovec.RawSaveToSave(File.ReadAllText(path), null, 1) is { } game)
        {
            SavedGame.DeliverLoadedValues(game, read => state = read, existsOnDisk: true);
        }

        return state;
    }

    // Plays the route anew on conditions and rewrites the script: the script's keys up to the trail's checkpoint (the
    // home stretch, composed by hand) as they stand, the rest as the route plays it.
    private static void Record()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-playthrough-record-");
        using var cleanup = new TempFolder(data);
        string script;
        using (var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName }))
        {
            var keys = new PlaythroughRecorder(world);
            GameStartup.Boot(world);
            keys.Replay(PlaythroughRecorder.ReadKeys(ScriptPath), () => Player.player?.checkpoint?.Entity.Path == Route[1], 3000, "the trail's checkpoint by the script's keys");
            PlaythroughRoute.FromTheTrail(keys);
            script = keys.ToJson();
        }

        File.WriteAllText(ScriptPath, script);
    }

    private static void AssertMatchesGolden(string actualPath, [CallerFilePath] string source = "") =>
        GoldenScreenshot.AssertMatches(actualPath, "playthrough", source);
}
