/*
 * Checks when the on-screen notice about lost progress appears, which cause it names and when it
 * goes. The tests inject write faults into the storage for chosen files, save through SavedGame,
 * SettingsConfig or OvecForLevelTimes, and compare ProgressNotice.Text, which changes as soon as
 * the save returns. What is drawn follows only with the next frame, so tests that look at the
 * recorded GUI calls run frames first. Faults last until they are disposed, which lets a test
 * decide which store recovers and when.
 */
using System;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

/// <summary>The notice on screen that progress is not being kept.</summary>
public sealed class ProgressNoticeTests : IDisposable
{
    private readonly SaveWorld saves = new();

    public void Dispose() => saves.Dispose();

    [Fact]
    public void A_save_that_fails_in_play_shows_the_notice_over_the_game_without_allocating_and_a_save_that_succeeds_takes_it_away()
    {
        // The game starts with a working slot, so the missing notice here is the baseline for the
        // failure that follows.
        SavedGame.NewGame(1);
        saves.World.RunFrames(2);
        Assert.Null(ProgressNotice.Text);
        Assert.Empty(Notices());

        saves.Expect("injected");
        // The fault covers this one save only; the later checkpoint save of the same slot
        // therefore succeeds and clears the notice.
        using (StorageFaults.FailWrites(saves.World.Storage, Ovec.FileName(1)))
        {
            SavedGame.SaveCheckpoint("101Home", 1);
        }

        Assert.Equal("Progress is not being saved: writing to the data folder failed", ProgressNotice.Text);
        saves.World.RunFrames(2);
        var notice = Assert.Single(Notices());
        Assert.Equal(GuiControlKind.Box, notice.Kind);
        Assert.Equal(ProgressNotice.Text, notice.Text);
        Assert.True(notice.Rect.Y < 40 && notice.Rect.Width > 0 && notice.Rect.X >= 0, "the notice sits at the top of the screen");
        // The notice has already been drawn for two frames, so this measures the steady cost of a
        // frame that shows it, which must be zero.
        Assert.Equal(0, AllocationCounter.Measure(() => saves.World.RunFrames(1)));

        // A single scene load, as the return to the menu is, keeps it.
        saves.World.Scenes.Register("Elsewhere", static _ => { });
        saves.World.Scenes.Load("Elsewhere");
        saves.World.RunFrames(3);
        Assert.Single(Notices());

        SavedGame.SaveCheckpoint("101Home", 2);
        Assert.Null(ProgressNotice.Text);
        saves.World.RunFrames(1);
        Assert.Empty(Notices());
    }

    [Theory]
    [InlineData(28, "the disk is full")]
    [InlineData(122, "the disk is full")]
    [InlineData(30, "the data folder is read-only")]
    [InlineData(13, "the data folder cannot be written")]
    [InlineData(5, "writing to the data folder failed")]
    public void A_save_that_fails_in_play_says_its_cause_in_the_words_of_the_error(int error, string words)
    {
        SavedGame.NewGame(1);
        saves.Expect("(injected)");
        using (StorageFaults.FailWrites(saves.World.Storage, error, Ovec.FileName(1)))
        {
            SavedGame.SaveCheckpoint("101Home", 1);
        }

        Assert.Equal(ProgressNotice.Lead + words, ProgressNotice.Text);
    }

    [Fact]
    public void A_later_failure_never_shows_the_cause_of_an_earlier_one_that_is_over()
    {
        SavedGame.NewGame(1);
        saves.Expect("(injected)");
        using (StorageFaults.FailWrites(saves.World.Storage, 28, Ovec.FileName(1)))
        {
            SavedGame.SaveCheckpoint("101Home", 1);
        }

        Assert.Equal(ProgressNotice.Lead + "the disk is full", ProgressNotice.Text);
        SavedGame.SaveCheckpoint("101Home", 2);
        Assert.Null(ProgressNotice.Text);

        // A damaged slot that cannot be kept aside fails without any write of the storage.
        using var names = saves.TakeEveryCopyName(Ovec.FileName(1));

        saves.Expect("no free name");
        SavedGame.SaveCheckpoint("101Home", 3);
        Assert.Equal(ProgressNotice.Lead + "a save could not be written", ProgressNotice.Text);
    }

    [Fact]
    public void The_notice_goes_only_once_every_failed_store_is_written_again_which_the_next_save_that_succeeds_tries()
    {
        SavedGame.NewGame(1);
        saves.Expect("(injected)");
        // This fault has no using because it must outlast the slot's fault and be lifted halfway
        // through the test.
        var settingsFault = StorageFaults.FailWrites(saves.World.Storage, 28, OvecForSettings.FileName);
        using (StorageFaults.FailWrites(saves.World.Storage, 5, Ovec.FileName(1)))
        {
            // The settings fail first with 28 and the slot then with 5, so the notice names the
            // slot's cause as the later one.
            SettingsConfig.SaveVolume(30);
            SettingsConfig.SaveCurrentSetup();
            SavedGame.SaveCheckpoint("101Home", 1);
            Assert.Equal(ProgressNotice.Lead + "writing to the data folder failed", ProgressNotice.Text);
        }

        // The slot is written again; the settings, tried again with it, still fail and the notice says why.
        SavedGame.SaveCheckpoint("101Home", 2);
        Assert.Equal(ProgressNotice.Lead + "the disk is full", ProgressNotice.Text);
        // The settings file may not exist yet, in which case Read gives null; the empty text keeps
        // the assertion valid.
        Assert.DoesNotContain("volume { 30", saves.Read(OvecForSettings.FileName) ?? string.Empty, StringComparison.Ordinal);

        // With space again, the next save writes the settings too, without an option being changed.
        settingsFault.Dispose();
        SavedGame.SaveCheckpoint("101Home", 3);
        Assert.Null(ProgressNotice.Text);
        Assert.Contains("volume { 30", saves.Read(OvecForSettings.FileName), StringComparison.Ordinal);
        // A settings save goes to the preferences as well as to the file, so the retry must have
        // brought both up to date.
        Assert.Contains("volume { 30", saves.World.Preferences.GetString(OvecForSettings.SettingsKey), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_stores_failing_one_after_the_other_show_the_latest_cause_until_that_store_is_written_again()
    {
        SavedGame.NewGame(1);
        saves.Expect("(injected)");
        using var settingsFault = StorageFaults.FailWrites(saves.World.Storage, 28, OvecForSettings.FileName);
        // The slot's fault is held apart so that it can be lifted while the settings still fail.
        var slotFault = StorageFaults.FailWrites(saves.World.Storage, 30, Ovec.FileName(1));
        SettingsConfig.SaveVolume(30);
        SettingsConfig.SaveCurrentSetup();
        Assert.Equal(ProgressNotice.Lead + "the disk is full", ProgressNotice.Text);
        SavedGame.SaveCheckpoint("101Home", 1);
        Assert.Equal(ProgressNotice.Lead + "the data folder is read-only", ProgressNotice.Text);

        // A third store that is written tries both again; both fail as before, so the latest cause stays.
        OvecForLevelTimes.NewLevelTime(3, 40);
        Assert.Equal(ProgressNotice.Lead + "the data folder is read-only", ProgressNotice.Text);

        slotFault.Dispose();
        SavedGame.SaveCheckpoint("101Home", 2);
        // With the slot written, only the settings are still failing, so the notice returns to
        // their cause instead of going away.
        Assert.Equal(ProgressNotice.Lead + "the disk is full", ProgressNotice.Text);
    }

    [Fact]
    public void A_data_folder_another_instance_holds_shows_why_on_the_menu_from_the_start()
    {
        var log = new LogCapture();
        // The world of the SaveWorld is still running on this folder, so the second world finds it
        // in use. The quoted text is the problem this world is allowed to log.
        using var second = TestWorld.Checked(
            new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = saves.Folder }, "in use by another running instance");
        GameStartup.Boot(second);
        second.RunFrames(2);

        // No save has been tried in the second world; the held folder alone is enough to raise the
        // notice.
        Assert.Equal("Progress is not being saved: another running copy of the game is using the data folder", ProgressNotice.Text);
        Assert.Contains(second.Gui.Recorder.LastPass, call => call.Text == ProgressNotice.Text);
    }

    /// <summary>
    /// Only the last recorded GUI pass is searched, so a frame must run after a change before this
    /// shows it. Matching on the lead finds the notice whatever its cause.
    /// </summary>
    private GuiDrawCall[] Notices() =>
        [.. saves.World.Gui.Recorder.LastPass.Where(call => call.Text.StartsWith(ProgressNotice.Lead, StringComparison.Ordinal))];
}
