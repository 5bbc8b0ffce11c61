using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>
/// Marks a multi-line text mesh authored for a layout that pushed a block down by its extra line spacing. Our text
/// layout keeps the first line at its anchor whatever the spacing, so there is no shift to undo: the component only
/// removes itself once the game runs. The lists keep the per-font measures such a correction was made from.
/// </summary>
public sealed class TextMeshCompatibilityReorganizer : Behavior
{
    /// <summary>The fonts with known measures; an unlisted font counts as the first.</summary>
    public static readonly string[] fontNames = ["Arial", "constanz", "Brassholmv3"];

    /// <summary>Line height per unit of character size, by font.</summary>
    public static readonly float[] magicNumbers = [1.1769f, 1.2016f, 1.264f];

    /// <summary>The font size the measures were taken at, by font.</summary>
    public static readonly int[] fontDefaultSizes = [13, 16, 16];

    /// <summary>
    /// The vertical shift, in the object's local units, that a layout adding the extra spacing above the first line
    /// gives the mesh: one line's height times the spacing beyond 1.
    /// </summary>
    public static float ShiftOf(TextDrawable mesh, float localScaleY)
    {
        var index = System.Array.IndexOf(fontNames, mesh.FontName);
        if (index < 0)
        {
            index = 0;
        }

        var factor = mesh.CharacterSize * magicNumbers[index];
        if (mesh.FontSize > 0)
        {
            factor *= mesh.FontSize / (float)fontDefaultSizes[index];
        }

        return (mesh.LineSpacing - 1) * factor * localScaleY;
    }

    protected override void OnWake()
    {
        if (World.Platform.IsPlaying)
        {
            Destroy();
        }
    }
}
