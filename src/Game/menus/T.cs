using System.Globalization;
using Brassholm.Engine;

namespace Brassholm;

/// <summary>The translation table of one language. Menu texts, fonts and language choice are further parts of this class.</summary>
public partial class T
{
    /// <summary>Display names of the scenes, indexed like the scene index register.</summary>
    public string[] sceneNames = [];

    static T() => StaticState.Register(() => currentLanguage = null);

    /// <summary>The current language's table, or nothing while none is loaded.</summary>
    public static T? currentLanguage { get; set; }

    /// <summary>
    /// The display name of the scene at the index in the current language; without a loaded language, the
    /// register's display name. An index outside the table logs an error and gives "Unknown".
    /// </summary>
    public static string SceneName(int index)
    {
        var names = currentLanguage?.sceneNames ?? SceneIndexRegister.AllNames();
        if (index >= 0 && index < names.Length)
        {
            return names[index];
        }

        GameLog.Error(string.Create(CultureInfo.InvariantCulture, $"SceneName of {index} requested, not found!"));
        return "Unknown";
    }
}
