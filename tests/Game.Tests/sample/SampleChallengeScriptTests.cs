using System;
using System.IO;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Game.Tests.Menus;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Sample;

/// <summary>
/// The challenge scripts of <c>scripts/input</c>, one per entry of the main menu's Challenge list, played from a fresh
/// start: each opens its entry by keys, wins the level and comes back to the list with the level's time stored and
/// shown. Run with BRASSHOLM_UPDATE_CHALLENGES=1 to record the scripts of the fights anew on conditions (see
/// <see cref="ChallengeRoutes"/>) after a change of a level; the garden's is written by hand.
/// </summary>
public sealed class SampleChallengeScriptTests
{
    private const string RecordVariable = "BRASSHOLM_UPDATE_CHALLENGES";

    // The seed the desktop plays an input script with, so that a fight's random choices here are the published run's.
    private const ulong ScriptSeed = 1;

    // The longest level, the furnace, is won some 100 s in; a margin for the menu and small changes of timing.
    private const int MaxFrames = 60 * 180;

    public static TheoryData<string, string, string, int> Scripts() => new()
    {
        { "garden-challenge", "Level5", "103GardenChallenge", 5 },
        { "furnace-challenge", "Level0", "301FurnaceChallenge", 0 },
        { "aviary-challenge", "Level1", "501AviaryChallenge", 1 },
        { "foundry-challenge", "Level6", "601FoundryChallenge", 6 },
        { "moat-challenge", "Level2", "708MoatChallenge", 2 },
        { "battlements-challenge", "Level3", "801BattlementsChallenge", 3 },
        { "orb-shaft-challenge", "Level7", "912OrbShaftChallenge", 7 },
        { "throne-challenge", "Level4", "950ThroneChallenge", 4 },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_challenge_script_opens_its_entry_from_the_list_wins_the_level_and_the_list_shows_its_stored_time(string script, string entry, string scene, int level)
    {
        var path = ScriptPath(script);
        if (Environment.GetEnvironmentVariable(RecordVariable) == "1" && script != "garden-challenge")
        {
            Record(path, entry, scene);
        }

        var data = Directory.CreateTempSubdirectory("brassholm-challenge-script-");
        using var cleanup = new TempFolder(data);
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName, Seed = ScriptSeed });
        world.Input.Script = InputScript.Load(path, world.Log)!;
        GameStartup.Boot(world);
        world.RunFramesUntil(() => world.Find("/" + scene) is not null, 600, "the script opens " + scene);
        world.RunFramesUntil(() => world.Find("/" + scene) is null && ListShown(world), MaxFrames, "the level won and the list shown again");

        var times = OvecForLevelTimes.levelTimes;
        Assert.NotNull(times);
        Assert.True(times[level] > 0, scene + " stored no time");
        var button = world.Find("/MainMenu/Elements/" + entry)!.Get<QuorlGUIChallengeLevelButton>()!;
        Assert.Matches(@"^\d+:\d+(\.\d+)?$", button.levelTimeText!.Text);
        Assert.True(File.Exists(Path.Combine(data.FullName, OvecForLevelTimes.FileName)), "the times are written");
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    private static bool ListShown(World world) =>
        world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>() is { activeButtonSet: MenuSet.ChallengeLevels, allInputLocked: false };

    private static string ScriptPath(string script) =>
        Path.Combine(Path.GetDirectoryName(GameWorld.ShippedContent)!, "scripts", "input", script + ".json");

    // Plays the entry from the main menu by keys and the level's route on conditions, and writes the keys it pressed.
    private static void Record(string path, string entry, string scene)
    {
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, Seed = ScriptSeed });
        var keys = new PlaythroughRecorder(world);
        GameStartup.Boot(world);
        Choose(keys, MenuSet.MainSet, "Challenges");
        Choose(keys, MenuSet.ChallengeLevels, entry);
        keys.Until(() => world.Find("/" + scene) is not null && Player.player is { } p && p.contactAwareBody!.IsGrounded() && !p.buttons!.blocked, 600, "the challenge's player stands in " + scene);
        ChallengeRoutes.Play(keys, scene);
        keys.Until(() => world.Find("/" + scene) is null && ListShown(world), MaxFrames, "the level won and the list shown again");
        keys.UpAll();

        // A last key on the list, so that a run of the script's length plays it to the list with the time shown.
        keys.Run(60);
        keys.Tap(KeyCodes.DownArrow);
        keys.Run(30);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        File.WriteAllText(path, keys.ToJson());
    }

    // Moves the menu's selection down to the entry by the arrow key and chooses it with Return.
    private static void Choose(PlaythroughRecorder keys, MenuSet set, string entry)
    {
        var world = keys.World;
        QuorlGUIManager? menu = null;
        keys.Until(() => (menu = world.Find(GameWorld.MainMenuManager)?.Get<QuorlGUIManager>()) is { allInputLocked: false } m && m.activeButtonSet == set, 600, "the menu's " + set);
        keys.Run(10);
        for (var i = 0; i < 12 && menu!.currentlySelectedButton?.Entity.Name != entry; i++)
        {
            keys.Tap(KeyCodes.DownArrow);
            keys.Run(7);
        }

        Assert.Equal(entry, menu!.currentlySelectedButton?.Entity.Name);
        keys.Tap(KeyCodes.Return);
    }
}
