/*
 * Checks a PreferenceStore on top of a real DataStorage: typed values are held in memory and
 * written to one JSON file at each change. Typically a test puts something at the file's path,
 * builds a store, uses it, and then builds a second store over the same folder to see what reached
 * the disk. A file that cannot be used is moved aside under a name holding the current Unix time,
 * which FixedTime makes predictable. The storage and the store log to the same capture, so the
 * counted entries cover both.
 */
using System;
using System.Globalization;
using System.IO;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly LogCapture capture = new();
    private readonly Logger log = new();
    private readonly DataStorage storage;

    public PreferenceStoreTests()
    {
        log.AddSink(capture);
        // Here the temporary folder itself is the data folder, so the preference file and the
        // copies kept aside lie directly in it.
        storage = new DataStorage(folder.Path, log);
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The tests use this path to write or inspect the file directly, without going through the
    /// store.
    /// </summary>
    private string PrefsFile => folder.File(PreferenceStore.FileName);

    [Fact]
    public void Each_change_is_on_disk_before_the_call_returns_and_a_new_store_reads_it_back()
    {
        var prefs = new PreferenceStore(storage, log);
        // Line breaks and a brace in the value check that it is escaped in the JSON and comes back
        // character for character.
        Assert.True(prefs.SetString("SAVEMOBILE1", "*****@\r\nglove { True"));
        Assert.True(File.Exists(PrefsFile));
        Assert.True(prefs.SetInt("CONNECTIONDISABLED", 1));
        Assert.True(prefs.SetFloat("volume", 0.75f));
        // JSON has no number for infinity, so this value needs a form of its own in the file and
        // must still come back as a float.
        Assert.True(prefs.SetFloat("odd", float.NegativeInfinity));
        Assert.True(prefs.SetInt("gone", 3));
        Assert.True(prefs.Delete("gone"));

        var again = new PreferenceStore(storage, log);
        Assert.Equal("*****@\r\nglove { True", again.GetString("SAVEMOBILE1"));
        Assert.Equal(1, again.GetInt("CONNECTIONDISABLED"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("odd"));
        Assert.False(again.Has("gone"));
        // Five keys were set and one was deleted. The deletion has to reach the disk as well, or
        // the new store would count five.
        Assert.Equal(4, again.Count);
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void A_read_of_the_wrong_type_or_a_missing_key_gives_the_default()
    {
        var prefs = new PreferenceStore(storage, log);
        prefs.SetInt("n", 5);
        prefs.SetString("s", "12");

        // Values are not converted between types: the int 5 is not read as a float, and the string
        // "12" is not parsed as a number. Has looks at the key alone, whatever its type.
        Assert.Equal(-1f, prefs.GetFloat("n", -1f));
        Assert.Equal("none", prefs.GetString("n", "none"));
        Assert.Equal(7, prefs.GetInt("s", 7));
        Assert.Equal(9, prefs.GetInt("missing", 9));
        Assert.True(prefs.Has("n"));

        // Setting another type replaces the value.
        prefs.SetFloat("n", 2.5f);
        // A key holds one value across all types, so the float has removed the int and the read
        // falls back to the default of 0.
        Assert.Equal(0, prefs.GetInt("n"));
        Assert.Equal(2.5f, prefs.GetFloat("n"));
    }

    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 1, \"ints\": {\"a\": 1.5}}")]
    [InlineData("{\"version\": 1, \"strings\": {\"a\": 3}}")]
    [InlineData("{\"version\": 9, \"ints\": {}}")]
    [InlineData("")]
    public void A_damaged_file_is_kept_under_a_new_name_and_the_store_starts_empty_with_a_warning(string damaged)
    {
        // The cases range from text that is not JSON, through a wrong root, a wrong value type and
        // an unknown version, to an empty file. In each of them the whole content is given up,
        // unlike the single bad entries further down.
        File.WriteAllText(PrefsFile, damaged);
        var prefs = new PreferenceStore(storage, log, new FixedTime(1_700_000_000));

        Assert.False(prefs.Has("a"));
        Assert.Equal(0, prefs.Count);
        var kept = folder.File("prefs.json.corrupt-1700000000");
        Assert.Equal(damaged, File.ReadAllText(kept));
        // The damaged file is moved, not copied, which frees the name for the next write.
        Assert.False(File.Exists(PrefsFile));
        var warning = Assert.Single(capture.At(LogLevel.Warning));
        Assert.Contains("prefs.json.corrupt-1700000000", warning.Message, StringComparison.Ordinal);

        Assert.True(prefs.SetInt("a", 2));
        Assert.Equal(2, new PreferenceStore(storage, log).GetInt("a"));
        // Later writes go to prefs.json only, so the copy kept aside still holds the damaged
        // content unchanged.
        Assert.Equal(damaged, File.ReadAllText(kept));
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.Pipe)]
    [InlineData(SpecialFiles.Kind.ZeroDevice)]
    [InlineData(SpecialFiles.Kind.OverLimit)]
    public void A_file_that_is_not_read_is_moved_aside_and_the_store_starts_empty(SpecialFiles.Kind kind)
    {
        // The store's own limit is passed on, so that the OverLimit file is too large for this
        // store in particular.
        SpecialFiles.Plant(PrefsFile, kind, PreferenceStore.MaxFileBytes);
        var prefs = new PreferenceStore(storage, log, new FixedTime(1_700_000_000));

        // Damage like any other: one warning, and no error, the file being kept.
        Assert.Equal(0, prefs.Count);
        // A direct ReadBytes of such a file logs an error, as the storage tests show. When the
        // store loads it, that error must not appear beside the store's warning.
        Assert.Empty(capture.At(LogLevel.Error));
        Assert.Contains("kept as prefs.json.corrupt-1700000000", Assert.Single(capture.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.True(prefs.SetInt("a", 2));
        Assert.Equal(2, new PreferenceStore(storage, log).GetInt("a"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_loads_like_one_without()
    {
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON. It
        // is skipped, and the empty log shows that it does not count as damage.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. "{\"version\": 1, \"ints\": {\"level\": 7}}"u8]);

        Assert.Equal(7, new PreferenceStore(storage, log).GetInt("level"));
        Assert.Empty(capture.Entries);
    }

    // Entries that cannot be read on their own are left out; the rest loads, the damaged file is kept aside, and
    // the next write holds the readable entries plus the new one.
    [Theory]
    [InlineData("{\"version\": 1, \"ints\": {\"level\": 7}, \"strings\": {\"name\": \"\\ud800\"}}", "strings.name")]
    [InlineData("{\"version\": 1, \"ints\": {\"level\": 7}, \"strings\": {\"\\udc00\": \"x\"}}", "entry 0 of strings")]
    [InlineData("{\"version\": 1, \"ints\": {\"level\": 7}, \"floats\": {\"gain\": 1e39}}", "floats.gain")]
    public void An_unreadable_entry_is_left_out_the_others_load_and_the_damaged_file_is_kept(string damaged, string path)
    {
        // The escapes are written as plain ASCII, so the file is well-formed JSON and only the
        // decoded text is bad. A bad value is named by its key, a bad key by its position, and
        // 1e39 lies beyond the largest float of about 3.4e38.
        File.WriteAllText(PrefsFile, damaged);
        var prefs = new PreferenceStore(storage, log, new FixedTime(1_700_000_000));

        Assert.Equal(7, prefs.GetInt("level"));
        var warning = Assert.Single(capture.At(LogLevel.Warning));
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllText(folder.File("prefs.json.corrupt-1700000000")));

        Assert.True(prefs.SetInt("coins", 3));
        var reread = new PreferenceStore(storage, log);
        Assert.Equal(7, reread.GetInt("level"));
        Assert.Equal(3, reread.GetInt("coins"));
        // The set has written a whole new file from the entries in memory, so the second store
        // finds nothing to complain about and adds no warning.
        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Fact]
    public void Invalid_utf8_counts_as_damage_instead_of_being_replaced()
    {
        // 0xC3 opens a two-byte character, but 0x28 cannot continue it. A lenient decoder would
        // put a replacement character there and load a changed name without a word.
        File.WriteAllBytes(PrefsFile, [.. "{\"version\": 1, \"strings\": {\"name\": \""u8, 0xC3, 0x28, .. "\"}}"u8]);
        var prefs = new PreferenceStore(storage, log, new FixedTime(9));

        Assert.False(prefs.Has("name"));
        Assert.Contains("corrupt-9", Assert.Single(capture.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.True(File.Exists(folder.File("prefs.json.corrupt-9")));
    }

    [Fact]
    public void A_lone_surrogate_in_a_key_or_value_is_refused_and_the_old_value_stays()
    {
        // Built in code: test data tables would pass lone surrogates through an encoding that replaces them.
        var high = ((char)0xD800).ToString();
        var low = ((char)0xDC00).ToString();
        var prefs = new PreferenceStore(storage, log);
        prefs.SetString("name", "old");
        // Clears the log so that the count of four below belongs to the refused calls alone.
        capture.Clear();

        Assert.False(prefs.SetString("name", high));
        Assert.False(prefs.SetString("name", "x" + low + "y"));
        Assert.False(prefs.SetString(high + "key", "ok"));
        Assert.False(prefs.SetInt(low, 1));

        Assert.Equal(4, capture.At(LogLevel.Warning).Count);
        // A refused value never enters memory. This differs from a failed write, after which the
        // store goes on with the new value.
        Assert.Equal("old", prefs.GetString("name"));
        var reread = new PreferenceStore(storage, log);
        Assert.Equal("old", reread.GetString("name"));
        Assert.Equal(1, reread.Count);
        // Two surrogates that form a pair are one valid character and are accepted, so the check
        // cannot simply reject surrogates.
        Assert.True(prefs.SetString("pair", "\ud83d\ude00"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_and_names_anything_stands_at_are_passed_over()
    {
        // With the time fixed at 5, a folder takes the plain name and the first file goes to the
        // suffix -2. The second file finds that taken, and -3 held by a link whose target is
        // missing, so it ends at -4.
        Directory.CreateDirectory(folder.File("prefs.json.corrupt-5"));
        File.CreateSymbolicLink(folder.File("prefs.json.corrupt-5-3"), folder.File("missing"));
        File.WriteAllText(PrefsFile, "first");
        // Reading Count makes sure the file has been loaded, whether that happens on construction
        // or at first use, before the next one is written.
        _ = new PreferenceStore(storage, log, new FixedTime(5)).Count;
        File.WriteAllText(PrefsFile, "second");
        _ = new PreferenceStore(storage, log, new FixedTime(5)).Count;

        Assert.Equal("first", File.ReadAllText(folder.File("prefs.json.corrupt-5-2")));
        Assert.Equal("second", File.ReadAllText(folder.File("prefs.json.corrupt-5-4")));
        Assert.Empty(capture.At(LogLevel.Error));
    }

    [Fact]
    public void A_failed_write_returns_false_and_keeps_the_previous_file()
    {
        var prefs = new PreferenceStore(storage, log);
        prefs.SetInt("level", 1);
        storage.BeforeRename = _ => throw new IOException("disk full");

        Assert.False(prefs.SetInt("level", 2));

        // Memory and disk now differ: this store answers 2, while the file, as a new store sees
        // it, still holds 1.
        Assert.Equal(2, prefs.GetInt("level"));
        storage.BeforeRename = null;
        Assert.Equal(1, new PreferenceStore(storage, log).GetInt("level"));
        Assert.Single(capture.At(LogLevel.Error));

        // The value the failed write held is written by its next setting, unchanged as it is.
        Assert.True(prefs.SetInt("level", 2));
        Assert.Equal(2, new PreferenceStore(storage, log).GetInt("level"));
    }

    [Theory]
    [InlineData(SpecialFiles.Kind.Folder)]
    [InlineData(SpecialFiles.Kind.Socket)]
    [InlineData(SpecialFiles.Kind.DanglingLink)]
    public void Something_that_is_not_a_file_at_the_preference_file_is_kept_aside_whole_and_the_preferences_are_written(SpecialFiles.Kind kind)
    {
        SpecialFiles.Plant(PrefsFile, kind, PreferenceStore.MaxFileBytes);
        var prefs = new PreferenceStore(storage, log, new FixedTime(5));

        // A folder at the file's path would make the write's rename fail, so moving it aside first
        // is what lets this call succeed.
        Assert.True(prefs.SetInt("level", 1));

        Assert.Equal(1, new PreferenceStore(storage, log).GetInt("level"));
        Assert.Contains("kept as prefs.json.corrupt-5, starting empty", Assert.Single(capture.At(LogLevel.Warning)).Message, StringComparison.Ordinal);
        Assert.Empty(capture.At(LogLevel.Error));
        if (kind == SpecialFiles.Kind.Folder)
        {
            // The folder was renamed as a whole, so what lay inside it is still found under the
            // new name.
            Assert.Equal("kept", File.ReadAllText(folder.File("prefs.json.corrupt-5/inner/kept.txt")));
        }
    }

    [Fact]
    public void A_preference_file_that_cannot_be_read_is_kept_aside_whole_and_the_preferences_are_written()
    {
        const string Stored = """{"version": 1, "ints": {"level": 4}}""";
        File.WriteAllText(PrefsFile, Stored);
        using var unreadable = StorageFaults.FailReads(storage, 13, PreferenceStore.FileName);
        var prefs = new PreferenceStore(storage, log, new FixedTime(5));

        // The stored JSON is valid, but the store cannot see that. It starts empty, and moving the
        // file aside keeps the write from destroying the level stored in it.
        Assert.True(prefs.SetInt("other", 1));

        Assert.Equal(
            "Preferences: prefs.json could not be read (Permission denied (injected)); kept as prefs.json.corrupt-5, starting empty",
            Assert.Single(capture.At(LogLevel.Warning)).Message);
        Assert.Empty(capture.At(LogLevel.Error));
        Assert.Equal(Stored, File.ReadAllText(folder.File("prefs.json.corrupt-5")));
        Assert.Equal(1, new PreferenceStore(storage, log).GetInt("other"));
    }

    [LeaseFact]
    public void A_preference_file_another_program_holds_is_no_damage_it_stays_and_is_not_written_in_this_run()
    {
        const string Stored = """{"version": 1, "ints": {"level": 4}}""";
        File.WriteAllText(PrefsFile, Stored);
        // The empty hook lets the retries pass without waiting, as the lease is not released while
        // the block runs.
        storage.PauseBeforeRetry = _ => { };
        using (FileLease.Take(PrefsFile, letGoWhenAsked: false))
        {
            var prefs = new PreferenceStore(storage, log, new FixedTime(5));
            // The change is kept in memory although the call returns false, because the storage
            // refuses to replace a file it was unable to read.
            Assert.False(prefs.SetInt("other", 1));
            Assert.Equal(1, prefs.GetInt("other"));
        }

        Assert.Equal(Stored, File.ReadAllText(PrefsFile));
        // One file in the folder means that no copy was set aside and no temporary file was left,
        // so being held is not treated as damage.
        Assert.Equal([PrefsFile], Directory.GetFiles(folder.Path));
        Assert.StartsWith("Storage: prefs.json is held by another program", Assert.Single(capture.Entries).Message, StringComparison.Ordinal);
        // A new storage is needed here: the old one keeps refusing the file for as long as it
        // exists, even after the lease has ended.
        Assert.Equal(4, new PreferenceStore(new DataStorage(folder.Path, log), log).GetInt("level"));
    }

    [Fact]
    public void Floats_round_trip_under_a_comma_decimal_culture()
    {
        // The culture is restored in the finally block because code that runs later on the same
        // thread would otherwise inherit it.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Confirms that the comma culture is in force; without it, the checks below could pass
            // and prove nothing.
            Assert.Equal("1,5", 1.5f.ToString(CultureInfo.CurrentCulture));
            var prefs = new PreferenceStore(storage, log);
            prefs.SetFloat("time", 3601.25f);
            prefs.SetFloat("tiny", 1.0e-7f);

            Assert.Contains("3601.25", File.ReadAllText(PrefsFile), StringComparison.Ordinal);
            var again = new PreferenceStore(storage, log);
            Assert.Equal(3601.25f, again.GetFloat("time"));
            Assert.Equal(1.0e-7f, again.GetFloat("tiny"));

            // The input settings come from a separate parser, so it is checked under the same
            // culture. Parsing 0.25 by German rules would take the point for a group separator.
            var settings = InputSettings.FromJson(
                """{"type": "InputSettings", "fields": {"axes": [{"name": "A", "deadZone": 0.25, "rate": 1.5}]}}""",
                "culture.json",
                log);
            Assert.Equal(0.25f, settings!.Axes[0].DeadZone);
            Assert.Equal(1.5f, settings.Axes[0].Rate);
            Assert.Empty(capture.Entries);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Without_a_data_folder_reads_give_defaults_quietly_and_changes_stay_in_memory_with_one_warning()
    {
        var prefs = new PreferenceStore(new DataStorage(null, log), log);

        Assert.Equal(4, prefs.GetInt("a", 4));
        // A read that finds no data folder is silent; the warning waits until a change would be
        // lost.
        Assert.Empty(capture.Entries);
        Assert.False(prefs.SetInt("a", 1));
        Assert.False(prefs.SetInt("b", 2));
        Assert.Equal(1, prefs.GetInt("a"));
        // Both sets return false, but the missing folder is told only once.
        Assert.Single(capture.At(LogLevel.Warning));
    }

    private sealed class FixedTime(long unixSeconds) : TimeProvider
    {
        /// <summary>
        /// The names of the files kept aside are made from whole seconds, so a fixed instant gives
        /// the same name each time and lets a test force a clash.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => DateTimeOffset.FromUnixTimeSeconds(unixSeconds);
    }
}
