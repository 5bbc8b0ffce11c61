using System.Globalization;
using Brassholm.Framework;

namespace Brassholm.Menus;

/// <summary>Scene display names of the translation table.</summary>
public static partial class T
{
    /// <summary>
    /// The display name of the scene at the index in the current language; while the language has no scene names,
    /// the register's display name. An index outside the table logs an error and gives "Unknown".
    /// </summary>
    public static string SceneName(int index)
    {
        var names = currentLanguage.sceneNames;
        if (names.Length == 0)
        {
            names = SceneIndexRegister.AllNames();
        }

        if (index >= 0 && index < names.Length)
        {
            return names[index];
        }

        GameLog.Error(string.Create(CultureInfo.InvariantCulture, $"SceneName of {index} requested, not found!"));
        return "Unknown";
    }
}
