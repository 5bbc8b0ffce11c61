using System;
using System.Globalization;
using System.Text;
using Brassholm.Engine;
using Brassholm.Menus;

namespace Brassholm.Composition;

/// <summary>Writes the English and then the Japanese scene display names to text files in the data folder.</summary>
public sealed class TranslationTextDump : Behavior
{
    protected override void OnWake()
    {
        DumpTranslationText("English");
        DumpTranslationText("Japanese");
    }

    /// <summary>
    /// Selects the language and writes its scene names, one "index:name" line each, to "scenenames &lt;language&gt;.txt"
    /// in the data folder, replacing any older file.
    /// </summary>
    public static void DumpTranslationText(string language)
    {
        var world = World.RequireCurrent();

        T.customLanguage = language;
        var names = T.currentLanguage.sceneNames ?? [];
        var text = new StringBuilder();
        for (var i = 0; i < names.Length; i++)
        {
            text.Append(i.ToString(CultureInfo.InvariantCulture)).Append(':').Append(names[i]).Append(Environment.NewLine);
        }

        var file = "scenenames " + language + ".txt";
        if (world.Storage.WriteText(file, text.ToString()))
        {
            world.Log.Info("WROTE TO " + world.Storage.FullPath(file));
        }
    }
}
