/*
 * Drives the static SavedGame through its public calls and checks what reaches a slot's two
 * stores, the save file and the preference copy. A typical test starts a slot with NewGame or
 * plants text built by Text, changes the game, then compares the stores or the state that a load
 * hands to its callback. The Load helpers turn those callbacks into return values, which works
 * only because the callback runs before the load returns. SaveWorld supplies the world, files and
 * log, and its Restart drops the game held in memory, so a later load shows what was stored.
 */
using System;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Game.Tests.Framework;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class SavedGameTests : IDisposable
{
    /// <summary>
    /// Pins field order, number format and line ends. Fields end in @, so that character cannot
    /// occur inside a value, and scenesOnMap has only flag 0 set, the one that detecting "101Home"
    /// sets.
    /// </summary>
    private const string FirstCheckpointText =
        "*****@\r\nformatVersion { 1.13@\r\nglove { False@\r\nblink { False@\r\nsuit { False@\r\nstaff { False@\r\n" +
        "defeatedBosses { 0@\r\nopenBarriers { 0@\r\norbsFound { @\r\nsceneIndex { 0@\r\ncheckpointIndex { 0@\r\n" +
        "timeMultiplier { 1@\r\nblockedAmbiences @\r\nscenesOnMap { AQ==@\r\nsecretSceneExtensionsOnMap { @\r\n" +
        "gameComplete { False@\r\ngameTime { 12.5@\r\n*****";

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so none of them inherits
    /// another's files or preferences.
    /// </summary>
    private readonly SaveWorld saves = new();

    public void Dispose() => saves.Dispose();

    [Fact]
    public void New_game_at_its_first_checkpoint_has_the_documented_text_and_reads_back_the_same()
    {
        SavedGame.NewGame(1);
        SavedGame.SetSceneDetected("101Home", true);
        SavedGame.AddToGameTime(12.5);
        SavedGame.SaveCheckpoint("101Home", 0);

        Assert.Equal(FirstCheckpointText, Ovec.ToText(SavedGame.Current!));
        // The file carries one more line break than ToText gives, while the preference copy is the
        // bare text.
        Assert.Equal(FirstCheckpointText + "\r\n", saves.Read(Ovec.FileName(1)));
        Assert.Equal(FirstCheckpointText, saves.World.Preferences.GetString(Ovec.PreferenceKey(1)));
        Assert.Equal(FirstCheckpointText, Ovec.ToText(Ovec.RawSaveToSave(FirstCheckpointText, null, 1)!));
    }

    [Fact]
    public void A_challenge_run_reads_a_fresh_game_writes_no_store_and_hands_the_game_in_use_back()
    {
        SavedGame.NewGame(1);
        SavedGame.AddToGameTime(12.5);
        SavedGame.SaveBossDefeat(Boss.Fernus);
        var (file, copy) = (saves.Read(Ovec.FileName(1)), saves.World.Preferences.GetString(Ovec.PreferenceKey(1)));
        // These 3 seconds stay in memory, since the stores are compared below with the copies
        // taken before them. The final 15.5 (12.5 + 3) therefore shows that EndChallenge returns
        // the game in use; a reread of the stores would give 12.5.
        SavedGame.AddToGameTime(3);

        SavedGame.BeginChallenge();
        Assert.Equal(Boss.None, Load().defeatedBosses);
        SavedGame.SaveBossDefeat(Boss.Ruvovura);
        SavedGame.SaveOrbFound(Orb.BarbariansRaiding);
        SavedGame.SaveCheckpoint("101Home", 2);
        // A second begin without an end must give a fresh game again and still keep the story
        // game, not the first challenge, for EndChallenge.
        SavedGame.BeginChallenge();
        Assert.Equal(Boss.None, Load().defeatedBosses);
        SavedGame.EndChallenge();

        Assert.Equal((file, copy), (saves.Read(Ovec.FileName(1)), saves.World.Preferences.GetString(Ovec.PreferenceKey(1))));
        var story = Load();
        Assert.Equal((Boss.Fernus, 15.5, 0), (story.defeatedBosses, story.gameTime, story.orbsFound.NumTrue));
    }

    /// <summary>
    /// The checkpoint index marks the source: 1 is the cloud copy, 2 the file. At 30 against 30
    /// seconds the tie goes to the cloud; at 50 against 30 the file wins.
    /// </summary>
    [Theory]
    [InlineData(30.0, "cloud")]
    [InlineData(50.0, "file")]
    public void Cloud_copy_wins_unless_the_file_has_strictly_more_play_time(double fileTime, string winner)
    {
        var hub = saves.World.CreateEntity("Hub").Add<CloudHubForTests>();
        hub.Texts[1] = Text(game => (game.gameTime, game.checkpointIndex) = (30, 1));
        saves.Write(Ovec.FileName(1), Text(game => (game.gameTime, game.checkpointIndex) = (fileTime, 2)));

        var delivered = Load(1);

        Assert.Equal(winner == "cloud" ? 1 : 2, delivered.checkpointIndex);
        Assert.True(delivered.existsOnDisk);
    }

    [Fact]
    public void Slot_held_only_by_its_preference_delivers_that_game_and_creates_no_file()
    {
        saves.World.Preferences.SetString(Ovec.PreferenceKey(2), Text(game => game.staff = true));

        var delivered = Load(2);

        Assert.True(delivered.staff);
        Assert.Null(saves.Read(Ovec.FileName(2)));
    }

    [Fact]
    public void Empty_slot_loads_a_fresh_game_and_callbacks_run_inside_the_load()
    {
        var called = false;
        SavedGame.Load(3, state =>
        {
            called = true;
            // An unplayed game has time -1, not 0. This must not enter the sum: a new game given
            // 12.5 seconds is stored as 12.5, not 11.5.
            Assert.Equal((0, 0, 1, -1.0, false), (state.sceneIndex, state.checkpointIndex, state.timeMultiplier, state.gameTime, state.existsOnDisk));
        });

        Assert.True(called);
        Assert.Equal(3, SavedGame.lastSaveSlotUsed);
    }

    [Fact]
    public void Changes_before_a_slot_is_chosen_write_nothing_and_a_game_exists_on_disk_only_once_stored()
    {
        // With no slot chosen the change lives only in Current. The last assertion checks that it
        // does not end up in slot 1 later, once slot 2 is in use.
        SavedGame.SetSceneDetected("101Home", true);
        Assert.Null(saves.Read(Ovec.FileName(1)));
        Assert.True(SavedGame.Current!.scenesOnMap[0]);

        SavedGame.NewGame(2, 3);
        Assert.False(LoadPassively(2).existsOnDisk);
        Assert.Equal(3, LoadPassively(2).timeMultiplier);
        SavedGame.SaveCheckpoint("101Home", 1);
        Assert.True(LoadPassively(2).existsOnDisk);
        Assert.Null(saves.Read(Ovec.FileName(1)));
    }

    [Fact]
    public void Loading_a_slot_reports_its_found_scrolls_again_in_ascending_order()
    {
        saves.World.CreateEntity("Hub").Add<SocialManager>();
        // Flag 7 is set before flag 1, so the expected order, 1 and then 7, comes from the index
        // and not from the order of setting.
        saves.Write(Ovec.FileName(1), Text(game => (game.orbsFound[7], game.orbsFound[1]) = (true, true)));

        Load(1);

        Assert.Equal(
            ["GameServices.ReportAchievement Raiding Barbarians 100", "GameServices.ReportAchievement King's Grudge 100"],
            saves.World.Platform.Calls.Where(call => call.StartsWith("GameServices.ReportAchievement", StringComparison.Ordinal)));
    }

    [Fact]
    public void Progress_counts_at_most_15_scrolls_with_abilities_and_bosses()
    {
        SavedGame.NewGame(1);
        for (var i = 0; i < 20; i++)
        {
            SavedGame.SaveOrbFound((Orb)i);
        }

        // 37.5 over 15 counted scrolls is 2.5 each. Without the cap, 20 scrolls would give 50, and
        // the abilities and bosses, worth the other 62.5, would push the total to 112.5.
        Assert.Equal(37.5f, EventSystem.LastProgress);

        var player = TestPlayer.Create(saves.World, default);
        (player.haveGlove, player.haveBlink, player.haveSuit, player.haveStaff) = (true, true, true, true);
        SavedGame.SaveGear(player);
        SavedGame.SaveBossDefeat(Boss.Fernus | Boss.Ruvovura | Boss.Didurez | Boss.KelmeriksOrb | Boss.King);
        Assert.Equal(100f, EventSystem.LastProgress);

        SavedGame.SaveEndGame();
        Assert.True(LoadPassively(1) is { glove: true, staff: true, gameComplete: true, sceneIndex: 0 });
        // Full progress does not imply all scrolls: 20 are found here, enough for the cap but not
        // for HasAllScrolls.
        Assert.False(SavedGame.HasAllScrolls());
    }

    [Fact]
    public void Ambiences_are_listed_once_and_names_the_text_cannot_hold_are_refused()
    {
        SavedGame.NewGame(1);
        SavedGame.SetAmbienceBlocked("staff room", true);
        SavedGame.SetAmbienceBlocked("staff room", true);
        SavedGame.SetAmbienceBlocked("a@b", true);
        SavedGame.SetAmbienceBlocked(" padded", true);
        SavedGame.SetAmbienceBlocked("lone \uD800 surrogate", true);

        Assert.Equal(["staff room"], LoadPassively(1).blockedAmbiences);
        // One error for each refused name: the @, the leading space and the lone surrogate. The
        // repeated "staff room" is dropped without an error.
        Assert.Equal(3, saves.Log.At(LogLevel.Error).Count);
        Assert.DoesNotContain('\uFFFD', saves.Read(Ovec.FileName(1))!);
        saves.Restart();
        Assert.Equal(["staff room"], Load(1).blockedAmbiences);
    }

    [Fact]
    public void Play_time_sums_ten_hours_of_frames_closely_and_ignores_bad_amounts()
    {
        SavedGame.NewGame(1);
        // 2,160,000 frames of 1/60 s make 36,000 s. The sum needs double precision: near 32,768 a
        // float moves in steps of 1/256 s, so each frame would add 0.015625 instead of 0.016667.
        for (var i = 0; i < 10 * 3600 * 60; i++)
        {
            SavedGame.AddToGameTime(1.0 / 60);
        }

        SavedGame.AddToGameTime(double.NaN);
        SavedGame.AddToGameTime(-5);
        // The range also covers the bad amounts: NaN would make the sum NaN, and -5 would take it
        // to about 35,995.
        Assert.InRange(SavedGame.GetGameTime(), 35_999.5, 36_000.5);
    }

    [Fact]
    public void Snapshots_are_copies_the_game_does_not_share()
    {
        SavedGame.NewGame(1);
        var state = LoadPassively(1);
        state.orbsFound[3] = true;

        Assert.False(SavedGame.Current!.orbsFound[3]);
    }

    /// <summary>
    /// Builds stored text from a separate instance, leaving the game in use alone. SetDefaults
    /// comes first so that it cannot undo the change.
    /// </summary>
    private static string Text(Action<SavedGame> change)
    {
        var game = new SavedGame();
        game.SetDefaults();
        change(game);
        return Ovec.ToText(game);
    }

    private static SavedGameState Load(int slot)
    {
        SavedGameState? delivered = null;
        SavedGame.Load(slot, state => delivered = state);
        return delivered!;
    }

    // The game in use, as the levels read it.
    private static SavedGameState Load()
    {
        SavedGameState? delivered = null;
        SavedGame.Load(state => delivered = state);
        return delivered!;
    }

    private static SavedGameState LoadPassively(int slot)
    {
        SavedGameState? delivered = null;
        SavedGame.LoadPassively(slot, state => delivered = state);
        return delivered!;
    }
}
