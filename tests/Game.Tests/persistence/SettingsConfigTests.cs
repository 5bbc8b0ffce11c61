/*
 * Checks how SettingsConfig moves settings between its cache, the settings file and the
 * preferences, and how it puts them in force in audio, input and graphics. Save calls change the
 * cached settings; some also write the stores, while volumes wait for the next write such as
 * SaveCurrentSetup. Tests call Restart to drop the cache, so that the next Load must read the
 * stores. The Apply calls act on engine-wide or static state, which the tests read back directly.
 */
using System;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Persistence;
using Brassholm.Players;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Persistence;

public sealed class SettingsConfigTests : IDisposable
{
    private readonly SaveWorld saves = new();

    public void Dispose() => saves.Dispose();

    [Fact]
    public void First_start_gives_the_defaults_and_their_documented_text()
    {
        var state = Load();
        Assert.Equal((100, 100, 100, 100), (state.volume, state.fxVolume, state.ambienceVolume, state.musicVolume));
        Assert.Equal((ControllerSet.Standard, "Unknown", true, 1), (state.controllerChoice, state.customLanguage, state.floatingPad, state.maxTimeMultiplier));
        Assert.Equal(BrassholmInput.standardKeyBindings.ToIntArray(), state.customControls);

        SettingsConfig.SaveCurrentSetup();
        // Each key code gets its own "{ " and only the last is followed by @, so the table is one
        // field with many values.
        var codes = string.Concat(state.customControls.Select(code => "{ " + code.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var expected = "volume { 100@\r\nfxVolume { 100@\r\nambienceVolume { 100@\r\nmusicVolume { 100@\r\ncontrollerChoice { 0@\r\n" +
            "customLanguage { Unknown@\r\ncustomControls " + codes + "@\r\n";
        Assert.Equal(expected + "\r\n", saves.Read(OvecForSettings.FileName));
        Assert.Equal(expected, saves.World.Preferences.GetString(OvecForSettings.SettingsKey));
        // The floating pad is missing from the text above; it is kept only under its own
        // preference key, as an integer.
        Assert.Equal(1, saves.World.Preferences.GetInt(OvecForSettings.FloatingPadKey));
    }

    [Fact]
    public void Volumes_reach_the_stores_only_with_the_next_write()
    {
        // This first write gives the stores a volume of 100. The 50 that follows is only cached,
        // so the restart loses it and 100 comes back; the second round writes before restarting
        // and keeps it.
        SettingsConfig.SaveCurrentSetup();
        SettingsConfig.SaveVolume(50);
        saves.Restart();
        Assert.Equal(100, Load().volume);

        SettingsConfig.SaveVolume(50);
        SettingsConfig.SaveCurrentSetup();
        saves.Restart();
        Assert.Equal(50, Load().volume);
    }

    /// <summary>
    /// The @ would end the field early, a line break is part of the format's own separators, and a
    /// lone surrogate has no valid encoding. A refused name must leave the earlier "Swedish" in
    /// place.
    /// </summary>
    [Theory]
    [InlineData("Swedish<lone surrogate>")]
    [InlineData("Swe@dish")]
    [InlineData("Swedish\n")]
    public void Language_name_the_settings_text_cannot_hold_is_refused(string name)
    {
        // Test data is serialized, which would mend a lone surrogate written into it.
        name = name.Replace("<lone surrogate>", "\uD800", StringComparison.Ordinal);
        SettingsConfig.SaveCustomLanguage("Swedish");
        SettingsConfig.SaveCustomLanguage(name);

        Assert.Single(saves.Log.At(LogLevel.Error), entry => entry.Message.Contains("cannot be stored", StringComparison.Ordinal));
        saves.Restart();
        // No SaveCurrentSetup comes before the restart, so this also shows that SaveCustomLanguage
        // writes the stores itself, unlike SaveVolume.
        Assert.Equal("Swedish", Load().customLanguage);
    }

    [Fact]
    public void A_change_with_nothing_cached_reads_the_stores_first()
    {
        SettingsConfig.SaveCustomLanguage("Swedish");
        saves.Restart();

        // The cache is empty here. If SaveVolume started from defaults instead of the stored
        // settings, the next write would replace "Swedish" with "Unknown".
        SettingsConfig.SaveVolume(40);
        SettingsConfig.SaveCurrentSetup();
        saves.Restart();

        Assert.Equal(("Swedish", 40), (Load().customLanguage, Load().volume));
    }

    /// <summary>
    /// The listener gets volume times effects volume: 80 and 50 give 0.8 × 0.5 = 0.4. The ambience
    /// follows the main volume but not the effects volume, its own setting being at the default
    /// 100. A product of zero becomes 0.001, so neither value reaches 0.
    /// </summary>
    [Theory]
    [InlineData(50, 50, 0.25f, 0.5f)]
    [InlineData(80, 50, 0.4f, 0.8f)]
    [InlineData(80, 0, 0.001f, 0.8f)]
    [InlineData(0, 100, 0.001f, 0.001f)]
    public void Other_settings_give_the_listener_the_product_of_the_volumes(int volume, int fx, float listener, float ambience)
    {
        SettingsConfig.SaveVolume(volume);
        SettingsConfig.SaveFxVolume(fx);
        SettingsConfig.ApplyOtherSettings();

        Assert.Equal(listener, saves.World.Audio.ListenerVolume, 1e-6f);
        Assert.Equal(ambience, AmbienceController.ambienceVolume, 1e-6f);
    }

    [Fact]
    public void Other_settings_put_the_music_volume_and_the_stored_controller_set_in_force()
    {
        SettingsConfig.SaveMusicVolume(40);
        SettingsConfig.SaveControlChoice(ControllerSet.StandardAlt);
        SettingsConfig.ApplyOtherSettings();

        // The main volume is still 100, so 40 gives 0.4.
        Assert.Equal(0.4f, AmbienceController.musicVolume, 1e-6f);
        Assert.Equal(BrassholmInput.standardAltKeyBindings.ToIntArray(), BrassholmInput.activeKeyBindings.ToIntArray());
    }

    [Fact]
    public void Key_codes_of_another_length_are_stored_as_the_full_table_and_the_caller_array_is_copied()
    {
        var codes = Enumerable.Range(1, 20).ToArray();
        saves.Expect("Settings: custom controls of 20 codes where 28 are expected");
        SettingsConfig.SaveCustomControls(codes);
        codes[0] = 999;
        saves.Restart();

        // The 20 given codes are followed by eight zeros to fill the 28 places. The 999 written
        // into the caller's array after the save must not appear.
        Assert.Equal([.. Enumerable.Range(1, 20), .. new int[8]], Load().customControls);
    }

    [Theory]
    [InlineData(20)]
    [InlineData(40)]
    public void A_stored_table_of_another_length_reads_back_as_stored_and_is_not_rewritten(int length)
    {
        var text = OvecForSettings.ToText(new SettingsConfig { volume = 30, customControls = Enumerable.Range(1, length).ToArray() });
        saves.Write(OvecForSettings.FileName, text);
        // Both stores get the same text, so the odd length is met whichever copy is read.
        saves.World.Preferences.SetString(OvecForSettings.SettingsKey, text);
        saves.Restart();

        Assert.Equal(Enumerable.Range(1, length), Load().customControls);
        Assert.Equal(30, Load().volume);
        Assert.Equal(text, saves.Read(OvecForSettings.FileName));
        // A table of the wrong length does not count as damage: no .damaged-0 copy is made and the
        // file stays as it was. Only saving through SaveCustomControls brings the length to 28.
        Assert.Null(saves.Read(OvecForSettings.FileName + ".damaged-0"));

        // The key table that reads the codes copes with the length and says so, naming the file.
        SettingsConfig.SaveControlChoice(ControllerSet.Custom);
        SettingsConfig.ApplyOtherSettings();
        var warning = Assert.Single(saves.Log.At(LogLevel.Warning));
        Assert.Equal($"Settings in BrassholmSettings.bin: the custom controls: {length} codes where 28 are expected; extra codes are dropped, missing ones unbound", warning.Message);
        // With 20 codes all 20 are compared; with 40 only the first 28, as the rest are dropped.
        Assert.Equal(Enumerable.Range(1, Math.Min(length, 28)), BrassholmInput.activeKeyBindings.ToIntArray().Take(Math.Min(length, 28)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Floating_pad_preference_holds_whichever_copy_is_read(bool fileReadable)
    {
        SettingsConfig.SaveCurrentSetup();
        if (!fileReadable)
        {
            // The x is not a number, so this file cannot be read and the settings must come from
            // the preference copy. The floating pad is 0 in both cases because its own key decides
            // it.
            saves.Write(OvecForSettings.FileName, "volume { x@");
        }

        saves.World.Preferences.SetInt(OvecForSettings.FloatingPadKey, 0);
        saves.Restart();
        saves.Expect("unreadable volume");

        Assert.False(Load().floatingPad);
    }

    [Fact]
    public void Light_level_chooses_the_render_path_and_writes_the_settings_even_when_unknown()
    {
        SettingsConfig.ApplyLightLevel(0);
        Assert.Equal((CameraRenderingPath.ForwardPerPixel, 8), (CameraController.currentRenderPath, saves.World.Graphics.PixelLightCount));
        SettingsConfig.ApplyLightLevel(2);
        Assert.Equal((CameraRenderingPath.VertexLit, 0), (CameraController.currentRenderPath, saves.World.Graphics.PixelLightCount));

        // Deleting the file first makes its return proof of a write. Level 3 is unknown, so the
        // render path stays at VertexLit from level 2, yet the settings are still stored.
        System.IO.File.Delete(saves.File(OvecForSettings.FileName));
        SettingsConfig.ApplyLightLevel(3);
        Assert.Equal(CameraRenderingPath.VertexLit, CameraController.currentRenderPath);
        Assert.NotNull(saves.Read(OvecForSettings.FileName));
    }

    [Fact]
    public void Resolution_match_is_the_last_equal_mode_else_the_last_and_none_without_modes()
    {
        saves.World.Platform.Display.SetAvailableModes([], default);
        Assert.Equal(-1, SettingsConfig.BestMatchingResolutionIndex(800, 600));
        saves.World.Platform.Display.SetAvailableModes([new(800, 600, 60), new(1280, 720, 60), new(800, 600, 75), new(1920, 1080, 60)], new(800, 600, 60));

        // The index does not refer to the array as written above, where 800x600 stands at 0 and 2.
        // It fits the modes ordered by size: 800x600 twice, then 1280x720 and 1920x1080, so the
        // last equal one is 1 and the fallback is 3.
        Assert.Equal(1, SettingsConfig.BestMatchingResolutionIndex(800, 600));
        Assert.Equal(3, SettingsConfig.BestMatchingResolutionIndex(640, 480));
    }

    /// <summary>
    /// Relies on the callback running inside SettingsConfig.Load; a delayed callback would leave
    /// this returning null.
    /// </summary>
    private static SettingsConfigState Load()
    {
        SettingsConfigState? delivered = null;
        SettingsConfig.Load(state => delivered = state);
        return delivered!;
    }
}
