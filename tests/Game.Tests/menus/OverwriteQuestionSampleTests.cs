/*
 * Plays the main menu with key presses against a save file on disk and checks the question asked
 * before a used slot is overwritten. The save must be written before boot, so that slot 1 is in
 * use when the menu reaches it. Return leads through the slots to the question; No goes back with
 * the file's text unchanged, and Yes starts a new game that rewrites it. Every key goes through
 * Press, which waits for the menu's input lock.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Brassholm.Composition;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class OverwriteQuestionSampleTests
{
    [Fact]
    public void New_game_on_a_used_slot_asks_first_with_no_selected_keeps_the_save_on_no_and_replaces_it_only_after_yes()
    {
        var data = Directory.CreateTempSubdirectory("brassholm-overwrite-");
        // Declared before the world because using variables are disposed in reverse order: the
        // world that works in this folder goes first, the folder's cleanup after it.
        using var cleanup = new TempFolder(data);
        var log = new LogCapture();
        using var world = TestWorld.Checked(new WorldOptions { Capture = log, ContentRoot = GameWorld.ShippedContent, DataFolder = data.FullName });
        SavedGame.NewGame(1);
        // Marks the old save: a new game has no glove, so this flag and the scene tell at the end
        // whose values the file holds.
        SavedGame.Current!.glove = true;
        SavedGame.SaveCheckpoint("103Garden", 0);
        var file = Path.Combine(data.FullName, Ovec.FileName(1));
        var saved = File.ReadAllText(file);

        GameStartup.Boot(world);
        var menu = GameWorld.Shown(world, MenuSet.MainSet);
        Press(world, menu, KeyCodes.Return);
        GameWorld.Shown(world, MenuSet.SlotSet);
        var words = new List<TextDrawable>();
        var plates = new List<SpriteDrawable>();
        foreach (var element in menu.overWriteElements.OfType<QuorlGUIOther>())
        {
            element.Entity.GetAllInChildren(words);
            element.Entity.GetAllInChildren(plates);
        }

        // The question's plate and both its lines arrive together, frame by frame.
        Press(world, menu, KeyCodes.Return);
        world.RunFramesUntil(
            () =>
            {
                // Distinct leaves one value only while all lines and plates agree; true, true,
                // false would leave two and fail on that very frame.
                Assert.Single(words.Select(w => w.Enabled).Concat(plates.Select(p => p.Enabled)).Distinct());
                return words.All(w => w.Enabled);
            },
            120,
            "the question shown");
        GameWorld.Shown(world, MenuSet.OverWrite);

        Assert.Equal("No", menu.currentlySelectedButton?.Entity.Name);
        Assert.Equal(["Overwrite", "Saved Game"], words.Select(t => t.Text));
        Assert.All(words, t => Assert.True(t.Enabled));

        // Both lines stand on one opaque plate of the menu, so the title's decoration behind never shows through them.

        Assert.Contains(plates, p => p.Enabled && p.Color.A >= 1 && p.Entity.Layer == words[0].Entity.Layer && words.All(w => Encloses(p.Bounds, w.Bounds) && p.Entity.Position.Z > w.Entity.Position.Z));

        // No keeps the save; so does the key that reaches it, whichever direction.
        Press(world, menu, KeyCodes.DownArrow);
        Assert.Equal("No", menu.currentlySelectedButton?.Entity.Name);
        Press(world, menu, KeyCodes.Return);
        GameWorld.Shown(world, MenuSet.SlotSet);
        Assert.Equal(saved, File.ReadAllText(file));

        Press(world, menu, KeyCodes.Return);
        GameWorld.Shown(world, MenuSet.OverWrite);
        Press(world, menu, KeyCodes.UpArrow);
        Assert.Equal("Yes", menu.currentlySelectedButton?.Entity.Name);
        Assert.Equal(saved, File.ReadAllText(file));
        Press(world, menu, KeyCodes.Return);

        world.RunFramesUntil(() => Player.player is { checkpoint: not null }, 900, "the new game's player at its first checkpoint");
        world.RunFrames(10);
        var game = Ovec.RawSaveToSave(File.ReadAllText(file), null, 1);
        Assert.NotNull(game);
        SavedGameState? state = null;
        // The callback must have run by the time this call returns, since state is read on the
        // next line.
        SavedGame.DeliverLoadedValues(game, read => state = read, existsOnDisk: true);
        Assert.Equal(SceneIndexRegister.GetIndex("101Home"), state!.sceneIndex);
        Assert.False(state.glove);
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }

    /// <summary>
    /// Compares X and Y only, and shared edges count as enclosed; the caller compares Z itself.
    /// </summary>
    private static bool Encloses(BoundingBox outer, BoundingBox inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y;

    /// <summary>
    /// Waits at most 120 frames for the lock to open, then runs one more before sending the key, so
    /// callers can press keys back to back.
    /// </summary>
    private static void Press(World world, QuorlGUIManager menu, int code)
    {
        world.RunFramesUntil(() => !menu.allInputLocked, 120, "the menu taking input");
        world.RunFrame();
        GameWorld.Press(world, code);
    }
}
