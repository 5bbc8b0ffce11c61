using Brassholm.Framework;

namespace Brassholm.Menus;

// A key alone is its own English text; a key with a text keeps the text as written, line breaks and all.
[Translations("currentLanguage", "TRef")]
[Translation("Ambience")]
[Translation("NewGame", "New Game")]
[Translation("RestartToCheckpoint", "Restart to \n checkpoint")]
[Translation("Blink_", "Blink")]
public sealed partial class T
{
    public bool needArabicFixes;

    public static T currentLanguage { get; } = new();

    public static string ShapeArabic(string text) => text;
}

// An empty list gives an enumeration without members.
[Translations("Texts.current", "Keys")]
public sealed partial class Empty
{
    public static Empty current { get; } = new();
}
