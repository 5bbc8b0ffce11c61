using System;

namespace Brassholm.Engine;

/// <summary>A language the system can report; the name is how content spells it (<c>ChineseSimplified</c>).</summary>
public enum DeviceLanguage
{
    /// <summary>English, also for every language not listed.</summary>
    English,

    /// <summary>Arabic.</summary>
    Arabic,

    /// <summary>Chinese in simplified characters.</summary>
    ChineseSimplified,

    /// <summary>Chinese in traditional characters (Taiwan, Hong Kong, Macau).</summary>
    ChineseTraditional,

    /// <summary>Czech.</summary>
    Czech,

    /// <summary>Danish.</summary>
    Danish,

    /// <summary>Dutch.</summary>
    Dutch,

    /// <summary>Finnish.</summary>
    Finnish,

    /// <summary>French.</summary>
    French,

    /// <summary>German.</summary>
    German,

    /// <summary>Greek.</summary>
    Greek,

    /// <summary>Hungarian.</summary>
    Hungarian,

    /// <summary>Indonesian.</summary>
    Indonesian,

    /// <summary>Italian.</summary>
    Italian,

    /// <summary>Japanese.</summary>
    Japanese,

    /// <summary>Korean.</summary>
    Korean,

    /// <summary>Norwegian.</summary>
    Norwegian,

    /// <summary>Polish.</summary>
    Polish,

    /// <summary>Portuguese.</summary>
    Portuguese,

    /// <summary>Romanian.</summary>
    Romanian,

    /// <summary>Russian.</summary>
    Russian,

    /// <summary>Spanish.</summary>
    Spanish,

    /// <summary>Swedish.</summary>
    Swedish,

    /// <summary>Thai.</summary>
    Thai,

    /// <summary>Turkish.</summary>
    Turkish,

    /// <summary>Ukrainian.</summary>
    Ukrainian,

    /// <summary>Vietnamese.</summary>
    Vietnamese,
}

/// <summary>Reads the system language from the POSIX locale variables.</summary>
public static class DeviceLanguages
{
    /// <summary>The language of the first non-empty of <c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c> (the POSIX
    /// precedence); English if none is set or the language is unknown.</summary>
    public static DeviceLanguage FromEnvironment(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                return FromLocale(value);
            }
        }

        return DeviceLanguage.English;
    }

    /// <summary>The language of a locale name such as <c>zh_TW.UTF-8</c>, <c>pt_BR</c>, <c>de</c> or <c>zh-Hant</c>;
    /// English for <c>C</c>, <c>POSIX</c> and unknown languages.</summary>
    public static DeviceLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return DeviceLanguage.English;
        }

        // language[_territory][.codeset][@modifier]; BCP 47 tags use '-' instead of '_'.
        var span = locale.AsSpan().Trim();
        var cut = span.IndexOfAny('.', '@');
        if (cut >= 0)
        {
            span = span[..cut];
        }

        var separator = span.IndexOfAny('_', '-');
        var language = separator >= 0 ? span[..separator] : span;
        var rest = separator >= 0 ? span[(separator + 1)..] : [];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            return IsTraditionalChinese(rest) ? DeviceLanguage.ChineseTraditional : DeviceLanguage.ChineseSimplified;
        }

        return language.ToString().ToLowerInvariant() switch
        {
            "ar" => DeviceLanguage.Arabic,
            "cs" => DeviceLanguage.Czech,
            "da" => DeviceLanguage.Danish,
            "nl" => DeviceLanguage.Dutch,
            "fi" => DeviceLanguage.Finnish,
            "fr" => DeviceLanguage.French,
            "de" => DeviceLanguage.German,
            "el" => DeviceLanguage.Greek,
            "hu" => DeviceLanguage.Hungarian,
            "id" => DeviceLanguage.Indonesian,
            "it" => DeviceLanguage.Italian,
            "ja" => DeviceLanguage.Japanese,
            "ko" => DeviceLanguage.Korean,
            "nb" or "nn" or "no" => DeviceLanguage.Norwegian,
            "pl" => DeviceLanguage.Polish,
            "pt" => DeviceLanguage.Portuguese,
            "ro" => DeviceLanguage.Romanian,
            "ru" => DeviceLanguage.Russian,
            "es" => DeviceLanguage.Spanish,
            "sv" => DeviceLanguage.Swedish,
            "th" => DeviceLanguage.Thai,
            "tr" => DeviceLanguage.Turkish,
            "uk" => DeviceLanguage.Ukrainian,
            "vi" => DeviceLanguage.Vietnamese,
            _ => DeviceLanguage.English,
        };
    }

    private static bool IsTraditionalChinese(ReadOnlySpan<char> rest)
    {
        // A script subtag (Hans, Hant) decides; otherwise the territory does (TW, HK, MO use traditional characters).
        var traditional = false;
        while (!rest.IsEmpty)
        {
            var next = rest.IndexOfAny('_', '-');
            var part = next >= 0 ? rest[..next] : rest;
            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }

            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            traditional |= part.Equals("TW", StringComparison.OrdinalIgnoreCase)
                || part.Equals("HK", StringComparison.OrdinalIgnoreCase)
                || part.Equals("MO", StringComparison.OrdinalIgnoreCase);
            rest = next >= 0 ? rest[(next + 1)..] : [];
        }

        return traditional;
    }
}
