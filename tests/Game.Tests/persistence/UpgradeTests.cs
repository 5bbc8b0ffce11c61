/*
 * Checks the steps that bring saved games and settings of older formats up to date, and the mirror
 * classes that carry them as text. Most game tests take the same old save from Old, call
 * UpgradeFrom with a version and look at which fields changed. The version is compared as a major
 * and a minor number, so 1.9 comes before 1.11. Versions or scene indexes that cannot be handled
 * show up as warnings in the captured log.
 */
using System;
using System.Linq;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class UpgradeTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly World world;

    /// <summary>
    /// The world is built on the log, so warnings raised during an upgrade can be read back from
    /// it.
    /// </summary>
    public UpgradeTests() => world = GameWorld.WithContent(log);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Format_1_9_renumbers_the_scene_resets_its_checkpoint_and_rebuilds_the_scrolls_from_the_mask()
    {
        var game = Old(sceneIndex: 35, checkpoint: 3);
        game.UpgradeFrom("1.9");

        // Entry 35 of the renumbering table is 38. The checkpoint goes back to 0 with the
        // renumbering, while the 1.5 upgrade below keeps checkpoint 3.
        Assert.Equal((38, 0), (game.sceneIndex, game.checkpointIndex));
        Assert.Empty(game.secretSceneExtensionsOnMap._data);
        // Bit 31 is the sign bit of an int. Looking at 36 flags also catches a sign-extended mask,
        // which would set 32 to 35 as well.
        Assert.Equal([0, 5, 31], Enumerable.Range(0, 36).Where(i => game.orbsFound[i]));
        Assert.True(game.scenesOnMap[2]);
    }

    [Fact]
    public void Format_1_5_takes_the_scene_from_its_name_and_empties_both_map_sets()
    {
        var game = Old(sceneIndex: 35, checkpoint: 3);
        game.scene = "101Home";
        game.UpgradeFrom("1.5");

        // The stored index 35 is ignored here: the scene name decides.
        Assert.Equal((SceneIndexRegister.GetIndex("101Home"), 3), (game.sceneIndex, game.checkpointIndex));
        Assert.Empty(game.scenesOnMap._data);
        Assert.Empty(game.secretSceneExtensionsOnMap._data);
    }

    [Theory]
    [InlineData("1.11", true)]
    [InlineData("1.12", false)]
    [InlineData("1.13", false)]
    [InlineData("2.0", false)]
    public void Later_formats_change_only_what_they_lacked(string version, bool scrollsRebuilt)
    {
        var game = Old(sceneIndex: 35, checkpoint: 3);
        // Flag 33 lies beyond the 32-bit mask, so a rebuild from the mask loses it and gains flag
        // 5. That tells a rebuilt set from an untouched one.
        game.orbsFound[33] = true;
        game.UpgradeFrom(version);

        Assert.Equal((35, 3, true), (game.sceneIndex, game.checkpointIndex, game.secretSceneExtensionsOnMap[1]));
        Assert.Equal(!scrollsRebuilt, game.orbsFound[33]);
        Assert.Equal(scrollsRebuilt, game.orbsFound[5]);
    }

    /// <summary>
    /// The major number decides first: 0.9 is legacy, and 2.0 is not although its minor number is
    /// below 12. "1" has no minor number, so it gives false and a warning.
    /// </summary>
    [Theory]
    [InlineData("0.9", true)]
    [InlineData("1.11", true)]
    [InlineData("1.12", false)]
    [InlineData("2.0", false)]
    [InlineData("1", false)]
    public void Legacy_scroll_mask_belongs_to_formats_below_1_12(string version, bool legacy)
    {
        Assert.Equal(legacy, SavedGame.UsesLegacyOrbs(version));
        Assert.Equal(!version.Contains('.', StringComparison.Ordinal), log.Contains("is not a major and a minor number"));
    }

    [Fact]
    public void Renumbering_table_follows_its_runs_and_a_version_that_does_not_read_changes_nothing()
    {
        var table = SavedGameMigrations.scene_index_1_9_to_1_10;
        Assert.Equal(88, table.Length);
        // Several old scenes may share a new index: 85, 86 and 87 all become 80.
        Assert.Equal([0, 38, 37, 44, 94, 80, 80, 80], new[] { 8, 35, 39, 40, 84, 85, 86, 87 }.Select(i => table[i]));

        var game = Old(sceneIndex: 35, checkpoint: 3);
        game.UpgradeFrom("one.nine");
        Assert.Equal(35, game.sceneIndex);
        Assert.Contains("one.nine", Assert.Single(log.At(LogLevel.Warning)).Message, StringComparison.Ordinal);

        // Index 120 lies outside the 88 entries. It must add one warning, the second in this log,
        // and not throw.
        Old(sceneIndex: 120, checkpoint: 4).UpgradeFrom("1.9");
        Assert.Equal(2, log.At(LogLevel.Warning).Count);
    }

    [Fact]
    public void Settings_upgrades_take_suit_codes_resolution_and_language_from_their_sources()
    {
        // The old resolution 7 is past the end of these two modes, so the upgrade takes the last
        // one, 1280x720.
        world.Platform.Display.SetAvailableModes([new(800, 600, 60), new(1280, 720, 60)], new(800, 600, 60));
        var settings = new SettingsConfig { controllerChoice = (int)ControllerSet.StandardAlt, resolution = 7, customLanguage = "9" };
        settings.customControls[(int)InputType.SuitPositive] = 1;
        settings.UpgradeFrom("1.3");

        var alt = BrassholmInput.standardAltKeyBindings.ToIntArray();
        Assert.Equal(alt[(int)InputType.SuitPositive], settings.customControls[(int)InputType.SuitPositive]);
        Assert.Equal((1280, 720, "German"), (settings.resolutionWidth, settings.resolutionHeight, settings.customLanguage));

        // From 1.8 on the language is already a name, so "9" is kept as it stands instead of
        // becoming "German".
        var later = new SettingsConfig { customLanguage = "9" };
        later.UpgradeFrom("1.8");
        Assert.Equal("9", later.customLanguage);
    }

    [Fact]
    public void Mirrors_carry_every_field_as_text()
    {
        var game = new SavedGame { glove = true, sceneIndex = 4, gameTime = 12.5 };
        game.orbsFound[0] = true;
        var mirror = new SerializedSavedGame(game);
        var settings = new SerializedSettingsConfig(new SettingsConfig());

        // Game flags are written as "1" and "0", but settings flags as "True" and "False". The two
        // formats also count their versions separately, 1.13 and 1.8.
        Assert.Equal(("1", "0", 4, "12.5", "AQ==", "1.13"), (mirror.glove, mirror.blink, mirror.sceneIndex, mirror.gameTime, mirror.orbsFound, mirror.formatVersion));
        Assert.Equal(("1.8", "True", "False", "100"), (settings.formatVersion, settings.isFullScreen, settings.vSync, settings.volume));
        Assert.Same(mirror, new SerializedSavedGameParent(mirror).component);
        Assert.Same(settings, new SerializedSettingsConfigParent(settings).component);
    }

    /// <summary>
    /// Sets bits 0, 5 and 31 in the old mask but leaves orbsFound empty, so a scroll found there
    /// after an upgrade came from the mask.
    /// </summary>
    private static SavedGame Old(int sceneIndex, int checkpoint)
    {
        var game = new SavedGame { sceneIndex = sceneIndex, checkpointIndex = checkpoint, legacyOrbsFound = (Orb)(1 | (1 << 5) | (1 << 31)) };
        game.scenesOnMap[2] = true;
        game.secretSceneExtensionsOnMap[1] = true;
        return game;
    }
}
