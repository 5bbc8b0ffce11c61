using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>A menu font: the text meshes' font and material, whether italics are dropped, and an optional line spacing.</summary>
public sealed class FontResource
{
    /// <summary>The font's name.</summary>
    public string font = "DejaVuSans";

    /// <summary>The material text meshes with this font use.</summary>
    public Material? material;

    /// <summary>Italic styles are dropped with this font: bold italic becomes bold, italic becomes normal.</summary>
    public bool removeItalic;

    /// <summary>Menu buttons use <see cref="customLineSpacing"/> instead of their own.</summary>
    public bool useCustomLineSpacing;

    /// <summary>The line spacing used with <see cref="useCustomLineSpacing"/>.</summary>
    public float customLineSpacing = 1;

    /// <summary>The style a label shows with this font, given the style it was authored with.</summary>
    public TextStyle StyleFor(TextStyle authored) => removeItalic ? authored & ~TextStyle.Italic : authored;
}
