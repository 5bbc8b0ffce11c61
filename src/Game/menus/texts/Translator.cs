using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>Puts the current language's text of its key into a text mesh, with the menu font.</summary>
public sealed class Translator : Behavior
{
    /// <summary>The text's key.</summary>
    public T.TRef text;

    /// <summary>The text mesh; the one on this object when not set.</summary>
    public TextDrawable? mesh;

    /// <summary>The mesh's font style when the component was created.</summary>
    [NotSerialized]
    public TextStyle originalFontStyle;

    private bool applied;

    protected override void OnWake()
    {
        mesh ??= Entity.Get<TextDrawable>();
        if (mesh is not null)
        {
            originalFontStyle = mesh.Style;
        }
    }

    protected override void OnEnable()
    {
        if (!applied)
        {
            applied = true;
            RedoLanguage();
        }
    }

    /// <summary>Sets the text again, and the menu font when the mesh does not use it yet.</summary>
    public void RedoLanguage()
    {
        if (!mesh.Exists())
        {
            return;
        }

        mesh!.Text = T.ByRef(text);
        var font = T.currentMenuFont;
        if (mesh.FontName == font.font)
        {
            return;
        }

        mesh.FontName = font.font;
        if (font.material is not null)
        {
            mesh.SharedMaterial = font.material;
        }

        mesh.Style = font.StyleFor(originalFontStyle);
    }
}

/// <summary>Puts the current language's credit title of its key into a text mesh; the font stays.</summary>
public sealed class TranslatorEndCredits : Behavior
{
    /// <summary>The title's key.</summary>
    public EndCreditsTranslation.ECRef text;

    /// <summary>The text mesh; the one on this object when not set.</summary>
    public TextDrawable? mesh;

    private bool applied;

    protected override void OnWake() => mesh ??= Entity.Get<TextDrawable>();

    protected override void OnEnable()
    {
        if (!applied)
        {
            applied = true;
            RedoLanguage();
        }
    }

    /// <summary>Sets the title again.</summary>
    public void RedoLanguage()
    {
        if (mesh.Exists())
        {
            mesh!.Text = T.ByRef(text);
        }
    }
}

/// <summary>Chooses its language when first enabled.</summary>
public sealed class LanguageOverride : Behavior
{
    /// <summary>The language's name.</summary>
    public string key = T.English;

    private bool applied;

    protected override void OnEnable()
    {
        if (!applied)
        {
            applied = true;
            T.customLanguage = key;
        }
    }
}
