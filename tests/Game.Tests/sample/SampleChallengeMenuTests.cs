using System;
using System.Linq;
using System.Numerics;
using Brassholm.BossesFinal;
using Brassholm.BossesFirst;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// Every entry of the shipped challenge screen played by keys from the main menu: the level starts with its camera
/// drawing the player, the player walks to where its fight or puzzle begins, and the pause menu leads back to the menu.
/// </summary>
public sealed class SampleChallengeMenuTests
{
    public static TheoryData<string, string> Levels() => new()
    {
        { "Level5", "103GardenChallenge" },
        { "Level0", "301FurnaceChallenge" },
        { "Level1", "501AviaryChallenge" },
        { "Level6", "601FoundryChallenge" },
        { "Level2", "708MoatChallenge" },
        { "Level3", "801BattlementsChallenge" },
        { "Level7", "912OrbShaftChallenge" },
        { "Level4", "950ThroneChallenge" },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_challenge_entry_starts_its_level_with_the_player_in_view_plays_to_its_fight_and_the_pause_menu_returns_to_the_menu(string entry, string scene)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Boot(world, entry, scene);
        var player = Player.player!;
        Assert.True(player.haveGlove && player.haveBlink && player.haveSuit && player.haveStaff);
        Assert.Equal(world.Find("/" + scene + "/Checkpoints/Start")!.Position.X, player.Entity.Position.X, 0.5f);
        Assert.True(MenuPrefabLoader.loader is { inGame: true }, "the level runs as a game, so the pause menu opens");

        // A drawn frame: the level's camera draws the player, inside the picture.
        var recorder = new DrawnPlayer();
        world.Graphics.UseBackend(recorder);
        world.RunFrames(60);
        var camera = MainCamera.Find(world)!;
        Assert.True(recorder.DrewPlayer, "the level's camera draws the player");
        var at = camera.WorldToScreen(player.Entity.Position);
        Assert.InRange(at.X, 0, 1280);
        Assert.InRange(at.Y, 0, 720);

        world.Input.Feed.KeyDown('d');
        world.RunFramesUntil(FightOrPuzzleBegun(world, scene), 900, "the start of the fight or puzzle in " + scene);
        world.Input.Feed.KeyUp('d');

        // The level plays its room alone: none of the story's rooms beside it streams in.
        world.RunFrames(120);
        Assert.All(Scene.allScenes, s => Assert.StartsWith(s.Entity.Name, scene, StringComparison.Ordinal));

        // The pause menu's last entry goes back to the main menu.
        world.RunFrames(5);
        SampleChallengeStart.ChoosePauseEntry(world, "MainMenu");
        GameWorld.Shown(world, MenuSet.MainSet);
        Assert.Null(world.Find("/" + scene));
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_challenge_entry_opens_from_a_covered_screen_whose_cover_reaches_every_edge_until_it_has_faded(string entry, string scene)
    {
        var log = new LogCapture();
        using var world = GameWorld.WithContent(log);
        SampleChallengeStart.Open(world, entry, scene);
        Fade? cover = null;
        world.RunFramesUntil(() => world.FindOfType<PlayerChallengeSpawner>() is { } spawner && (cover = spawner.fadeScreen) is not null && world.Find("/" + scene) is not null, 300, "the level's fade screen");
        world.RunFrame();

        // The screen quad's corners, seen by the main camera, lie on or beyond the view's corners while it shows.
        var frames = 0;
        for (; cover.Exists() && frames < 600; frames++)
        {
            var camera = MainCamera.Find(world)!;
            var lower = camera.WorldToViewport(Vector3.Transform(new Vector3(-4, -4, 0), cover!.Entity.LocalToWorld));
            var upper = camera.WorldToViewport(Vector3.Transform(new Vector3(4, 4, 0), cover.Entity.LocalToWorld));
            Assert.True(lower.X <= 0 && lower.Y <= 0 && upper.X >= 1 && upper.Y >= 1 && lower.Z > 0, $"frame {frames}: the cover spans {lower} to {upper}");
            world.RunFrame();
        }

        Assert.InRange(frames, 2, 599);
        Assert.Empty(log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_challenge_after_a_story_slot_beat_its_boss_fights_it_afresh_and_leaves_the_slot_as_it_was()
    {
        var data = System.IO.Directory.CreateTempSubdirectory("brassholm-challenge-");
        try
        {
            using var test = new TestWorld(new WorldOptions { Capture = new LogCapture(), ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
            test.Expect("START WAS CALLED!");
            test.Expect("OPEN MENU ON ITS WAY");
            test.Expect("WILL SHOW BUTTON SET");
            var world = test.World;
            SavedGame.NewGame(1);
            SavedGame.SaveBossDefeat(Boss.Fernus);
            SavedGame.SaveCheckpoint("101Home", 0);
            SavedGame.ClearCachedSaveGame();

            // The story slot is loaded and in use when the player goes back to the menu.
            GameStartup.Boot(world);
            GameWorld.ContinueGame(world);
            world.RunFramesUntil(() => Player.player is { } p && !p.buttons!.blocked && MenuPrefabLoader.loader is { inGame: true }, 900, "the story game at home");
            var file = System.IO.Directory.GetFiles(data.FullName, Ovec.FileName(1), System.IO.SearchOption.AllDirectories).Single();
            var (bytes, copy) = (System.IO.File.ReadAllBytes(file), world.Preferences.GetString(Ovec.PreferenceKey(1)));
            world.RunFrames(30);
            SampleChallengeStart.ChoosePauseEntry(world, "MainMenu");

            var menu = GameWorld.Shown(world, MenuSet.MainSet);
            SampleChallengeStart.SelectByDown(world, menu, "Challenges");
            GameWorld.Press(world, KeyCodes.Return);
            menu = GameWorld.Shown(world, MenuSet.ChallengeLevels);
            SampleChallengeStart.SelectByDown(world, menu, "Level0");
            GameWorld.Press(world, KeyCodes.Return);
            world.RunFramesUntil(() => world.FindOfType<Fernus>() is not null && Player.player is { } p && !p.buttons!.blocked, 600, "the furnace challenge");

            // The furnace wakes when the player walks in, as it does in a slot that never beat it.
            var fernus = world.FindOfType<Fernus>()!;
            Assert.True(fernus.fernusEntrance!.Enabled, "the furnace stands beaten");
            world.Input.Feed.KeyDown('d');
            world.RunFramesUntil(() => fernus.fernusEntrance.entered, 900, "the furnace's fight");
            world.Input.Feed.KeyUp('d');

            // Each stage ends as if its coals were eaten, until the fight is won and the goal returns to the menu.
            for (var stage = 0; stage < 6 && world.Find(GameWorld.MainMenuManager) is null; stage++)
            {
                world.RunFrames(300);
                if (world.Find(GameWorld.MainMenuManager) is null && fernus.Exists())
                {
                    fernus.IncreaseState();
                }

                world.RunFrames(900);
            }

            GameWorld.Shown(world, MenuSet.ChallengeLevels);
            Assert.Equal(bytes, System.IO.File.ReadAllBytes(file));
            Assert.Equal(copy, world.Preferences.GetString(Ovec.PreferenceKey(1)));

            // The story game is the one in use again, beaten furnace and all.
            Assert.Equal(1, SavedGame.lastSaveSlotUsed);
            Assert.Equal(Boss.Fernus, SavedGame.Current!.defeatedBosses & Boss.Fernus);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // What shows that the level's fight or puzzle has begun, once the player walked in from the start.
    private static Func<bool> FightOrPuzzleBegun(World world, string scene)
    {
        return scene switch
        {
            "103GardenChallenge" => () => Player.player!.Entity.Position.X > GameWorld.Marker(world, scene, "BeforeBarrier").X,
            "301FurnaceChallenge" => () => world.FindOfType<Fernus>()!.fernusEntrance!.entered,
            "501AviaryChallenge" => () => world.FindOfType<Crow>()!.bossFightHasStarted,
            "601FoundryChallenge" => () => world.FindOfType<Nikolas>()!.activeChaseModeVereroz is not null,
            "708MoatChallenge" => () => Player.player!.Entity.Position.X > world.Find("/708Moat/Geometry/Bridge")!.Position.X,
            "801BattlementsChallenge" => () => world.FindOfType<Vevavozav>()!.bossActive,
            "912OrbShaftChallenge" => () => world.FindOfType<OrbBoss>()!.starting,
            "950ThroneChallenge" => () => world.FindOfType<KingBossFightManager>()!.fightStarted,
            _ => throw new ArgumentException("no fight or puzzle known for " + scene),
        };
    }

    // Whether the main camera drew a part of the player in the last frame.
    private sealed class DrawnPlayer : IGraphicsBackend
    {
        public bool DrewPlayer { get; private set; }

        public string Name => "drawn-player";

        public (int Width, int Height) BeginFrame()
        {
            DrewPlayer = false;
            return (1280, 720);
        }

        public void DrawCamera(Camera camera, in CameraView view, ReadOnlySpan<Drawable> drawables, ReadOnlySpan<ImageEffect> effects)
        {
            if (!ReferenceEquals(camera, MainCamera.Find(camera.World)) || Player.player is not { } player)
            {
                return;
            }

            foreach (var drawable in drawables)
            {
                for (var e = drawable.Entity; e is not null; e = e.Parent)
                {
                    DrewPlayer |= ReferenceEquals(e, player.Entity);
                }
            }
        }

        public void EndFrame()
        {
        }

        public bool TakeScreenshot(string path, Logger log) => false;

        public void Dispose()
        {
        }
    }
}
