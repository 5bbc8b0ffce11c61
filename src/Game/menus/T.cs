using System;
using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>The translation table: the current language's texts. Loading and shaping are further parts of this class.</summary>
public static partial class T
{
    /// <summary>The fallback language.</summary>
    public const string English = "English";

    private static Dictionary<string, Language> Languages => Statics.Languages;

    private static string _customLanguage
    {
        get => Statics._customLanguage;
        set => Statics._customLanguage = value;
    }

    private static Language? _currentLanguage
    {
        get => Statics._currentLanguage;
        set => Statics._currentLanguage = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>
    /// The chosen language. A name that is not available is replaced by the system language when that is available,
    /// else by English; a change reloads the current language.
    /// </summary>
    public static string customLanguage
    {
        get => _customLanguage;
        set
        {
            var name = value is not null && Languages.ContainsKey(value) ? value : SystemLanguageOrEnglish();
            if (name == _customLanguage && _currentLanguage is not null)
            {
                return;
            }

            _customLanguage = name;
            _currentLanguage = null;
        }
    }

    /// <summary>The current language's table (empty when the language has no table).</summary>
    public static Language currentLanguage =>
        _currentLanguage ??= Languages.TryGetValue(_customLanguage, out var table) ? table : new Language { name = _customLanguage };

    /// <summary>Makes a language available under its name.</summary>
    public static void AddLanguage(Language language)
    {
        ArgumentNullException.ThrowIfNull(language);
        Languages[language.name] = language;
        if (language.name == _customLanguage)
        {
            _currentLanguage = null;
        }
    }

    private static string SystemLanguageOrEnglish()
    {
        var system = World.Current?.Platform.Language.ToString();
        return system is not null && Languages.ContainsKey(system) ? system : English;
    }

    private sealed class WorldStatics
    {
        public readonly Dictionary<string, Language> Languages = new(StringComparer.Ordinal);
        public string _customLanguage = English;
        public Language? _currentLanguage;
    }
}

/// <summary>One language's texts.</summary>
public sealed partial class Language
{
    /// <summary>The language's name, such as "English" or "Japanese".</summary>
    public string name = T.English;

    /// <summary>Display names of the scenes, indexed like the scene index register.</summary>
    public string[] sceneNames = [];
}
