/*
 * Checks how the game's texts are chosen: which language is active, which font goes with it, and
 * what is shown when a text, a name or a whole asset is missing. A helper writes a small language
 * configuration and three language assets into a fresh world, and the tests then set the static
 * language and read texts through properties or keys. Because the language state is static, the
 * tests create their world and resources before they touch it.
 */
using Brassholm.Engine;
using Brassholm.Menus;
using Xunit;

namespace Brassholm.Game.Tests.Menus;

public sealed class TTests
{
    /// <summary>
    /// English carries no menu texts, German carries just one and French is marked incomplete, so
    /// fallbacks and skipped languages can be told apart. The extra text is pasted straight after a
    /// value in the German JSON, so it must begin with a comma.
    /// </summary>
    private static TestWorld Languages(bool germanComplete, string germanExtra = "")
    {
        var test = new TestWorld();
        test.WriteResource("Standard/LanguageConfig", """{ "type": "LanguageConfig", "fields": { "languages": ["English", "German", "French"], "defaultFont": { "font": "Sans" } } }""");
        test.WriteResource("Standard/Language/English", """{ "type": "T", "fields": { "translationComplete": true, "sceneNames": ["Home"] } }""");
        test.WriteResource("Standard/Language/German", "{ \"type\": \"T\", \"fields\": { \"_Back\": \"Zurück\", \"translationComplete\": " + (germanComplete ? "true" : "false") + germanExtra + " } }");
        test.WriteResource("Standard/Language/French", """{ "type": "T", "fields": { "translationComplete": false } }""");
        return test;
    }

    [Theory]
    [InlineData(true, "German")]
    [InlineData(false, "English")]
    public void Unknown_picks_the_device_language_when_its_asset_is_complete_else_english(bool complete, string chosen)
    {
        using var test = Languages(complete);
        test.World.Platform.LanguageOverride = DeviceLanguage.German;

        // Assigning Unknown asks for a choice, so the property afterwards reads as the language
        // chosen and not as the word assigned.
        T.customLanguage = "Unknown";

        Assert.Equal(chosen, T.customLanguage);
        Assert.Equal(complete ? "Zurück" : "Back", T.Back);
        Assert.DoesNotContain("French", T.activeLanguages);
    }

    [Fact]
    public void Shifts_stop_at_both_ends_and_choosing_the_same_language_again_loads_nothing()
    {
        using var test = Languages(true);
        T.customLanguage = "English";
        var english = T.currentLanguage;
        var font = T.currentMenuFont;

        // English is first in the list, so there is nothing before it; false means that the
        // language stayed as it was.
        Assert.False(T.UsePrevious());
        T.customLanguage = "English";
        Assert.Same(english, T.currentLanguage);
        Assert.Same(font, T.currentMenuFont);
        Assert.True(T.UseNext());
        Assert.Equal("German", T.customLanguage);
        // French follows in the configuration but is incomplete, so German is the last language
        // that can be reached.
        Assert.False(T.UseNext());
        Assert.Equal("German", T.customLanguage);
        Assert.Equal(["English", "German"], T.activeLanguages);
    }

    [Fact]
    public void Two_languages_on_one_font_keep_the_same_font_resource()
    {
        using var test = Languages(true, """, "needSpecialFont": true, "specialFont": { "font": "Sans", "removeItalic": true }""");
        T.customLanguage = "English";
        var font = T.currentMenuFont;

        T.customLanguage = "German";

        // German names the same font as the default, so the loaded resource is kept as it is. Its
        // removeItalic flag is therefore not taken over, as the next check shows.
        Assert.Same(font, T.currentMenuFont);
        Assert.False(T.currentMenuFont.removeItalic);
    }

    [Fact]
    public void A_scene_index_outside_the_names_logs_and_gives_unknown()
    {
        using var test = Languages(true);
        T.customLanguage = "English";

        Assert.Equal("Home", T.SceneName(0));
        // The English asset names one scene, so index 1 is the first one outside the list.
        Assert.Equal("Unknown", T.SceneName(1));
        Assert.Equal(["SceneName of 1 requested, not found!"], test.Messages(LogLevel.Error));
    }

    [Fact]
    public void Arabic_texts_pass_the_shaper_on_every_read_and_without_one_show_unshaped_with_one_warning()
    {
        using var test = Languages(true, """, "needArabicFixes": true""");
        T.customLanguage = "German";

        Assert.Equal("Zurück", T.Back);
        Assert.Equal("Zurück", T.ByRef(T.TRef.Back));
        // Two reads without a shaper, one by property and one by key, share a single warning.
        Assert.Single(test.Messages(LogLevel.Warning));

        var calls = 0;
        T.arabicShaper = text =>
        {
            calls++;
            return "<" + text + ">";
        };
        Assert.Equal("<Zurück>", T.Back);
        Assert.Equal("<Zurück>", T.Back);
        // The count shows that shaped text is not cached: two reads of the same text call the
        // shaper twice.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Without_the_english_asset_the_built_in_texts_serve_with_one_error()
    {
        using var test = new TestWorld();
        test.WriteResource("Standard/LanguageConfig", """{ "type": "LanguageConfig", "fields": { "languages": ["English"] } }""");

        Assert.Equal("Back", T.Back);
        Assert.Equal("Main Menu", T.MainMenu);
        Assert.Equal("Special Thanks", EndCreditsTranslation.SpecialThanks);
        Assert.Equal(["The language asset Standard/Language/English is missing; the built-in English texts serve"], test.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The numbers pin each key's place, so an entry inserted or moved in the enumeration shifts
    /// the later ones and fails here. The accessor is looked up by the key's name, so both must be
    /// spelled alike.
    /// </summary>
    [Theory]
    [InlineData(T.TRef.Ambience, "Ambience", 0)]
    [InlineData(T.TRef.NewGame, "New Game", 29)]
    [InlineData(T.TRef.RestartToCheckpoint, "Restart to \n checkpoint", 37)]
    [InlineData(T.TRef.LightsBest, "Awesome", 21)]
    [InlineData(T.TRef.Blink_, "Blink", 4)]
    [InlineData(T.TRef.FloatingPadOff, "No", 61)]
    public void Each_key_reads_its_english_text_by_accessor_and_by_key_and_keys_count_in_entry_order(T.TRef key, string english, int value)
    {
        using var test = Languages(true);
        T.customLanguage = "German";

        Assert.Equal(value, (int)key);
        // German has no text of its own for these keys, so the English one comes through although
        // German is active.
        Assert.Equal(english, T.ByRef(key));
        Assert.Equal(english, typeof(T).GetProperty(key.ToString())!.GetValue(null));
        Assert.Equal("Zurück", T.ByRef(T.TRef.Back)); // the language's own text where it has one
    }
}
