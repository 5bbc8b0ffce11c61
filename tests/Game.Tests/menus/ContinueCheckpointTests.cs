/*
 * Continues a saved game from every later checkpoint of the shipped scenes that bring their own
 * player, and checks that loading does not overwrite the saved checkpoint with another. The cases
 * are found by scanning the scene files as text, and each one saves, boots, continues and then
 * watches the stored copies until the player stands on the ground.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Brassholm.Composition;
using Brassholm.Framework;
using Brassholm.Game.Tests.Persistence;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class ContinueCheckpointTests
{
    // Every shipped scene that brings its own player and holds more than one checkpoint, with each later checkpoint.
    public static TheoryData<string, int> ScenesWithTheirOwnPlayer()
    {
        var cases = new TheoryData<string, int>();
        foreach (var path in Directory.GetFiles(Path.Combine(GameWorld.ShippedContent, "scenes"), "*.json").Order(System.StringComparer.Ordinal))
        {
            var text = File.ReadAllText(path);
            // The scan matches the exact spacing of the JSON. A scene with three checkpoints
            // yields cases 1 and 2; index 0 is left out.
            var checkpoints = Regex.Count(text, "\"type\": \"Checkpoint\"");
            if (checkpoints > 1 && Regex.IsMatch(text, "\"type\": \"PrefabLoader\", \"fields\": \\{ \"prefab\": \\{ \"asset\": \"Templates/Player\" \\}"))
            {
                for (var index = 1; index < checkpoints; index++)
                {
                    cases.Add(Path.GetFileNameWithoutExtension(path), index);
                }
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(ScenesWithTheirOwnPlayer))]
    public void Continue_never_writes_another_checkpoint_to_the_slot_file_or_its_preference_copy(string scene, int checkpoint)
    {
        using var saves = new SaveWorld();
        var world = saves.World;
        // The save has to exist before the boot, and slot 1 is the one read back below.
        SavedGame.NewGame(1);
        SavedGame.SaveCheckpoint(scene, checkpoint);
        GameStartup.Boot(world);
        GameWorld.ContinueGame(world);

        var held = new List<int>();
        // The wait condition also takes samples: whenever it is evaluated it reads both copies, so
        // a wrong index that is corrected a moment later still ends up in the list.
        world.RunFramesUntil(() =>
        {
            foreach (var text in new[] { saves.Read(Ovec.FileName(1)), world.Preferences.GetString(Ovec.PreferenceKey(1)) })
            {
                held.Add(Ovec.Read(text!, null).Game!.checkpointIndex);
            }

            return Player.player is { } p && p.Grounded && world.Find(GameWorld.MainMenuManager) is null;
        }, 900, "the saved game loaded");
        // Leaves time for a late checkpoint change after landing, which the two assertions on the
        // current state would show.
        world.RunFrames(60);

        Assert.All(held, index => Assert.Equal(checkpoint, index));
        Assert.Equal(checkpoint, SavedGame.Current!.checkpointIndex);
        Assert.Same(Scene.allScenes.First(s => s.Entity.Name == scene).checkpoints[checkpoint], Player.player!.checkpoint);
    }
}
