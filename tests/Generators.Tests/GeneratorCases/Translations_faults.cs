using Brassholm.Framework;

namespace Brassholm.Menus;

// An entry of neither form stops the list there: the entries before it are generated, the enumeration is not.
[Translations("currentLanguage", "TRef")]
[Translation("Back")]
[Translation(42)]
[Translation("Later")]
public sealed partial class T
{
    public bool needArabicFixes;

    public static T currentLanguage { get; } = new();

    public static string ShapeArabic(string text) => text;
}

// A number where a name is due, and entries without a table.
[Translations(7, "TRef")]
public sealed partial class Numbered
{
}

[Translation("Orphan")]
public sealed partial class Orphan
{
}
