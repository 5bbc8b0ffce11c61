/*
 * Damages stored save and settings texts at random and checks that loading still gives usable
 * values. Each round writes a mutated text to the file and an intact one to the preferences,
 * clears the cache, and reads the mutation directly to learn its quality. A clean reading must be
 * what the game loads; otherwise the intact preference must win. Saving afterwards must leave
 * clean texts, with the damaged one kept in a copy beside the file.
 */
using System;
using System.IO;
using System.Text;
using Brassholm.Engine;
using Brassholm.Persistence;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

/// <summary>Mutated stored texts beside an intact copy: never an exception, never a number out of range, nothing lost.</summary>
public sealed class SaveFuzzTests : IDisposable
{
    /// <summary>
    /// Characters that give the stored text its structure; putting one in a wrong place breaks
    /// entries apart or runs them together.
    /// </summary>
    private const string Separators = "@{\r\n *";
    /// <summary>
    /// Names from both saved games and settings, inserted anywhere, so that a key can turn up
    /// twice, inside a value or in the wrong kind of file.
    /// </summary>
    private static readonly string[] KeyNames = ["glove", "staff", "sceneIndex", "checkpointIndex", "timeMultiplier", "gameTime", "orbsFound", "blockedAmbiences", "volume", "customControls"];

    private readonly SaveWorld saves = new();
    /// <summary>
    /// The fixed seed makes every run produce the same mutations, so a failing round can be
    /// repeated.
    /// </summary>
    private readonly RandomSource random = new(20261218);

    // Every mutation is read, repaired and reported; the reports are the fuzz's by-product, not what it checks.
    public SaveFuzzTests() => saves.ExpectAnyProblem();

    public void Dispose() => saves.Dispose();

    [Fact]
    public void Mutated_save_files_deliver_the_intact_preference_or_their_own_clean_reading_and_are_written_back_cleanly()
    {
        var stored = new SavedGame();
        // Defaults come first, since they would overwrite the values set below.
        stored.SetDefaults();
        (stored.staff, stored.checkpointIndex, stored.gameTime, stored.timeMultiplier) = (true, 2, 50, 2);
        stored.orbsFound[4] = true;
        stored.blockedAmbiences.Add("hall");
        var text = Ovec.ToText(stored);
        var intact = new SavedGame();
        // The intact copy differs from the stored game, for instance in checkpoint 1 against 2, so
        // the loaded state reveals which of the two texts it came from.
        intact.SetDefaults();
        (intact.glove, intact.checkpointIndex) = (true, 1);
        var intactText = Ovec.ToText(intact);

        for (var round = 0; round < 300; round++)
        {
            var mutation = Mutate(text);
            saves.Write(Ovec.FileName(1), mutation);
            saves.World.Preferences.SetString(Ovec.PreferenceKey(1), intactText);
            // Without this, Load could answer with the state cached in the round before and never
            // look at the new file.
            SavedGame.ClearCachedSaveGame();
            var (reading, quality) = Ovec.Read(mutation, null);

            SavedGameState? state = null;
            SavedGame.Load(1, loaded => state = loaded);

            // A mutation can still read as clean, for example when only a digit changed, and then
            // its own values count and not those of the preference.
            var expected = quality == StoredTextQuality.Clean ? reading! : intact;
            Assert.Equal((expected.checkpointIndex, expected.glove, expected.staff), (state!.checkpointIndex, state.glove, state.staff));
            Assert.InRange(state.timeMultiplier, 1, 3);
            Assert.True(state.checkpointIndex >= 0 && state.sceneIndex >= 0, mutation);

            // Saving rewrites both file and preference, and is also the step after which a damaged
            // text must have been put aside.
            SavedGame.SaveCheckpoint("101Home", 0);
            Assert.Equal(StoredTextQuality.Clean, Ovec.Read(saves.Read(Ovec.FileName(1))!, null).Quality);
            Assert.Equal(StoredTextQuality.Clean, Ovec.Read(saves.World.Preferences.GetString(Ovec.PreferenceKey(1)), null).Quality);
            AssertKeptAside(Ovec.FileName(1), mutation, quality);
        }
    }

    [Fact]
    public void Mutated_settings_files_deliver_clean_settings_within_range_and_are_written_back_cleanly()
    {
        var text = OvecForSettings.ToText(new SettingsConfig { volume = 40, musicVolume = 60 });
        var intactText = OvecForSettings.ToText(new SettingsConfig { volume = 70 });
        for (var round = 0; round < 100; round++)
        {
            var mutation = Mutate(text);
            saves.Write(OvecForSettings.FileName, mutation);
            saves.World.Preferences.SetString(OvecForSettings.SettingsKey, intactText);
            SettingsConfig.ClearCachedSettings();
            var (reading, quality) = OvecForSettings.Read(mutation, null);

            SettingsConfigState? state = null;
            SettingsConfig.Load(loaded => state = loaded);

            // The volume tells the sources apart: 70 comes only from the intact preference unless
            // the mutation itself reads cleanly.
            Assert.Equal(quality == StoredTextQuality.Clean ? reading!.volume : 70, state!.volume);
            Assert.InRange(state.musicVolume, 0, 100);
            Assert.True(Enum.IsDefined(state.controllerChoice));

            SettingsConfig.SaveCurrentSetup();
            Assert.Equal(StoredTextQuality.Clean, OvecForSettings.Read(saves.Read(OvecForSettings.FileName)!, null).Quality);
            AssertKeptAside(OvecForSettings.FileName, mutation, quality);
        }
    }

    private void AssertKeptAside(string name, string mutation, StoredTextQuality quality)
    {
        var kept = saves.Read(name + ".damaged-0");
        // A clean text needs no copy, and a blank one, as left by cutting at position 0, holds
        // nothing worth keeping.
        if (quality == StoredTextQuality.Clean || string.IsNullOrWhiteSpace(mutation))
        {
            Assert.Null(kept);
        }
        else
        {
            Assert.Equal(mutation, kept);
            // Removing the copy frees the first name, so the next round finds its own copy under
            // .damaged-0 again.
            File.Delete(saves.File(name + ".damaged-0"));
        }
    }

    /// <summary>
    /// Applies one to three random edits, as the upper bound of Range is exclusive. The loop stops
    /// early once the text is empty, because no position would be left to edit.
    /// </summary>
    private string Mutate(string text)
    {
        var builder = new StringBuilder(text);
        var edits = random.Range(1, 4);
        for (var e = 0; e < edits && builder.Length > 0; e++)
        {
            var at = random.Range(0, builder.Length);
            switch (random.Range(0, 7))
            {
                case 0:
                    // Cuts the text off at this position, like a write that stopped halfway.
                    builder.Length = at;
                    break;
                case 1:
                    builder[at] = Separators[random.Range(0, Separators.Length)];
                    break;
                case 2:
                    builder[at] = (char)('0' + random.Range(0, 10));
                    break;
                case 3:
                    builder.Insert(at, random.Value() < 0.5f ? "\r\n" : "\n");
                    break;
                case 4:
                    builder.Insert(at, KeyNames[random.Range(0, KeyNames.Length)]);
                    break;
                case 5:
                    SwapOrRepeatEntry(builder);
                    break;
                default:
                    builder.Remove(at, 1);
                    break;
            }
        }

        return builder.ToString();
    }

    /// <summary>
    /// Moves or doubles a whole entry between '@' marks, so the pieces stay well formed but their
    /// order or number is wrong. With fewer than three pieces the text stays as it is.
    /// </summary>
    private void SwapOrRepeatEntry(StringBuilder builder)
    {
        var entries = builder.ToString().Split('@');
        if (entries.Length < 3)
        {
            return;
        }

        var a = random.Range(0, entries.Length);
        var b = random.Range(0, entries.Length);
        if (random.Value() < 0.5f)
        {
            (entries[a], entries[b]) = (entries[b], entries[a]);
        }
        else
        {
            // Entry a is lost and entry b appears twice; when both indexes are equal, nothing
            // changes.
            entries[a] = entries[b];
        }

        builder.Clear().Append(string.Join('@', entries));
    }
}
