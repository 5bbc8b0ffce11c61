using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>
/// One language's texts, loaded from "Standard/Language/" + the language's name. The static side knows the chosen
/// language, the loaded asset and the menu font that goes with it; texts and scene names are further parts of this class.
/// </summary>
public sealed partial class T : DataAsset
{
    /// <summary>The resource folder of the language assets.</summary>
    public const string AssetFolder = "Standard/Language/";

    /// <summary>The fallback language.</summary>
    public const string English = "English";

    /// <summary>Display names of the scenes, indexed like the scene index register.</summary>
    public string[] sceneNames = [];

    /// <summary>The credit titles.</summary>
    public EndCreditsTranslation endCredits = new();

    /// <summary>The save and load error messages.</summary>
    public ErrorMessagesTranslation errorMessages = new();

    /// <summary>The language is offered only when this is set.</summary>
    public bool translationComplete;

    /// <summary>Every text read from this language passes through the Arabic text shaper.</summary>
    public bool needArabicFixes;

    /// <summary>The language brings its own menu font, <see cref="specialFont"/>.</summary>
    public bool needSpecialFont;

    /// <summary>The language's own menu font.</summary>
    public FontResource? specialFont;

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The offered languages: the configured names whose asset exists and is complete, in configured order; computed once.</summary>
    public static IReadOnlyList<string> activeLanguages => ActiveLanguages();

    /// <summary>
    /// The chosen language. A name that is not offered is replaced by the device's language when that is offered,
    /// else by English; a change of the stored name loads the language.
    /// </summary>
    public static string customLanguage
    {
        get => Statics.customLanguage;
        set
        {
            var offered = ActiveLanguages();
            var name = value;
            if (name is null || !offered.Contains(name))
            {
                var system = SystemLanguage();
                name = offered.Contains(system) ? system : English;
            }

            var statics = Statics;
            if (name == statics.customLanguage)
            {
                return;
            }

            statics.customLanguage = name;
            LanguageUpdate();
        }
    }

    /// <summary>The current language's asset, loading it first when none is loaded.</summary>
    public static T currentLanguage
    {
        get
        {
            if (Statics.currentLanguage is null)
            {
                LanguageUpdate();
            }

            return Statics.currentLanguage!;
        }
    }

    /// <summary>The current menu font, loading the language first when none is loaded.</summary>
    public static FontResource currentMenuFont
    {
        get
        {
            if (Statics.currentLanguage is null)
            {
                LanguageUpdate();
            }

            return Statics.currentMenuFont ??= new FontResource();
        }
    }

    /// <summary>Turns a text into its joined right-to-left form; without one, Arabic texts show unshaped.</summary>
    public static Func<string, string>? arabicShaper
    {
        get => Statics.arabicShaper;
        set => Statics.arabicShaper = value;
    }

    /// <summary>Chooses the next offered language; false, changing nothing, on the last.</summary>
    public static bool UseNext() => Shift(1);

    /// <summary>Chooses the previous offered language; false, changing nothing, on the first.</summary>
    public static bool UsePrevious() => Shift(-1);

    /// <summary>Moves the choice by that many places in the offered list; false, changing nothing, outside it (no wrap-around).</summary>
    public static bool Shift(int steps)
    {
        var offered = ActiveLanguages();
        var index = offered.IndexOf(Statics.customLanguage) + steps;
        if (index < 0 || index >= offered.Count)
        {
            return false;
        }

        customLanguage = offered[index];
        return true;
    }

    /// <summary>
    /// Makes a language asset available under the name ahead of the resources; a complete one is offered as well, after
    /// the configured ones. A loaded language of that name is read again on its next use.
    /// </summary>
    public static void AddLanguage(string name, T language)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(language);
        var statics = Statics;
        statics.added[name] = language;
        if (statics.activeLanguages is { } offered && language.translationComplete && !offered.Contains(name))
        {
            offered.Add(name);
        }

        if (name == statics.loadedName)
        {
            statics.currentLanguage = null;
        }
    }

    /// <summary>The text for a control, or nothing for a control without one.</summary>
    public static string? InputTypeMappings(InputType type) => type switch
    {
        InputType.Jump => Jump,
        InputType.Blink => Blink_,
        InputType.Positive => Red,
        InputType.Negative => Blue,
        InputType.SuitPositive => CloakRed,
        InputType.SuitNegative => CloakBlue,
        _ => null,
    };

    /// <summary>A text of the current language as shown: shaped when the language asks for it, on every read.</summary>
    internal static string Shown(string? text)
    {
        text ??= string.Empty;
        return currentLanguage.needArabicFixes ? ShapeArabic(text) : text;
    }

    /// <summary>A text through the installed Arabic shaper; unchanged, with one warning, while none is installed.</summary>
    public static string ShapeArabic(string text)
    {
        var statics = Statics;
        if (statics.arabicShaper is { } shaper)
        {
            return shaper(text);
        }

        if (!statics.shaperWarned)
        {
            statics.shaperWarned = true;
            GameLog.Warning("The language " + statics.loadedName + " needs Arabic shaping, but no text shaper is installed: its texts show unshaped");
        }

        return text;
    }

    /// <summary>How many languages the language picker offers: those configured whose translation is complete.</summary>
    public static int OfferedLanguageCount => ActiveLanguages().Count;

    private static List<string> ActiveLanguages()
    {
        var statics = Statics;
        if (statics.activeLanguages is { } cached)
        {
            return cached;
        }

        var offered = new List<string>();
        if (LanguageConfig.config is { } config)
        {
            foreach (var name in config.languages)
            {
                if (!string.IsNullOrEmpty(name) && !offered.Contains(name) && Find(name) is { translationComplete: true })
                {
                    offered.Add(name);
                }
            }
        }

        foreach (var (name, language) in statics.added)
        {
            if (language.translationComplete && !offered.Contains(name))
            {
                offered.Add(name);
            }
        }

        statics.activeLanguages = offered;
        return offered;
    }

    private static void LanguageUpdate()
    {
        var statics = Statics;
        var name = statics.customLanguage;
        if (string.IsNullOrEmpty(name))
        {
            var system = SystemLanguage();
            name = ActiveLanguages().Contains(system) ? system : English;
        }

        var language = Find(name);
        if (language is null && name != English)
        {
            GameLog.Error("The language asset " + AssetFolder + name + " is missing; English serves instead");
            name = English;
            language = Find(English);
        }

        if (language is null)
        {
            // A world without any language configuration uses the built-in English quietly; content that configures
            // languages but lacks English is broken.
            if (LanguageConfig.config is not null && !statics.englishMissingLogged)
            {
                statics.englishMissingLogged = true;
                GameLog.Error("The language asset " + AssetFolder + English + " is missing; the built-in English texts serve");
            }

            language = statics.builtIn ??= new T();
        }

        statics.currentLanguage = language;
        statics.loadedName = name;
        statics.shaperWarned = false;
        var wanted = language.needSpecialFont && language.specialFont is not null ? language.specialFont : LanguageConfig.config?.defaultFont;
        if (wanted is not null && (statics.currentMenuFont is null || statics.currentMenuFont.font != wanted.font))
        {
            statics.currentMenuFont = wanted;
        }
    }

    private static T? Find(string name)
    {
        if (Statics.added.TryGetValue(name, out var added))
        {
            return added;
        }

        return World.RequireCurrent().Resources.LoadOptional<T>(AssetFolder + name);
    }

    private static string SystemLanguage() => World.RequireCurrent().Platform.Language.ToString();

    private sealed class WorldStatics
    {
        public readonly Dictionary<string, T> added = new(StringComparer.Ordinal);
        public List<string>? activeLanguages;
        public string customLanguage = string.Empty;
        public T? currentLanguage;
        public string loadedName = string.Empty;
        public FontResource? currentMenuFont;
        public Func<string, string>? arabicShaper;
        public bool shaperWarned;
        public bool englishMissingLogged;
        public T? builtIn;
    }
}
