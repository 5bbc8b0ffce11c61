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
        SavedGame.NewGame(1);
        saves.World.RunFrames(2);
        Assert.Null(ProgressNotice.Text);
        Assert.Empty(Notices());

        saves.Expect("injected");
        saves.Expect("could not be written to the file");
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

    [Fact]
    public void A_data_folder_another_instance_holds_shows_why_on_the_menu_from_the_start()
    {
        var log = new LogCapture();
        using var second = TestWorld.Checked(
            new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = saves.Folder }, "in use by another running instance");
        GameStartup.Boot(second);
        second.RunFrames(2);

        Assert.Equal("Progress is not being saved: another running copy of the game is using the data folder", ProgressNotice.Text);
        Assert.Contains(second.Gui.Recorder.LastPass, call => call.Text == ProgressNotice.Text);
    }

    private GuiDrawCall[] Notices() =>
        [.. saves.World.Gui.Recorder.LastPass.Where(call => call.Text.StartsWith(ProgressNotice.Lead, StringComparison.Ordinal))];
}
