/*
 * Checks the table of ten level times, in which -1 marks a level without a time, and its two
 * stored copies, a file and a preference. Tests go through the static OvecForLevelTimes and call
 * Restart to make it read from storage again. The text form is tested directly through ToText,
 * RawSaveToSave and ReadClean.
 */
using System;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class LevelTimeTests : IDisposable
{
    private readonly SaveWorld saves = new();

    public void Dispose() => saves.Dispose();

    [Fact]
    public void First_request_calls_back_once_with_no_times_and_a_new_time_outlives_a_restart()
    {
        var calls = 0;
        float[]? times = null;
        // The count is checked straight afterwards, so the callback must run before the call
        // returns.
        OvecForLevelTimes.GetLevelTimes(table => (times, calls) = (table, calls + 1));
        Assert.Equal(1, calls);
        Assert.Equal(Enumerable.Repeat(-1f, 10), times!);

        OvecForLevelTimes.NewLevelTime(3, 42.5f);
        saves.Restart();
        OvecForLevelTimes.GetLevelTimes(table => times = table);

        Assert.Equal([-1f, -1f, -1f, 42.5f, -1f, -1f, -1f, -1f, -1f, -1f], times!);
        // The copies differ only in the line break that ends the file.
        Assert.Equal(saves.Read(OvecForLevelTimes.FileName), saves.World.Preferences.GetString(OvecForLevelTimes.PreferenceKey) + "\r\n");
    }

    [Fact]
    public void Text_form_lists_the_ten_times_and_a_reading_fills_the_first_entries_in_order()
    {
        var table = Enumerable.Repeat(-1f, 10).ToArray();
        table[0] = 12.5f;
        Assert.Equal("levelTimes { 12.5{ -1{ -1{ -1{ -1{ -1{ -1{ -1{ -1{ -1@\r\n", OvecForLevelTimes.ToText(table));

        OvecForLevelTimes.Clear();
        OvecForLevelTimes.RawSaveToSave("levelTimes { 1{ 2{ 3{ 4{ 5{ 6{ 7{ 8{ 9{ 10@");
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (float)i), OvecForLevelTimes.levelTimes!);
        // Two entries replace only the first two positions, so the third keeps the 3 from the
        // reading before.
        OvecForLevelTimes.RawSaveToSave("levelTimes { 20{ 30@");
        Assert.Equal([20f, 30f, 3f], OvecForLevelTimes.levelTimes!.Take(3));
    }

    /// <summary>
    /// The rows are a text cut short, an entry that is no number, a missing end mark, and NaN
    /// without a preference to fall back on.
    /// </summary>
    [Theory]
    [InlineData("levelTimes { 1{ 2{ 3", true)]
    [InlineData("levelTimes { abc{ 2{ 3{ 4{ 5{ 6{ 7{ 8{ 9{ 10@", true)]
    [InlineData("levelTimes { 1{ 2{ 3{ 4{ 5{ 6{ 7{ 8{ 9{ 10", true)]
    [InlineData("levelTimes { 1{ 2{ NaN", false)]
    public void Damaged_file_is_kept_aside_once_and_the_mended_table_written_back(string damaged, bool preference)
    {
        saves.Write(OvecForLevelTimes.FileName, damaged);
        if (preference)
        {
            saves.World.Preferences.SetString(OvecForLevelTimes.PreferenceKey, OvecForLevelTimes.ToText([5, 6, 7, 8, 9, 10, 11, 12, 13, 14]));
        }

        float[]? times = null;
        OvecForLevelTimes.GetLevelTimes(table => times = table);
        // With a preference the whole table comes from there, 5, 6, 7, and not a mix. Without one
        // the readable entries 1 and 2 are kept and NaN becomes -1.
        Assert.Equal(preference ? [5f, 6f, 7f] : [1f, 2f, -1f], times!.Take(3));
        var warning = Assert.Single(saves.Log.At(LogLevel.Warning));
        Assert.Contains(OvecForLevelTimes.FileName + " could not be read", warning.Message, StringComparison.Ordinal);
        Assert.Contains(saves.Log.At(LogLevel.Info), entry => entry.Message.Contains("kept aside as " + OvecForLevelTimes.FileName + ".damaged-0", StringComparison.Ordinal));
        Assert.Equal(damaged, saves.Read(OvecForLevelTimes.FileName + ".damaged-0"));
        // The rewritten file must pass the strict reading, which keeps the next run free of
        // warnings.
        Assert.Equal(times, OvecForLevelTimes.ReadClean(saves.Read(OvecForLevelTimes.FileName)!));

        saves.Restart();
        OvecForLevelTimes.GetLevelTimes(table => times = table);
        Assert.Equal(preference ? 5f : 1f, times![0]);
        Assert.Empty(saves.Log.At(LogLevel.Warning));
    }

    /// <summary>
    /// Levels run from 0 to 9, so 10 is just past the end; the last row has a valid level with a
    /// bad time.
    /// </summary>
    [Theory]
    [InlineData(10, 5f)]
    [InlineData(-1, 5f)]
    [InlineData(2, float.NaN)]
    public void Level_outside_the_ten_or_a_bad_time_is_refused(int level, float seconds)
    {
        OvecForLevelTimes.NewLevelTime(level, seconds);

        Assert.Single(saves.Log.At(LogLevel.Warning));
        // A refused time must not even create a file with an empty table.
        Assert.Null(saves.Read(OvecForLevelTimes.FileName));
    }
}
