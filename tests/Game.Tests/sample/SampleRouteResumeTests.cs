using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Brassholm.Audio;
using Brassholm.BossesFirst;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Menus;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// Every checkpoint save that <c>scripts/input/playthrough.json</c> writes, loaded from the main menu in a fresh run,
/// plays on to the route's next checkpoint, or from the foundry to the credits, with no death and a clean log: the
/// doors of both fights before and after them, and the rooms between.
/// </summary>
public sealed class SampleRouteResumeTests(SampleRouteResumeTests.RouteSaves saves) : IClassFixture<SampleRouteResumeTests.RouteSaves>
{
    private const string Credits = "/" + EndKing.CreditsScene + "/Credits";

    public static TheoryData<string, string, int, Boss, string> Saves() => new()
    {
        { "home", "101Home", 0, 0, "/101Home/Checkpoints/Trail" },
        { "trail", "101Home", 2, 0, "/102Cellar/Checkpoints/CellarStart" },
        { "cellar", "102Cellar", 0, 0, "/103Garden/Checkpoints/GardenStart" },
        { "garden", "103Garden", 0, 0, "/104Well/Checkpoints/WellStart" },
        { "well", "104Well", 0, 0, "/105Keep/Checkpoints/KeepStart" },
        { "keep", "105Keep", 0, 0, "/301Furnace/Checkpoints/FurnaceDoor" },
        { "furnace door before the fight", "301Furnace", 1, 0, "/601Foundry/Checkpoints/FoundryDoor" },
        { "furnace door after the fight", "301Furnace", 1, Boss.Fernus, "/601Foundry/Checkpoints/FoundryDoor" },
        { "foundry door before the fight", "601Foundry", 1, Boss.Fernus, Credits },
        { "foundry door after the fight", "601Foundry", 1, Boss.Fernus | Boss.Didurez, Credits },
        { "home after the credits", "101Home", 0, 0, "/101Home/Checkpoints/Trail" },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_checkpoint_save_of_the_route_loaded_from_the_main_menu_plays_on_to_the_next_checkpoint(string where, string scene, int checkpoint, Boss beaten, string next)
    {
        var files = saves.At(scene, checkpoint, beaten, complete: where.EndsWith("after the credits", StringComparison.Ordinal));
        Assert.True(files is not null, "the playthrough wrote no save at " + where + ": " + saves.Keys);
        PlayOn(files!, scene, checkpoint, next);
    }

    // Earlier builds kept the arenas' doors as the keep's checkpoints 1 and 2; such a save with the furnace beaten
    // resumes at the keep's start, and the way on leads past the beaten furnace.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_save_at_a_keep_checkpoint_of_the_earlier_layout_with_the_furnace_beaten_resumes_at_the_keep_and_goes_on_to_the_foundry(int checkpoint)
    {
        var keep = saves.At("105Keep", 0, 0)!;
        var files = new Dictionary<string, string>(keep, StringComparer.Ordinal);
        foreach (var (name, text) in keep)
        {
            files[name] = text
                .Replace("checkpointIndex { 0@", "checkpointIndex { " + checkpoint + "@", StringComparison.Ordinal)
                .Replace("defeatedBosses { 0@", "defeatedBosses { 1@", StringComparison.Ordinal);
        }

        PlayOn(files, "105Keep", 0, "/601Foundry/Checkpoints/FoundryDoor", walks: 2);
    }

    // The home scene brings its own player, which the load moves to the trail: the camera stands there with it.
    [Fact]
    public void A_load_of_the_trails_checkpoint_save_shows_the_player_at_the_trail_from_its_first_frame_there()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-route-trail-");
        using var cleanup = new TempFolder(data);
        foreach (var (name, text) in saves.At("101Home", 2, 0)!)
        {
            File.WriteAllText(Path.Combine(data.FullName, name), text);
        }

        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        GameStartup.Boot(world);
        GameWorld.ContinueGame(world);
        world.RunFramesUntil(() => world.Find("/101Home/Checkpoints/Trail") is not null, 900, "the home scene loaded");
        var trail = world.Find("/101Home/Checkpoints/Trail")!.Position;
        world.RunFramesUntil(() => Player.player is { } p && Vector3.Distance(p.Entity.Position, trail) < 3, 900, "the player at the trail");
        for (var frame = 0; frame < 30; frame++)
        {
            var seen = CameraController.controller!.cam!.WorldToViewport(Player.player!.Entity.Position);
            Assert.True(seen.X is > 0 and < 1 && seen.Y is > 0 and < 1, $"{frame} frame(s) after the load the player is out of view at ({seen.X}, {seen.Y})");
            world.RunFrame();
        }

        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // Writes the stored files into a new data folder, loads slot 1 from the main menu and plays the route's stretch from
    // the checkpoint the player stands at, through as many stretches as given.
    private static void PlayOn(IReadOnlyDictionary<string, string> files, string scene, int checkpoint, string next, int walks = 1)
    {
        var data = Directory.CreateTempSubdirectory("brassholm-route-resume-");
        using var cleanup = new TempFolder(data);
        foreach (var (name, text) in files)
        {
            File.WriteAllText(Path.Combine(data.FullName, name), text);
        }

        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        GameStartup.Boot(world);
        GameWorld.ContinueGame(world);
        world.RunFramesUntil(() => Player.player is { } p && p.Grounded && world.Find(GameWorld.MainMenuManager) is null, 900, "the saved game loaded");
        var start = Player.player!.checkpoint!;
        var index = Array.IndexOf(start.Entity.Root.Get<Scene>()!.checkpoints, start);
        Assert.Equal((scene, checkpoint), (start.Entity.Root.Name, index));

        var keys = new PlaythroughRecorder(world);
        var reached = false;
        string? wrongMusic = null;
        var last = start.Entity.Position;
        var ending = false;
        keys.EachFrame = () =>
        {
            reached |= next == Credits ? world.Find(Credits) is not null : Player.player?.checkpoint?.Entity.Path == next;

            // Dying, or gone for a respawn; the crown's end sequence takes the player away for good.
            ending |= world.Find("/104Well/Puzzles/Crown")?.FindChild("Ending") is { ActiveSelf: true };
            if (Player.player is not { dying: false } player)
            {
                if (ending)
                {
                    return;
                }

                throw new Xunit.Sdk.XunitException("the player died at " + last + " on the way from " + start.Entity.Path);
            }

            last = player.Entity.Position;
            wrongMusic ??= BeatenArenaMusic(world);
        };
        var at = start.Entity.Path;
        for (var i = 0; i < walks; i++)
        {
            Stretch(at)(keys);
            at = Player.player?.checkpoint?.Entity.Path ?? string.Empty;
        }

        Assert.True(reached, "the route from " + start.Entity.Path + " did not reach " + next);
        Assert.True(wrongMusic is null, wrongMusic);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    // The way on from a checkpoint, as the recorded route plays it.
    private static Action<PlaythroughRecorder> Stretch(string checkpoint) => checkpoint switch
    {
        "/101Home/Checkpoints/Start" => PlaythroughRoute.FromStart,
        "/101Home/Checkpoints/Trail" => PlaythroughRoute.FromTrail,
        "/102Cellar/Checkpoints/CellarStart" => PlaythroughRoute.FromCellar,
        "/103Garden/Checkpoints/GardenStart" => PlaythroughRoute.FromGarden,
        "/104Well/Checkpoints/WellStart" => PlaythroughRoute.FromWell,
        "/105Keep/Checkpoints/KeepStart" => PlaythroughRoute.FromKeep,
        "/301Furnace/Checkpoints/FurnaceDoor" => PlaythroughRoute.FromFurnaceDoor,
        "/601Foundry/Checkpoints/FoundryDoor" => PlaythroughRoute.FromFoundryDoor,
        _ => throw new Xunit.Sdk.XunitException("the route has no stretch from " + checkpoint),
    };

    // While the camera shows a beaten arena's room, the room plays the level's music, and the beaten furnace lies with
    // its mouth shut off; says what is wrong otherwise.
    private static string? BeatenArenaMusic(World world)
    {
        var room = CameraController.controller?.currentRail?.Entity.Root.Name;
        var beaten = room switch
        {
            "301Furnace" => world.FindOfType<Fernus>() is { currentState: FernusState.dead } fernus,
            "601Foundry" => SavedGame.Current is { } game && (game.defeatedBosses & Boss.Didurez) != 0,
            _ => false,
        };
        if (!beaten)
        {
            return null;
        }

        var music = AmbienceController.controllers[(int)AmbienceControllerIndex.M1].currentName;
        return room == "301Furnace" && world.FindOfType<Fernus>()!.mouth!.Enabled ? "the beaten furnace's mouth still kills"
            : music != "LevelTheme" ? "the beaten " + room + " plays " + music
            : null;
    }

    /// <summary>
    /// The playthrough script played once from the main menu to the credits; the stored files as they stand when each
    /// new checkpoint, boss defeat or the game's end has been saved.
    /// </summary>
    public sealed class RouteSaves
    {
        private readonly Dictionary<(string Scene, int Checkpoint, Boss Beaten, bool Complete), Dictionary<string, string>> saved = [];

        public RouteSaves()
        {
            var data = Directory.CreateTempSubdirectory("brassholm-route-saves-");
            using var cleanup = new TempFolder(data);
            using var world = TestWorld.Checked(new WorldOptions { Capture = new LogCapture(), ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
            world.Input.Script = InputScript.Load(SamplePlaythroughTests.ScriptPath, world.Log)!;
            GameStartup.Boot(world);
            var slot = Path.Combine(data.FullName, Ovec.FileName(1));
            var creditsShown = false;
            string? last = null;
            world.RunFramesUntil(
                () =>
                {
                    var text = File.Exists(slot) ? File.ReadAllText(slot) : null;
                    if (text != last && text is not null && Ovec.RawSaveToSave(text, null, 1) is { } game)
                    {
                        last = text;
                        saved.TryAdd((SceneIndexRegister.GetInternalName(game.sceneIndex), game.checkpointIndex, game.defeatedBosses, game.gameComplete), Stored(data));
                    }

                    creditsShown |= world.Find(Credits) is not null;
                    return creditsShown && world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>() is { activeButtonSet: MenuSet.MainSet, allInputLocked: false };
                },
                20_000,
                "the main menu after the credits");
        }

        public string Keys => string.Join("; ", saved.Keys);

        /// <summary>The stored files when the route first saved the checkpoint with those bosses beaten.</summary>
        public IReadOnlyDictionary<string, string>? At(string scene, int checkpoint, Boss beaten, bool complete = false) =>
            saved.TryGetValue((scene, checkpoint, beaten, complete), out var files) ? files : null;

        private static Dictionary<string, string> Stored(DirectoryInfo data)
        {
            var files = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var file in data.GetFiles())
            {
                if (file.Name.EndsWith(".bin", StringComparison.Ordinal) || file.Name == PreferenceStore.FileName)
                {
                    files[file.Name] = File.ReadAllText(file.FullName);
                }
            }

            return files;
        }
    }
}
