using System.Globalization;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>Scene display names and credit titles of the translation table.</summary>
public sealed partial class T
{
    /// <summary>
    /// The display name of the scene at the index in the current language; while the language has no scene names,
    /// the register's display name. An index outside the table logs an error and gives "Unknown".
    /// </summary>
    public static string SceneName(int index)
    {
        var names = currentLanguage.sceneNames;
        if (names is null || names.Length == 0)
        {
            names = SceneIndexRegister.AllNames();
        }

        if (index >= 0 && index < names.Length)
        {
            return Shown(names[index]);
        }

        GameLog.Error(string.Create(CultureInfo.InvariantCulture, $"SceneName of {index} requested, not found!"));
        return "Unknown";
    }

    /// <summary>The current language's credit title of the key; empty for a value outside the keys.</summary>
    public static string ByRef(EndCreditsTranslation.ECRef key) => Shown(currentLanguage.endCredits.Text(key));

    /// <summary>The current language's error message of the key; empty for a value outside the keys.</summary>
    public static string ByRef(ErrorMessagesTranslation.EMRef key) => Shown(currentLanguage.errorMessages.Text(key));

    /// <summary>The current language's 17 credit titles in key order.</summary>
    public static string[] AllStrings()
    {
        var titles = new string[EndCreditsTranslation.Count];
        for (var i = 0; i < titles.Length; i++)
        {
            titles[i] = ByRef((EndCreditsTranslation.ECRef)i);
        }

        return titles;
    }
}
