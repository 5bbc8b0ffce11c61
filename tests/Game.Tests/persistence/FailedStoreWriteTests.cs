/*
 * Drives the saved game, the settings and the level times through a SaveWorld while storage faults
 * are injected, then compares the file, the preference copy and the log. The usual path is to
 * store a good state, make one named file fail, act again, end the fault and call Restart to read
 * as the next run would. Save, ReadBack, Use and Stored turn the name in a theory row into calls
 * on the matching store, so one test body serves several stores.
 */
using System;
using System.IO;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

/// <summary>Writes that fail part way, texts that cannot be kept aside, and texts at their size limits.</summary>
public sealed class FailedStoreWriteTests : IDisposable
{
    /// <summary>
    /// Cuts the checkpoint entry out of a valid text while gameTime stays 50, the value Use reads
    /// back. Replace changes nothing when its fragment is absent, so the fragment has to match the
    /// stored form exactly, line break included.
    /// </summary>
    private static readonly string LenientGame = DamagedStoreTests.Text(game => (game.staff, game.checkpointIndex, game.gameTime) = (true, 2, 50))
        .Replace("@\r\ncheckpointIndex { 2", string.Empty, StringComparison.Ordinal);

    private static readonly string CleanSettings = DamagedStoreTests.SettingsText(40);

    /// <summary>
    /// The same cut for the settings: the musicVolume entry goes, and volume 40 is still there to
    /// be read.
    /// </summary>
    private static readonly string LenientSettings = CleanSettings.Replace("@\r\nmusicVolume { 100", string.Empty, StringComparison.Ordinal);

    private readonly SaveWorld saves = new();

    public void Dispose() => saves.Dispose();

    [Theory]
    [InlineData("saved game")]
    [InlineData("settings")]
    [InlineData("level times")]
    public void A_failed_file_write_stops_the_write_so_the_preference_copy_keeps_what_the_file_holds_and_the_next_run_reads_it(string store)
    {
        var (file, key) = store switch
        {
            "saved game" => (Ovec.FileName(1), Ovec.PreferenceKey(1)),
            "settings" => (OvecForSettings.FileName, OvecForSettings.SettingsKey),
            _ => (OvecForLevelTimes.FileName, OvecForLevelTimes.PreferenceKey),
        };
        // Version 1 is the state that both copies must still hold after version 2 fails.
        Save(store, 1);
        // Records the file, its preference copy and the floating pad number before the fault; -1
        // shows that the pad key is absent.
        var stored = (saves.Read(file), saves.World.Preferences.GetString(key), saves.World.Preferences.GetInt(OvecForSettings.FloatingPadKey, -1));

        saves.Expect("injected");
        // Only this file fails. Preferences can still be written, so a preference updated in spite
        // of the failed file would show in the comparison below.
        using (StorageFaults.FailWrites(saves.World.Storage, file))
        {
            Save(store, 2);
        }

        Assert.Equal($"Storage: writing {file} failed, the previous file is kept: Input/output error (injected)", Assert.Single(saves.Log.At(LogLevel.Error)).Message);
        Assert.Equal(stored, (saves.Read(file), saves.World.Preferences.GetString(key), saves.World.Preferences.GetInt(OvecForSettings.FloatingPadKey, -1)));

        saves.Restart();
        // Version 2 in the settings would give -1 here, and in the other two stores 2.
        Assert.Equal(1, ReadBack(store));
        // Relies on Restart beginning a fresh log, as the injected error above would otherwise be
        // found here.
        Assert.DoesNotContain(saves.Log.Entries, entry => entry.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("disk full")]
    [InlineData("no free name")]
    public void A_store_that_keeps_failing_for_one_cause_is_one_error_and_its_next_write_is_told_at_information_level(string cause)
    {
        SavedGame.NewGame(1);
        var file = Ovec.FileName(1);
        // The first fault fails the write itself, the second takes the names a copy could be kept
        // under. The result is held without a using because the fault has to end in the middle of
        // the test.
        var fault = cause == "disk full" ? StorageFaults.FailWrites(saves.World.Storage, 28, file) : saves.TakeEveryCopyName(file);
        saves.Expect(cause == "disk full" ? "No space left on device" : "no free name");
        // Four saves fail for the same cause, yet the log may hold one error, so repeats have to
        // be suppressed.
        for (var checkpoint = 1; checkpoint <= 4; checkpoint++)
        {
            SavedGame.SaveCheckpoint("101Home", checkpoint);
        }

        var error = Assert.Single(saves.Log.At(LogLevel.Error)).Message;
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(cause == "disk full" ? "No space left on device" : "no free name to keep it aside", error, StringComparison.Ordinal);

        fault.Dispose();
        // The first save after the fault reports that the file is written again. The second must
        // stay silent, or Assert.Single on that message would fail, and it leaves index 6 in the
        // file.
        SavedGame.SaveCheckpoint("101Home", 5);
        SavedGame.SaveCheckpoint("101Home", 6);
        Assert.Contains(file + " is written again", Assert.Single(saves.Log.At(LogLevel.Info), entry => entry.Message.Contains("again", StringComparison.Ordinal)).Message, StringComparison.Ordinal);
        Assert.Contains("checkpointIndex { 6", saves.Read(file), StringComparison.Ordinal);
        Assert.Single(saves.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData("settings file")]
    [InlineData("settings preference")]
    [InlineData("saved-game file")]
    public void A_damaged_text_that_cannot_be_kept_aside_stays_where_it_is_and_the_values_read_are_used(string row)
    {
        var (name, damaged) = row switch
        {
            "settings file" => (OvecForSettings.FileName, LenientSettings),
            "settings preference" => (OvecForSettings.SettingsKey, LenientSettings),
            _ => (Ovec.FileName(1), LenientGame),
        };
        // For this row the file gets clean settings, so the preference is the only damaged copy.
        // The file form ends in a line break that the preference form lacks.
        if (row == "settings preference")
        {
            saves.Write(OvecForSettings.FileName, CleanSettings + "\r\n");
            saves.World.Preferences.SetString(name, damaged);
        }
        else
        {
            saves.Write(name, damaged);
        }

        saves.Expect("no entry");
        saves.Expect("injected");
        saves.Expect("could not be kept aside");
        // The fault hits the name of the aside copy, not the store itself. The store could
        // therefore be overwritten, and the test shows that it is not while its damaged text has
        // no other copy.
        using (StorageFaults.FailWrites(saves.World.Storage, name + ".damaged-0"))
        {
            // 50 is the gameTime left in LenientGame and 40 the volume left in LenientSettings, so
            // damaged text still yields its readable values.
            Assert.Equal(row == "saved-game file" ? 50 : 40, Use(row));
        }

        // For the slot, Use has also saved a checkpoint by now, so unchanged text shows that this
        // save was held back too.
        Assert.Equal(damaged, Stored(row, name));
        Assert.Null(saves.Read(name + ".damaged-0"));
        Assert.Equal(
            "Stored text of " + name + " did not read cleanly and could not be kept aside as " + name + ".damaged-0 (Input/output error (injected)); " + name + " is left as it is",
            Assert.Single(saves.Log.At(LogLevel.Error)).Message);

        // With the fault gone, the next run meets the same damaged text, copies it under the still
        // free name and replaces the store.
        saves.Restart();
        saves.Expect("no entry");
        Use(row);
        Assert.Equal(damaged, saves.Read(name + ".damaged-0"));
        Assert.NotEqual(damaged, Stored(row, name));
        Assert.Empty(saves.Log.At(LogLevel.Error));
    }

    [Theory]
    [InlineData(StoreWriting.SmallFileMaxBytes)]
    [InlineData(StoreWriting.SmallFileMaxBytes - 1)]
    public void Settings_whose_text_is_at_the_limit_are_read_and_written_back_in_both_copies_and_the_next_run_is_quiet(long bytes)
    {
        // Measures the text with an empty customLanguage and fills the rest up to the wanted size
        // with one-byte characters, so length in characters equals length in bytes.
        var padding = (int)bytes - DamagedStoreTests.SettingsText(40, settings => settings.customLanguage = string.Empty).Length;
        var text = DamagedStoreTests.SettingsText(40, settings => settings.customLanguage = new string('x', padding));
        Assert.Equal(bytes, text.Length);
        // In the row at the limit, the line break takes the file two bytes past SmallFileMaxBytes,
        // and it must still be read without a warning.
        saves.Write(OvecForSettings.FileName, text + "\r\n");
        saves.World.Preferences.SetString(OvecForSettings.SettingsKey, text);

        // The second pass reads what the first one wrote, so reading and writing back must leave
        // the text unchanged.
        for (var run = 0; run < 2; run++)
        {
            SettingsConfigState? state = null;
            SettingsConfig.Load(loaded => state = loaded);
            Assert.Equal((40, padding), (state!.volume, state.customLanguage.Length));
            SettingsConfig.SaveCurrentSetup();
            Assert.Equal(text + "\r\n", saves.Read(OvecForSettings.FileName));
            Assert.Equal(text, saves.World.Preferences.GetString(OvecForSettings.SettingsKey));
            Assert.DoesNotContain(saves.Log.Entries, entry => entry.Level >= LogLevel.Warning);
            saves.Restart();
        }
    }

    [Fact]
    public void A_saved_game_copy_above_its_limit_is_kept_aside_at_its_first_reading_and_the_next_run_is_quiet()
    {
        // One byte past the limit: SlotFileMaxBytes is 16777216, which gives the 16777217 bytes
        // named in the warning.
        var huge = new string('x', (int)StoreWriting.SlotFileMaxBytes + 1);
        saves.World.Preferences.SetString(Ovec.PreferenceKey(1), huge);

        SavedGameState? state = null;
        SavedGame.LoadPassively(1, loaded => state = loaded);

        Assert.False(state!.existsOnDisk);
        var warning = Assert.Single(saves.Log.At(LogLevel.Warning));
        Assert.Contains("preference " + Ovec.PreferenceKey(1) + " holds 16777217 bytes", warning.Message, StringComparison.Ordinal);
        // The aside file is named after the preference key, since the oversized text came from the
        // preference and not from the slot's file.
        Assert.Equal(huge, saves.Read(Ovec.PreferenceKey(1) + ".damaged-0"));
        Assert.False(saves.World.Preferences.Has(Ovec.PreferenceKey(1)));
        // The preference file on disk must have shrunk as well; removing the value from memory
        // alone would bring it back at the next start.
        Assert.True(new FileInfo(saves.File(PreferenceStore.FileName)).Length < 1000);

        // GetFiles promises no order, so both listings are sorted before they are compared. Equal
        // lists show that the second run keeps nothing further aside.
        var files = Directory.GetFiles(saves.Folder).Order(StringComparer.Ordinal).ToList();
        saves.Restart();
        SavedGame.LoadPassively(1, loaded => state = loaded);
        Assert.False(state!.existsOnDisk);
        Assert.DoesNotContain(saves.Log.Entries, entry => entry.Level >= LogLevel.Warning);
        Assert.Equal(files, Directory.GetFiles(saves.Folder).Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Stores a state from which ReadBack can tell the version. Version 1 of the saved game opens
    /// slot 1 first, and version 2 continues in it.
    /// </summary>
    private static void Save(string store, int version)
    {
        switch (store)
        {
            case "saved game":
                if (version == 1)
                {
                    SavedGame.NewGame(1);
                }

                SavedGame.AddToGameTime(10);
                SavedGame.SaveCheckpoint("101Home", version);
                break;
            case "settings":
                SettingsConfig.SaveVolume(version * 10);
                // The pad is on for version 1 only, so a half-applied version 2 can be told from a
                // complete one.
                SettingsConfig.SaveFloatingPad(version == 1);
                break;
            default:
                OvecForLevelTimes.NewLevelTime(3, version);
                break;
        }
    }

    private static int ReadBack(string store)
    {
        var value = 0;
        switch (store)
        {
            case "saved game":
                SavedGame.Load(1, state => value = state.checkpointIndex);
                break;
            case "settings":
                // Version 1 gives 10 / 10 = 1. Volume 20 with the pad still on would give 2, and a
                // pad that is off gives -1.
                SettingsConfig.Load(state => value = state.floatingPad ? state.volume / 10 : -1);
                break;
            default:
                OvecForLevelTimes.GetLevelTimes(times => value = (int)times[3]);
                break;
        }

        return value;
    }

    // Reads the stores as a start of the game does and, for a slot, saves it: a value read from the damaged text.
    private static int Use(string row)
    {
        var value = 0;
        if (row == "saved-game file")
        {
            // The time is taken while loading, so the checkpoint saved next cannot alter the
            // returned value.
            SavedGame.Load(1, state => value = (int)state.gameTime);
            SavedGame.SaveCheckpoint("101Home", 0);
        }
        else
        {
            SettingsConfig.Load(state => value = state.volume);
        }

        return value;
    }

    private string? Stored(string row, string name) =>
        row == "settings preference" ? saves.World.Preferences.GetString(name) : saves.Read(name);
}
