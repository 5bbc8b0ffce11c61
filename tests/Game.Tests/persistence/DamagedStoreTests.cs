/*
 * Checks how saved games, settings and level times come back when one or both of their stored
 * copies, a file in the data folder and a text in the preferences, are damaged, unreadable or held
 * by another program. xUnit makes a new instance per test, so each runs against its own SaveWorld.
 * A typical test plants the stores, loads through the static entry points, compares values and
 * warnings, then saves and checks that the stored text reads Clean and the damaged one lies beside
 * it under a ".damaged-N" name. Text, SettingsText and LevelTimes build well-formed texts, and the
 * tests damage them by cutting or replacing fragments.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

/// <summary>A fact that needs file leases, skipped where they cannot be taken.</summary>
public sealed class LeaseFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs a test whose Skip is null and skips it for any other value, showing that text as
    /// the reason.
    /// </summary>
    public LeaseFactAttribute() => Skip = FileLease.SkipReason;
}

/// <summary>Damaged stores in a decimal-comma culture: what is delivered and logged, and what one write leaves behind.</summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// Intact usually goes into the preference and Stored into the file. They differ in item,
    /// checkpoint and time, so a loaded checkpoint of 1 points to Intact and 2 to Stored.
    /// </summary>
    private static readonly string Intact = Text(game => (game.glove, game.checkpointIndex, game.gameTime) = (true, 1, 30));
    private static readonly string Stored = Text(game => (game.staff, game.checkpointIndex, game.gameTime) = (true, 2, 50));
    /// <summary>
    /// The volume plays the part the checkpoint has in the saved games: 70 marks the preference's
    /// copy, 40 the file's, and neither equals the default of 100.
    /// </summary>
    private static readonly string IntactSettings = SettingsText(70);
    private static readonly string StoredSettings = SettingsText(40);

    /// <summary>
    /// Field initialisers run before the constructor body, so this world is set up under the former
    /// culture and the test body then runs under de-DE.
    /// </summary>
    private readonly SaveWorld saves = new();
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// German text uses a comma for decimals and a point for grouping, so "12.5" parsed by the
    /// current culture would give 125. Reading or writing that forgets the invariant culture
    /// therefore shows up as wrong values here.
    /// </summary>
    public DamagedStoreTests() => CultureInfo.CurrentCulture = new CultureInfo("de-DE");

    /// <summary>
    /// xUnit calls this after a failing test too, so the German culture does not leak into other
    /// tests on the same thread.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        saves.Dispose();
    }

    /// <summary>
    /// The columns are the row's name, the file's text, whether the file is used rather than the
    /// preference, and a fragment of the expected warning, where an empty one means no warning. The
    /// fragments replaced must match what Ovec.ToText writes: Replace returns the text unchanged
    /// when it finds nothing, and the row would then test an undamaged file. The first row, for
    /// instance, ends in "sceneInd". The deleted entry is cut out together with the mark before it,
    /// so its own closing mark ends the entry ahead of it and nothing but checkpointIndex is gone.
    /// </summary>
    public static TheoryData<string, string, bool, string> SaveRows => new()
    {
        { "cut mid-entry", Stored[..(Stored.IndexOf("sceneIndex", StringComparison.Ordinal) + 8)], false, "data was corrupted" },
        { "cut after an entry mark", Stored[..(Stored.IndexOf('@', 100) + 1)], false, "data was corrupted" },
        { "cut before the last mark", Stored[..^5], false, "data was corrupted" },
        { "entry deleted", Stored.Replace("@\r\ncheckpointIndex { 2", string.Empty, StringComparison.Ordinal), false, "has no entry checkpointIndex" },
        { "line feeds only", Stored.Replace("\r\n", "\n", StringComparison.Ordinal), true, string.Empty },
        { "byte-order mark", "\uFEFF" + Stored, true, string.Empty },
        { "ambience named like a key", Stored.Replace("blockedAmbiences ", "blockedAmbiences { staff room", StringComparison.Ordinal), true, string.Empty },
        { "decimal comma", Stored.Replace("gameTime { 50", "gameTime { 12,5", StringComparison.Ordinal), false, "data was corrupted" },
        { "not a number", Stored.Replace("gameTime { 50", "gameTime { NaN", StringComparison.Ordinal), false, "data was corrupted" },
        { "scene below the register", Stored.Replace("sceneIndex { 0", "sceneIndex { -1", StringComparison.Ordinal), false, "scene index -1" },
        { "scene beyond the register", Stored.Replace("sceneIndex { 0", "sceneIndex { 9999", StringComparison.Ordinal), false, "scene index 9999" },
        { "negative checkpoint", Stored.Replace("checkpointIndex { 2", "checkpointIndex { -3", StringComparison.Ordinal), false, "checkpoint -3" },
        { "multiplier 0", Stored.Replace("timeMultiplier { 1", "timeMultiplier { 0", StringComparison.Ordinal), false, "time multiplier 0" },
        { "bad bosses", Stored.Replace("defeatedBosses { 0", "defeatedBosses { many", StringComparison.Ordinal), false, "bad defeatedBosses" },
        { "empty", string.Empty, false, "it is empty" },
        { "one byte", "*", false, "data was corrupted" },
        { "checkpoint beyond any scene", Stored.Replace("checkpointIndex { 2", "checkpointIndex { 2147483647", StringComparison.Ordinal), false, "checkpoint 2147483647" },
        { "negative play time", Stored.Replace("gameTime { 50", "gameTime { -5", StringComparison.Ordinal), false, "play time" },
        { "play time above the float range", Stored.Replace("gameTime { 50", "gameTime { 3.5e38", StringComparison.Ordinal), false, "play time" },
        { "forged log line", Stored.Replace("gameTime { 50", "gameTime { 50\n9999 error Storage: forged", StringComparison.Ordinal), false, "data was corrupted" },
    };

    /// <summary>
    /// The preference is good in each row, so a file that does not read cleanly must lose to it as
    /// a whole, even where it could have been repaired. The save that follows must leave both
    /// copies clean.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveRows))]
    public void Damaged_save_file_beside_an_intact_preference(string row, string file, bool fileWins, string logged)
    {
        saves.Write(Ovec.FileName(1), file);
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), Intact);

        // The assertions use the state straight after this call, so the callback has to run before
        // Load returns; otherwise state is still null.
        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);

        // The row's name is passed as the failure message, to tell which kind of damage broke.
        Assert.True(state!.existsOnDisk, row);
        Assert.Equal(fileWins ? 2 : 1, state.checkpointIndex);
        // The staff is set in Stored alone, so together with the checkpoint this shows that the
        // game comes from one copy and is not mixed from two.
        Assert.Equal(fileWins, state.staff);
        if (row.StartsWith("ambience", StringComparison.Ordinal))
        {
            // The value begins with the word "staff", which is also a key. It must come back whole
            // as a list item and not be taken for the entry of that name.
            Assert.Equal(["staff room"], state.blockedAmbiences);
        }

        AssertLogged(logged);

        // Announced before the save, since it is the save that moves a damaged text aside and
        // warns about it.
        saves.Expect("did not read cleanly; kept aside");
        SavedGame.SaveCheckpoint("101Home", 0);
        AssertCleanAfterWrite(Ovec.FileName(1), file, text => Ovec.Read(text, null).Quality);
        // One save writes both copies, so the preference is checked as well as the file.
        Assert.Equal(StoredTextQuality.Clean, Ovec.Read(saves.World.Preferences.GetString(Ovec.PreferenceKey(1)), null).Quality);
    }

    /// <summary>
    /// No preference is set here, so the damaged file is the one source and its repairs must be
    /// used. Scene 9999 falls back to scene 0 and takes the checkpoint to 0 with it, checkpoint -3
    /// becomes 0, and multiplier 7 becomes 1 while checkpoint 2 stays.
    /// </summary>
    [Theory]
    [InlineData("sceneIndex { 0", "sceneIndex { 9999", 0, 0, 1)]
    [InlineData("checkpointIndex { 2", "checkpointIndex { -3", 0, 0, 1)]
    [InlineData("timeMultiplier { 1", "timeMultiplier { 7", 0, 2, 1)]
    public void Lone_repaired_copy_is_used_with_its_repairs(string entry, string damaged, int scene, int checkpoint, int multiplier)
    {
        saves.Write(Ovec.FileName(1), Stored.Replace(entry, damaged, StringComparison.Ordinal));

        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);

        // The staff must survive in each row: a repair changes the entry at fault and what depends
        // on it, not the rest of the game.
        Assert.Equal((scene, checkpoint, multiplier, true), (state!.sceneIndex, state.checkpointIndex, state.timeMultiplier, state.staff));
        Assert.Single(saves.Log.At(LogLevel.Warning));
        // Inside the lambda, entry is a log entry and hides the test's parameter of the same name.
        Assert.Contains(saves.Log.At(LogLevel.Info), entry => entry.Message.Contains("repaired copy", StringComparison.Ordinal));
    }

    /// <summary>
    /// A float ends near 3.4e38, so 3.5e38 lies just above it and 1e308 far above, though both are
    /// finite as doubles; -7 is below zero. Taken over unchecked, such a time would be saved again
    /// and be damage at the next load.
    /// </summary>
    [Theory]
    [InlineData("3.5e38")]
    [InlineData("1e308")]
    [InlineData("-7")]
    public void Lone_copy_with_play_time_out_of_range_is_saved_cleanly_again(string time)
    {
        saves.Write(Ovec.FileName(1), Stored.Replace("gameTime { 50", "gameTime { " + time, StringComparison.Ordinal));

        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);
        // The upper bound shuts out infinity, which is what a plain conversion of 1e308 to float
        // would give. NaN fails as well, because it sorts below 0.
        Assert.InRange(state!.gameTime, 0, float.MaxValue);
        Assert.Contains(saves.Log.At(LogLevel.Warning), entry => entry.Message.Contains("play time", StringComparison.Ordinal));

        saves.Expect("did not read cleanly; kept aside");
        SavedGame.SaveCheckpoint("101Home", 0);
        Assert.Equal(StoredTextQuality.Clean, Ovec.Read(saves.Read(Ovec.FileName(1))!, null).Quality);
    }

    /// <summary>
    /// Both copies lack the entry, so neither can supply the time for the other and the load has to
    /// fall back to 0.
    /// </summary>
    [Fact]
    public void A_game_stored_without_its_play_time_reads_as_time_0_and_is_saved_back_with_a_time_that_reads_cleanly()
    {
        // The pattern takes the mark that ends the entry before gameTime and leaves gameTime's
        // own, so the text stays well-formed with one entry fewer.
        var text = Stored.Replace("@\r\ngameTime { 50", string.Empty, StringComparison.Ordinal);
        saves.Write(Ovec.FileName(1), text);
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), text);

        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);
        Assert.Equal(0, state!.gameTime);
        Assert.Contains(saves.Log.At(LogLevel.Warning), entry => entry.Message.Contains("has no entry gameTime", StringComparison.Ordinal));

        saves.Expect("did not read cleanly; kept aside");
        SavedGame.SaveCheckpoint("101Home", 0);
        var (game, quality) = Ovec.Read(saves.Read(Ovec.FileName(1))!, null);
        Assert.Equal(StoredTextQuality.Clean, quality);
        // The exact time is left open and only its sign is checked; NaN would fail too, since its
        // comparisons are false.
        Assert.True(game!.gameTime >= 0);
    }

    /// <summary>
    /// Four Base64 characters carry three bytes, so 12 of them hold 9 bytes or 72 flags, more than
    /// the field has. The short row tests the limit closely, and the long ones show that the size
    /// of the damage does not reach the loaded game.
    /// </summary>
    [Theory]
    [InlineData("orbsFound", 1_000_000)]
    [InlineData("orbsFound", 12)]
    [InlineData("scenesOnMap", 1_000_000)]
    public void A_bit_set_longer_than_its_field_can_hold_is_damage_reported_and_cut_to_the_known_flags(string key, int characters)
    {
        // Valid Base64 throughout: 0xFF bytes, so every flag of the first bytes is set.
        var value = new string('/', characters);
        // The value goes in front of whatever the entry holds. The warning below expects exactly
        // the inserted number of characters, which works because a new game's entry is empty.
        var text = Stored.Replace(key + " { ", key + " { " + value, StringComparison.Ordinal);
        // Guards the test itself: had the key not been found, Replace would have returned the text
        // without the long value.
        Assert.Contains(value, text, StringComparison.Ordinal);
        saves.Write(Ovec.FileName(1), text);

        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);

        var bits = key == "orbsFound" ? state!.orbsFound : state!.scenesOnMap;
        var known = key == "orbsFound" ? SavedGame.OrbCount : SceneIndexRegister.AllScenes().Length;
        // The known flags must be set and none beyond them, since surplus bits would raise the
        // count above the known number.
        Assert.Equal(known, bits.NumTrue);
        // Adding 7 before dividing rounds up to whole bytes: 16 flags need 2 bytes and 17 need 3.
        Assert.Equal((known + 7) / 8, bits._data.Length);
        Assert.Contains(saves.Log.At(LogLevel.Warning), entry => entry.Message.Contains(
            "Saved game in " + Ovec.FileName(1) + " has a " + key + " of " + characters.ToString(CultureInfo.InvariantCulture) + " characters, longer than", StringComparison.Ordinal));

        saves.Expect("did not read cleanly; kept aside");
        SavedGame.SaveCheckpoint("101Home", 0);
        Assert.Equal(StoredTextQuality.Clean, Ovec.Read(saves.Read(Ovec.FileName(1))!, null).Quality);
        // The text kept aside is the complete one, up to a million characters, while the rewritten
        // slot is back to its usual size.
        Assert.Equal(text, saves.Read(Ovec.FileName(1) + ".damaged-0"));
        Assert.True(saves.Read(Ovec.FileName(1))!.Length < 1000);
    }

    /// <summary>
    /// The slot is read five times, three times passively and twice by Load. The file lacks an
    /// entry and can be repaired, the preference cannot be read, and each fault may be told just
    /// once over those reads.
    /// </summary>
    [Fact]
    public void A_damaged_slot_read_by_the_slot_plates_and_its_load_is_reported_once()
    {
        saves.Write(Ovec.FileName(1), Stored.Replace("@\r\ncheckpointIndex { 2", string.Empty, StringComparison.Ordinal));
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), "damaged");

        for (var i = 0; i < 3; i++)
        {
            SavedGame.LoadPassively(1, _ => { });
        }

        SavedGame.Load(1, _ => { });
        // Dropped between the two loads so that the second cannot be answered from a cached game
        // and has to meet the damage again.
        SavedGame.ClearCachedSaveGame();
        SavedGame.Load(1, _ => { });

        // One warning for each damaged copy; that the repaired one was used is told once, as information.
        var warnings = saves.Log.At(LogLevel.Warning).Select(entry => entry.Message).ToList();
        // The total is checked before the single messages, so an unexpected third warning fails
        // the test as well.
        Assert.Equal(2, warnings.Count);
        Assert.Single(warnings, message => message.Contains("has no entry checkpointIndex", StringComparison.Ordinal));
        Assert.Single(warnings, message => message.Contains("preference " + Ovec.PreferenceKey(1) + ", data was corrupted", StringComparison.Ordinal));
        Assert.Single(saves.Log.At(LogLevel.Info), entry => entry.Message.Contains("read from a repaired copy", StringComparison.Ordinal));
    }

    /// <summary>
    /// No time limit is asserted. A reader that searched the text anew for each of the 200,000
    /// names would show by a very long run.
    /// </summary>
    [Fact]
    public void Many_blocked_ambiences_read_back_in_one_pass()
    {
        // The numbers make the names distinct, so the comparison of the lists finds a lost,
        // doubled or misplaced one.
        var names = Enumerable.Range(0, 200_000).Select(i => "wind " + i.ToString(CultureInfo.InvariantCulture)).ToList();
        var text = Text(game => game.blockedAmbiences.AddRange(names));

        var (game, quality) = Ovec.Read(text, "a test");

        Assert.Equal(StoredTextQuality.Clean, quality);
        Assert.Equal(names, game!.blockedAmbiences);
    }

    /// <summary>
    /// None of these can be read as a store: some would block or never end, one is too large,
    /// others are folders or links. The test runs through all three stores and both phases, the
    /// load from the preferences and the save that has to put ordinary files in place.
    /// </summary>
    [Theory]
    [InlineData(SpecialFiles.Kind.Pipe)]
    [InlineData(SpecialFiles.Kind.Socket)]
    [InlineData(SpecialFiles.Kind.ZeroDevice)]
    [InlineData(SpecialFiles.Kind.Folder)]
    [InlineData(SpecialFiles.Kind.OverLimit)]
    [InlineData(SpecialFiles.Kind.DanglingLink)]
    [InlineData(SpecialFiles.Kind.LinkToFile)]
    public void Stored_files_that_are_not_read_are_moved_aside_and_the_preferences_decide(SpecialFiles.Kind kind)
    {
        // The size passed is the limit of the store in question; a slot has its own, apart from
        // the one shared by settings and level times.
        SpecialFiles.Plant(saves.File(OvecForSettings.FileName), kind, StoreWriting.SmallFileMaxBytes);
        SpecialFiles.Plant(saves.File(Ovec.FileName(1)), kind, StoreWriting.SlotFileMaxBytes);
        SpecialFiles.Plant(saves.File(OvecForLevelTimes.FileName), kind, StoreWriting.SmallFileMaxBytes);
        // Good copies with telling values (volume 70, checkpoint 1, first time 7.5), so the
        // results below prove that the preferences were used.
        saves.World.Preferences.SetString(OvecForSettings.SettingsKey, IntactSettings);
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), Intact);
        saves.World.Preferences.SetString(OvecForLevelTimes.PreferenceKey, LevelTimes(7.5f));
        saves.Expect("it was moved aside as");

        SettingsConfigState? settings = null;
        SettingsConfig.Load(loaded => settings = loaded);
        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);
        float[]? times = null;
        OvecForLevelTimes.GetLevelTimes(table => times = table);

        // Damage like any other, the other copy being used: one warning each, no error.
        Assert.Equal((70, 1, 7.5f), (settings!.volume, state!.checkpointIndex, times![0]));
        Assert.Empty(saves.Log.At(LogLevel.Error));
        Assert.Equal(3, saves.Log.At(LogLevel.Warning).Count);
        // Path.Exists also accepts folders, pipes and links whose target is gone, which
        // File.Exists does not do for all the kinds planted here.
        Assert.True(Path.Exists(saves.File(Ovec.FileName(1) + ".damaged-0")));
        Assert.True(Path.Exists(saves.File(OvecForSettings.FileName + ".damaged-0")));
        Assert.True(Path.Exists(saves.File(OvecForLevelTimes.FileName + ".damaged-0")));
        // Saving must find the names free. Reading the files back as clean text shows that
        // ordinary files now stand where the planted ones were.
        SettingsConfig.SaveCurrentSetup();
        SavedGame.SaveCheckpoint("101Home", 0);
        Assert.Equal(StoredTextQuality.Clean, OvecForSettings.Read(saves.Read(OvecForSettings.FileName)!, null).Quality);
        Assert.Equal(StoredTextQuality.Clean, Ovec.Read(saves.Read(Ovec.FileName(1))!, null).Quality);
        Assert.NotNull(OvecForLevelTimes.ReadClean(saves.Read(OvecForLevelTimes.FileName)!));
        Assert.Empty(saves.Log.At(LogLevel.Error));
        if (kind == SpecialFiles.Kind.LinkToFile)
        {
            // The link itself was moved, and the save did not write through it, so the file it
            // pointed to keeps its content.
            Assert.Equal("kept", saves.Read(Ovec.FileName(1) + ".target"));
        }

        if (kind == SpecialFiles.Kind.Folder)
        {
            // A folder is moved with what it contains; nothing inside may be deleted.
            Assert.Equal("kept", saves.Read(Ovec.FileName(1) + ".damaged-0/inner/kept.txt"));
        }
    }

    /// <summary>
    /// The content is good and only the reading fails, so the file must be kept whole for the
    /// player and not be overwritten by the defaults the game goes on with.
    /// </summary>
    [Theory]
    [InlineData("saved game")]
    [InlineData("settings")]
    [InlineData("level times")]
    public void A_stored_file_that_cannot_be_read_is_moved_aside_whole_at_its_first_read_with_one_warning_and_never_written_over(string store)
    {
        // The pairs name each store's file and a good text for it; whatever is not a saved game or
        // settings counts as level times, as in ReadStore.
        var (name, text) = store switch
        {
            "saved game" => (Ovec.FileName(1), Stored),
            "settings" => (OvecForSettings.FileName, StoredSettings),
            _ => (OvecForLevelTimes.FileName, LevelTimes(12.5f)),
        };
        saves.Write(name, text);
        saves.Expect("it was moved aside as");

        // The slot plates read a slot again and again before its load; the settings and times are read at each start.
        using (StorageFaults.FailReads(saves.World.Storage, 13, name))
        {
            for (var i = 0; i < 3; i++)
            {
                ReadStore(store);
                // Runs for each store but matters for the level times: without it the later rounds
                // could be answered from the table already in memory.
                OvecForLevelTimes.Clear();
            }
        }

        // The whole message is compared, so the reason, the file and its new name must all be
        // right. Error 13 appears in it as the permission text.
        Assert.Equal(
            "Stored file " + name + " is not read (Permission denied (injected)); it was moved aside as " + name + ".damaged-0",
            Assert.Single(saves.Log.At(LogLevel.Warning)).Message);
        Assert.Empty(saves.Log.At(LogLevel.Error));
        // The reads work again from here on. These calls write the stores, among them the one
        // whose file was moved aside.
        SettingsConfig.SaveCurrentSetup();
        SavedGame.NewGame(1);
        OvecForLevelTimes.NewLevelTime(3, 40);
        // The aside text must be unchanged after those writes, and the file under the store's own
        // name must be a different one.
        Assert.Equal(text, saves.Read(name + ".damaged-0"));
        Assert.NotEqual(text, saves.Read(name));
        Assert.Single(saves.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The first world holds the data folder, so the second may not move anything in it. It can do
    /// no more than warn once and leave the file alone.
    /// </summary>
    [Fact]
    public void A_stored_file_that_cannot_be_read_in_a_folder_another_instance_holds_is_told_once_and_left_as_it_is()
    {
        saves.Write(Ovec.FileName(1), Stored);
        var log = new LogCapture();
        // The static calls below act on this second world, which is why their messages are looked
        // for in log and not in saves.Log.
        using var second = TestWorld.Checked(
            new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = saves.Folder }, "in use by another running instance", "it is left as it is");
        using (StorageFaults.FailReads(second.Storage, 5, Ovec.FileName(1)))
        {
            for (var i = 0; i < 3; i++)
            {
                SavedGame.LoadPassively(1, _ => { });
            }
        }

        Assert.Single(log.At(LogLevel.Warning), entry => entry.Message == "Stored file " + Ovec.FileName(1) + " is not read (Input/output error (injected)); it is left as it is");
        Assert.Empty(log.At(LogLevel.Error));
        Assert.Equal(Stored, saves.Read(Ovec.FileName(1)));
    }

    /// <summary>
    /// The first read finds a good file, so what the load learned about the slot is out of date
    /// when the save comes. The save has to look at the path again.
    /// </summary>
    [Fact]
    public void A_link_planted_at_a_slot_after_its_first_read_is_kept_aside_by_the_next_save_with_one_warning()
    {
        var file = saves.File(Ovec.FileName(1));
        saves.Write(Ovec.FileName(1), Stored);
        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);
        Assert.Equal(2, state!.checkpointIndex);

        File.Delete(file);
        // The target does not exist. A write that followed the link would create it, which the
        // last file check of this test would notice.
        File.CreateSymbolicLink(file, file + ".nowhere");
        saves.Expect("it was moved aside as");
        SavedGame.SaveCheckpoint("101Home", 3);

        // The link was renamed as a link, its target text unchanged, while the slot itself has no
        // LinkTarget any more and is therefore an ordinary file.
        Assert.Equal(file + ".nowhere", new FileInfo(file + ".damaged-0").LinkTarget);
        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal(3, Ovec.Read(saves.Read(Ovec.FileName(1))!, null).Game!.checkpointIndex);
        Assert.False(File.Exists(file + ".nowhere"));
        var warning = Assert.Single(saves.Log.At(LogLevel.Warning));
        Assert.StartsWith("Stored file " + Ovec.FileName(1) + " is not read (it is a link to ", warning.Message, StringComparison.Ordinal);
        Assert.Empty(saves.Log.At(LogLevel.Error));
    }

    /// <summary>
    /// A short hold by another program is not damage: the read waits, tries again and succeeds,
    /// without a warning or a file moved aside.
    /// </summary>
    [LeaseFact]
    public void A_slot_and_preferences_another_program_holds_a_moment_are_read_once_it_lets_go_and_nothing_is_moved_aside()
    {
        saves.Write(Ovec.FileName(1), Stored);
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), Stored);
        // The leases are taken after the restart, so the new world meets them when it opens the
        // files and not while the old one is closing.
        saves.Restart();
        using var slot = FileLease.Take(saves.File(Ovec.FileName(1)), letGoWhenAsked: true);
        using var prefs = FileLease.Take(saves.File(PreferenceStore.FileName), letGoWhenAsked: true);
        // The callback stands in for the pause between two tries and waits until the lease is
        // really gone, so the test does not depend on timing.
        using var waits = StorageFaults.PauseBeforeRetry(saves.World.Storage, _ => Assert.True(FileLease.WaitUntilTheAskedLetGo()));

        SavedGameState? state = null;
        SavedGame.Load(1, loaded => state = loaded);
        SavedGame.SaveCheckpoint("101Home", 3);

        // Both holders must have been asked. Otherwise a file was never opened under its lease and
        // the test would prove nothing about it.
        Assert.True(slot.LetGo && prefs.LetGo);
        Assert.Equal(2, state!.checkpointIndex);
        Assert.DoesNotContain(saves.Log.Entries, entry => entry.Level >= LogLevel.Warning);
        Assert.Empty(Directory.GetFileSystemEntries(saves.Folder, "*.damaged-*"));
        Assert.Empty(Directory.GetFileSystemEntries(saves.Folder, "*.corrupt-*"));
        Assert.Equal(3, Ovec.Read(saves.Read(Ovec.FileName(1))!, null).Game!.checkpointIndex);
    }

    /// <summary>
    /// Here the holder does not give way. The slot then counts as unwritable for the rest of the
    /// run, and the game goes on from the preference.
    /// </summary>
    [LeaseFact]
    public void A_slot_another_program_holds_on_to_stays_as_it_is_and_unwritten_for_the_run_told_once()
    {
        saves.Write(Ovec.FileName(1), Stored);
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), Intact);
        // An empty callback makes the retries follow each other without a pause, since waiting
        // would not free the file.
        using var waits = StorageFaults.PauseBeforeRetry(saves.World.Storage, _ => { });
        saves.Expect("is held by another program");
        using (FileLease.Take(saves.File(Ovec.FileName(1)), letGoWhenAsked: false))
        {
            for (var i = 0; i < 3; i++)
            {
                SavedGame.LoadPassively(1, _ => { });
            }

            SavedGameState? state = null;
            SavedGame.Load(1, loaded => state = loaded);
            Assert.Equal(1, state!.checkpointIndex);
            // A save while the file is held; the next one comes after the lease has ended, and
            // neither may write.
            SavedGame.SaveCheckpoint("101Home", 3);
        }

        SavedGame.SaveCheckpoint("101Home", 4);

        // Both copies keep their old text, even though the lease was gone at the second save. The
        // preference is left alone together with the file, so the two do not drift apart.
        Assert.Equal(Stored, saves.Read(Ovec.FileName(1)));
        Assert.Equal(Intact, saves.World.Preferences.GetString(Ovec.PreferenceKey(1)));
        Assert.Empty(Directory.GetFileSystemEntries(saves.Folder, "*.damaged-*"));
        Assert.Single(saves.Log.At(LogLevel.Warning));
        Assert.Empty(saves.Log.At(LogLevel.Error));
        // The player is told as well, since progress made in this run is not being stored.
        Assert.Equal(ProgressNotice.Lead + "another program is holding a stored file", ProgressNotice.Text);
    }

    /// <summary>
    /// Decoding replaces invalid bytes, so a copy written from the decoded text would differ from
    /// the file. The aside copy must therefore be made from the bytes.
    /// </summary>
    [Fact]
    public void Invalid_utf8_is_damage_and_its_bytes_are_kept_aside_as_they_were()
    {
        // The index just behind the key and its blank, where a value would begin.
        var at = Stored.IndexOf("blockedAmbiences ", StringComparison.Ordinal) + "blockedAmbiences ".Length;
        // 0xC3 opens a two-byte UTF-8 sequence and must be followed by a byte from 0x80 to 0xBF.
        // 0x28 is not in that range, so the text is invalid from here on, while the parts around
        // it stay good.
        byte[] bytes = [.. Encoding.UTF8.GetBytes(Stored[..at]), 0x7B, 0x20, 0xC3, 0x28, .. Encoding.UTF8.GetBytes(Stored[at..])];
        // Written as bytes because no string could carry the broken sequence to the file
        // unchanged.
        File.WriteAllBytes(saves.File(Ovec.FileName(1)), bytes);
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), Intact);

        // The slot plates read the slot, then its load: the bytes are named once.
        SavedGameState? state = null;
        for (var i = 0; i < 3; i++)
        {
            SavedGame.LoadPassively(1, _ => { });
        }

        SavedGame.Load(1, loaded => state = loaded);

        Assert.Equal(1, state!.checkpointIndex);
        Assert.Single(saves.Log.At(LogLevel.Warning), entry => entry.Message.Contains("not valid UTF-8", StringComparison.Ordinal));
        saves.Expect("did not read cleanly; kept aside");
        SavedGame.SaveCheckpoint("101Home", 0);
        Assert.Equal(bytes, File.ReadAllBytes(saves.File(Ovec.FileName(1) + ".damaged-0")));
    }

    /// <summary>
    /// One store holds the repairable text and the other is empty, so each row tests the aside copy
    /// of one store. A preference is kept aside as a file too, named after its key.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("preference")]
    public void A_damaged_text_is_kept_aside_past_a_folder_at_its_first_name_and_every_save_is_written(string store)
    {
        var damaged = Stored.Replace("@\r\ncheckpointIndex { 2", string.Empty, StringComparison.Ordinal);
        var name = store == "file" ? Ovec.FileName(1) : Ovec.PreferenceKey(1);
        if (store == "file")
        {
            saves.Write(name, damaged);
        }
        else
        {
            saves.World.Preferences.SetString(name, damaged);
        }

        // Takes the name that would be tried first. The text must then go to ".damaged-1", and the
        // folder must not stop the save.
        Directory.CreateDirectory(saves.File(name + ".damaged-0"));

        saves.Expect("has no entry checkpointIndex");
        SavedGame.Load(1, _ => { });
        // Three saves in a row: the name in the way may not hold up the first one or a later one,
        // so the last checkpoint, 3, has to be stored.
        for (var checkpoint = 1; checkpoint <= 3; checkpoint++)
        {
            SavedGame.SaveCheckpoint("101Home", checkpoint);
        }

        Assert.Empty(saves.Log.At(LogLevel.Error));
        Assert.Equal(damaged, saves.Read(name + ".damaged-1"));
        var stored = store == "file" ? saves.Read(name)! : saves.World.Preferences.GetString(name);
        Assert.Equal((StoredTextQuality.Clean, 3), (Ovec.Read(stored, null).Quality, Ovec.Read(stored, null).Game!.checkpointIndex));
    }

    /// <summary>
    /// The cut leaves 20 characters, and the third row is over the limit by its filler alone. The
    /// corrupt row relies on ToText writing a point in 12.5; with a comma, Replace would find
    /// nothing and the text would stay good.
    /// </summary>
    public static TheoryData<string, string> LevelTimeRows => new()
    {
        { "cut", LevelTimes(12.5f)[..20] },
        { "corrupt", LevelTimes(12.5f).Replace("12.5", "twelve", StringComparison.Ordinal) },
        { "too large", "levelTimes " + new string('x', (int)StoreWriting.SmallFileMaxBytes + 1) },
        { "empty", string.Empty },
    };

    /// <summary>
    /// The reverse of the usual case: the file is good and the preference damaged. The load itself
    /// mends the preference, without a save.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelTimeRows))]
    public void A_damaged_level_times_preference_beside_a_good_file_is_named_in_one_warning_and_mended(string row, string preference)
    {
        var good = LevelTimes(7.5f);
        // The added line end must not count as damage. It also tells the copies apart, for the
        // mended preference is expected without it.
        saves.Write(OvecForLevelTimes.FileName, good + "\r\n");
        saves.World.Preferences.SetString(OvecForLevelTimes.PreferenceKey, preference);

        float[]? times = null;
        OvecForLevelTimes.GetLevelTimes(table => times = table);

        Assert.Equal(7.5f, times![0]);
        var warning = Assert.Single(saves.Log.At(LogLevel.Warning));
        Assert.Contains("preference " + OvecForLevelTimes.PreferenceKey, warning.Message, StringComparison.Ordinal);
        Assert.Empty(saves.Log.At(LogLevel.Error));
        Assert.Equal(good, saves.World.Preferences.GetString(OvecForLevelTimes.PreferenceKey));
        // An empty text leaves nothing worth keeping, so no aside file is made and Read gives
        // null.
        Assert.Equal(row == "empty" ? null : preference, saves.Read(OvecForLevelTimes.PreferenceKey + ".damaged-0"));

        // A new start reads the stores again. Its silence proves that the mended preference was
        // stored and not just held in memory.
        saves.Restart();
        OvecForLevelTimes.GetLevelTimes(table => times = table);
        Assert.Equal(7.5f, times![0]);
        Assert.DoesNotContain(saves.Log.Entries, entry => entry.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// The second instance may change its settings for its own run, but the files belong to the
    /// first and must stay as they were.
    /// </summary>
    [Fact]
    public void A_second_instance_on_the_data_folder_changes_no_store_and_logs_no_error()
    {
        SettingsConfig.SaveVolume(40);
        SettingsConfig.SaveCurrentSetup();
        // Taken before the second world starts, to be compared with the files after its two
        // changes.
        var file = saves.Read(OvecForSettings.FileName);
        var prefs = saves.Read(PreferenceStore.FileName);

        var log = new LogCapture();
        using var second = TestWorld.Checked(
            new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = saves.Folder }, "in use by another running instance");
        SettingsConfig.SaveVolume(90);
        SettingsConfig.SaveCustomLanguage("Swedish");

        SettingsConfigState? state = null;
        SettingsConfig.Load(loaded => state = loaded);
        // The change holds in memory, though nothing was written.
        Assert.Equal(90, state!.volume);
        Assert.Equal((file, prefs), (saves.Read(OvecForSettings.FileName), saves.Read(PreferenceStore.FileName)));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// The columns are the row's name, the file's text, the expected volume and floating pad, and a
    /// fragment of the warning. The volume is 70 where the preference steps in and the default 100
    /// where both copies are bad. In the last row the two short lines make 34 characters, which
    /// with 50,000 more gives the 50034 in the message.
    /// </summary>
    public static TheoryData<string, string, int, bool, string> SettingsRows => new()
    {
        { "cut inside the key codes", StoredSettings[..(StoredSettings.IndexOf("customControls", StringComparison.Ordinal) + 20)], 70, true, "could not be read" },
        { "volume not a number", StoredSettings.Replace("volume { 40", "volume { abc", StringComparison.Ordinal), 70, true, "unreadable volume \"abc\"" },
        { "volume out of range", StoredSettings.Replace("volume { 40", "volume { 250", StringComparison.Ordinal), 70, true, "volume 250" },
        { "unreadable with the floating pad off", "\u0001\u0002garbage", 70, false, "could not be read" },
        { "both copies bad", "volume { 40", 100, true, "could not be read" },
        { "empty", string.Empty, 70, true, "are empty" },
        { "forged log line and a long tail", "garbage\n9999 error Storage: forged" + new string('x', 50_000), 70, true, "50034 characters in all" },
    };

    /// <summary>
    /// An out-of-range volume could be repaired, yet the clean preference is preferred to the
    /// repaired file, as with saved games.
    /// </summary>
    [Theory]
    [MemberData(nameof(SettingsRows))]
    public void Damaged_settings_file_beside_the_preference(string row, string file, int volume, bool floatingPad, string logged)
    {
        saves.Write(OvecForSettings.FileName, file);
        var prefs = saves.World.Preferences;
        // The other bad copy is an entry without its closing mark, so no field can be taken from
        // it.
        prefs.SetString(OvecForSettings.SettingsKey, row == "both copies bad" ? "volume { 1" : IntactSettings);
        if (!floatingPad)
        {
            // The floating pad has a preference key of its own. Unreadable settings text must not
            // switch it back on, neither at the load nor at the save, which the last assertion
            // checks.
            prefs.SetInt(OvecForSettings.FloatingPadKey, 0);
        }

        SettingsConfigState? state = null;
        SettingsConfig.Load(loaded => state = loaded);

        Assert.Equal((volume, floatingPad), (state!.volume, state.floatingPad));
        AssertLogged(logged);

        saves.Expect("did not read cleanly; kept aside");
        SettingsConfig.SaveCurrentSetup();
        AssertCleanAfterWrite(OvecForSettings.FileName, file, text => OvecForSettings.Read(text, null).Quality);
        Assert.Equal(StoredTextQuality.Clean, OvecForSettings.Read(prefs.GetString(OvecForSettings.SettingsKey), null).Quality);
        Assert.Equal(floatingPad ? 1 : 0, prefs.GetInt(OvecForSettings.FloatingPadKey, 1));
    }

    /// <summary>
    /// The same damage is in both copies, so no copy can help out. The volume takes its default,
    /// and the fields around it must keep their stored values.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("1e39")]
    [InlineData("abc")]
    [InlineData("")]
    public void An_unreadable_volume_in_both_copies_costs_only_that_field_with_one_warning_per_copy(string value)
    {
        var stored = SettingsText(40, settings =>
        {
            (settings.fxVolume, settings.musicVolume, settings.customLanguage) = (30, 20, "Swedish");
            (settings.controllerChoice, settings.customControls[0]) = ((int)ControllerSet.StandardAlt, 77);
        });
        // Swaps everything before the first mark, which works because volume is the first entry.
        // With "abc" the text starts "volume { abc@" and goes on unchanged.
        var damaged = "volume { " + value + stored[stored.IndexOf('@', StringComparison.Ordinal)..];
        saves.Write(OvecForSettings.FileName, damaged);
        saves.World.Preferences.SetString(OvecForSettings.SettingsKey, damaged);

        SettingsConfigState? state = null;
        SettingsConfig.Load(loaded => state = loaded);

        Assert.Equal((100, 30, 20, "Swedish"), (state!.volume, state.fxVolume, state.musicVolume, state.customLanguage));
        Assert.Equal((ControllerSet.StandardAlt, 77), (state.controllerChoice, state.customControls[0]));
        var warnings = saves.Log.At(LogLevel.Warning).Select(entry => entry.Message).ToList();
        // One warning per copy, the file's before the preference's; the list is compared in order.
        Assert.Equal(
            [
                "Settings in " + OvecForSettings.FileName + " have an unreadable volume " + LogText.Quote(value),
                "Settings in preference " + OvecForSettings.SettingsKey + " have an unreadable volume " + LogText.Quote(value),
            ],
            warnings);
        // No save has been called, so the load has already kept both texts aside and written
        // mended ones.
        Assert.Equal(damaged, saves.Read(OvecForSettings.FileName + ".damaged-0"));
        Assert.Equal(damaged, saves.Read(OvecForSettings.SettingsKey + ".damaged-0"));

        // Counted before the restart, because a start that still found damage would add another
        // aside file.
        var files = Directory.GetFiles(saves.Folder).Length;
        saves.Restart();
        SettingsConfig.Load(loaded => state = loaded);
        Assert.Equal((100, 30, "Swedish"), (state!.volume, state.fxVolume, state.customLanguage));
        Assert.Empty(saves.Log.At(LogLevel.Warning));
        Assert.Equal(files, Directory.GetFiles(saves.Folder).Length);
    }

    /// <summary>
    /// Neither copy is better as a whole, so the settings are put together field by field:
    /// whichever copy reads a field supplies it, and the file goes first where both do.
    /// </summary>
    [Fact]
    public void Two_damaged_copies_give_each_field_from_the_copy_that_reads_it_and_each_warning_names_every_unreadable_field()
    {
        var file = SettingsText(40, settings =>
        {
            (settings.fxVolume, settings.ambienceVolume, settings.musicVolume) = (30, 50, 20);
            (settings.customLanguage, settings.controllerChoice, settings.customControls[0]) = ("Swedish", (int)ControllerSet.StandardAlt, 77);
        });
        var preference = SettingsText(70, settings =>
        {
            (settings.fxVolume, settings.ambienceVolume, settings.musicVolume) = (60, 65, 80);
            (settings.customLanguage, settings.controllerChoice, settings.customControls[0]) = ("German", (int)ControllerSet.StandardAlt, 55);
        });
        var alt = "controllerChoice { " + ((int)ControllerSet.StandardAlt).ToString(CultureInfo.InvariantCulture);
        // The search is case-sensitive, so "volume { 40" cannot match inside fxVolume or
        // musicVolume, which have a capital V.
        file = file.Replace("volume { 40", "volume { NaN", StringComparison.Ordinal)
            .Replace("ambienceVolume { 50", "ambienceVolume { ?", StringComparison.Ordinal)
            .Replace(alt, "controllerChoice { z", StringComparison.Ordinal);
        // The entry added at the end is a fourth one that cannot be used. The warning names three
        // and counts the rest, hence its "and 1 more".
        preference = preference.Replace("fxVolume { 60", "fxVolume { x", StringComparison.Ordinal)
            .Replace("musicVolume { 80", "musicVolume { abc", StringComparison.Ordinal)
            .Replace(alt, "controllerChoice { z", StringComparison.Ordinal) + "speed { 3@";
        saves.Write(OvecForSettings.FileName, file);
        saves.World.Preferences.SetString(OvecForSettings.SettingsKey, preference);

        SettingsConfigState? state = null;
        SettingsConfig.Load(loaded => state = loaded);

        // Neither copy reads the controller choice, so it alone takes its default.
        Assert.Equal((70, 30, 65, 20), (state!.volume, state.fxVolume, state.ambienceVolume, state.musicVolume));
        // Both copies read the language and the first key code, and the file's "Swedish" and 77
        // win over the preference's "German" and 55.
        Assert.Equal(("Swedish", ControllerSet.Standard, 77), (state.customLanguage, state.controllerChoice, state.customControls[0]));
        Assert.Equal(
            [
                "Settings in " + OvecForSettings.FileName + " have an unreadable volume \"NaN\", an unreadable ambienceVolume \"?\" and an unreadable controllerChoice \"z\"",
                "Settings in preference " + OvecForSettings.SettingsKey + " have an unreadable fxVolume \"x\", an unreadable musicVolume \"abc\", an unreadable controllerChoice \"z\" and 1 more",
            ],
            saves.Log.At(LogLevel.Warning).Select(entry => entry.Message));

        // The settings put together were stored by the load, so the next start finds clean copies
        // with the same values and has nothing to warn about.
        saves.Restart();
        SettingsConfig.Load(loaded => state = loaded);
        Assert.Equal((70, 30, 65, 20, "Swedish"), (state!.volume, state.fxVolume, state.ambienceVolume, state.musicVolume, state.customLanguage));
        Assert.Empty(saves.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The order for a field is a value read as stored, then a repaired one, then the default. Both
    /// fields here must take the second step.
    /// </summary>
    [Fact]
    public void A_field_neither_copy_reads_as_stored_takes_either_copys_repaired_value_before_its_default()
    {
        // The file's fxVolume and the preference's ambienceVolume are out of range (repaired); the other copy cannot
        // read that field at all.
        var file = SettingsText(40, settings => settings.ambienceVolume = 30)
            .Replace("fxVolume { 100", "fxVolume { -5", StringComparison.Ordinal)
            .Replace("ambienceVolume { 30", "ambienceVolume { ?", StringComparison.Ordinal);
        var preference = SettingsText(40, settings => settings.ambienceVolume = -20)
            .Replace("fxVolume { 100", "fxVolume { x", StringComparison.Ordinal);
        saves.Write(OvecForSettings.FileName, file);
        saves.World.Preferences.SetString(OvecForSettings.SettingsKey, preference);

        SettingsConfigState? state = null;
        SettingsConfig.Load(loaded => state = loaded);

        // -5 and -20 are raised to 0. The default of fxVolume is 100, as the replaced text shows,
        // so 0 can only come from the repair.
        Assert.Equal((40, 0, 0), (state!.volume, state.fxVolume, state.ambienceVolume));
        Assert.Equal(2, saves.Log.At(LogLevel.Warning).Count);
    }

    /// <summary>
    /// Both copies are too large to read, so the defaults apply. The oversized preference must
    /// leave the preference store, or each later start would load it and warn again.
    /// </summary>
    [Fact]
    public void A_preference_copy_above_the_file_limit_is_not_read_and_the_next_start_is_quiet_and_adds_no_file()
    {
        // 5 << 20 is 5,242,880 characters. With the other entries the text is a little longer, so
        // the warning is matched on the leading digits 524 alone.
        var huge = SettingsText(40, settings => settings.customLanguage = new string('x', 5 << 20));
        saves.Write(OvecForSettings.FileName, huge);
        saves.World.Preferences.SetString(OvecForSettings.SettingsKey, huge);
        saves.Expect("is not read");

        SettingsConfigState? state = null;
        SettingsConfig.Load(loaded => state = loaded);

        Assert.Equal((100, "Unknown"), (state!.volume, state.customLanguage));
        Assert.Contains(saves.Log.At(LogLevel.Warning), entry => entry.Message.Contains(
            "preference " + OvecForSettings.SettingsKey + " holds 524", StringComparison.Ordinal));
        Assert.Equal(huge, saves.Read(OvecForSettings.SettingsKey + ".damaged-0"));
        // The replacement is an ordinary settings text of the defaults, while the huge one now
        // exists as an aside file.
        Assert.True(saves.World.Preferences.GetString(OvecForSettings.SettingsKey).Length < 1000);

        var files = Directory.GetFiles(saves.Folder).Length;
        // The total size is measured as well as the number of files, since an existing file could
        // grow without a new one appearing.
        var bytes = Directory.GetFiles(saves.Folder).Sum(file => new FileInfo(file).Length);
        saves.Restart();
        SettingsConfig.Load(loaded => state = loaded);
        Assert.Equal(100, state!.volume);
        Assert.DoesNotContain(saves.Log.Entries, entry => entry.Level >= LogLevel.Warning);
        Assert.Equal(files, Directory.GetFiles(saves.Folder).Length);
        Assert.True(Directory.GetFiles(saves.Folder).Sum(file => new FileInfo(file).Length) <= bytes);
    }

    /// <summary>
    /// A text that the next start would refuse to read must not replace a good one, so both copies
    /// keep the earlier "Swedish".
    /// </summary>
    [Fact]
    public void Settings_whose_text_would_exceed_the_read_limit_are_not_written_to_either_copy()
    {
        SettingsConfig.SaveCustomLanguage("Swedish");
        saves.Expect("is above the limit");

        // 2 << 20 is 2,097,152 characters, which alone takes the text over the limit.
        SettingsConfig.SaveCustomLanguage(new string('x', 2 << 20));

        // The refused file ends the write before the preference.
        Assert.Single(saves.Log.At(LogLevel.Error));
        Assert.Contains("customLanguage { Swedish@", saves.Read(OvecForSettings.FileName), StringComparison.Ordinal);
        Assert.Contains("customLanguage { Swedish@", saves.World.Preferences.GetString(OvecForSettings.SettingsKey), StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads one store the way a start of the game does. The callbacks are empty because the
    /// callers look at the log and the files.
    /// </summary>
    private static void ReadStore(string store)
    {
        switch (store)
        {
            case "saved game":
                SavedGame.LoadPassively(1, _ => { });
                SavedGame.Load(1, _ => { });
                // Forgets the loaded game, so that the next round has to go to the store again.
                SavedGame.ClearCachedSaveGame();
                break;
            case "settings":
                SettingsConfig.Load(_ => { });
                break;
            default:
                OvecForLevelTimes.GetLevelTimes(_ => { });
                break;
        }
    }

    /// <summary>
    /// Checks the shape of every warning first, also in rows whose expected fragment is present:
    /// under 600 characters and without a line feed, so stored text cannot forge a log line. An
    /// empty fragment then demands no warnings at all, any other one at least one match.
    /// </summary>
    private void AssertLogged(string logged)
    {
        var warnings = saves.Log.At(LogLevel.Warning).Select(entry => entry.Message).ToList();

        // Stored text reaches the log only as a short excerpt on the line's own line.
        Assert.All(warnings, message => Assert.True(message.Length < 600 && !message.Contains('\n', StringComparison.Ordinal), message));
        if (logged.Length == 0)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warnings, message => message.Contains(logged, StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Judges the damaged text with the store's own reader, so the caller does not have to say
    /// whether an aside copy is due. A text that reads cleanly, such as one with bare line feeds,
    /// and an empty one must leave none; anything else must be kept unchanged.
    /// </summary>
    private void AssertCleanAfterWrite(string name, string damaged, Func<string, StoredTextQuality> quality)
    {
        Assert.Equal(StoredTextQuality.Clean, quality(saves.Read(name)!));
        var kept = saves.Read(name + ".damaged-0");
        if (quality(damaged) == StoredTextQuality.Clean || damaged.Length == 0)
        {
            Assert.Null(kept);
        }
        else
        {
            Assert.Equal(damaged, kept);
        }
    }

    /// <summary>
    /// Builds the stored form of a new game with some fields changed. Tests also call it while
    /// their own world is in use and go on with that world, so the one made here must be gone when
    /// it returns.
    /// </summary>
    internal static string Text(Action<SavedGame> change)
    {
        // A new game's defaults read the current world's build configuration.
        using var world = GameWorld.Create(new LogCapture());
        var game = new SavedGame();
        game.SetDefaults();
        // Comes after SetDefaults, which would otherwise overwrite the changed fields.
        change(game);
        return Ovec.ToText(game);
    }

    /// <summary>
    /// Gives a table of the full LevelCount in which the first level has the time passed and the
    /// others -1, so a test can recognise its copy by entry 0.
    /// </summary>
    private static string LevelTimes(float first)
    {
        var table = Enumerable.Repeat(-1f, OvecForLevelTimes.LevelCount).ToArray();
        table[0] = first;
        return OvecForLevelTimes.ToText(table);
    }

    /// <summary>
    /// The counterpart of Text for settings, also making and disposing a world of its own. The
    /// change runs after the volume is set and may override it; without one, the other fields keep
    /// their defaults, such as 100 for fxVolume.
    /// </summary>
    internal static string SettingsText(int volume, Action<SettingsConfig>? change = null)
    {
        // New settings take their key codes from the current world's input tables.
        using var world = GameWorld.Create(new LogCapture());
        var settings = new SettingsConfig { volume = volume };
        change?.Invoke(settings);
        return OvecForSettings.ToText(settings);
    }
}
