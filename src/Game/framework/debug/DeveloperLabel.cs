using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The geometry the developer readouts share: a label across the top, 8 % of the screen high.</summary>
internal static class DeveloperLabel
{
    public static readonly Vector4 TextColor = new(0, 0, 0.5f, 1);

    public static void Draw(GuiSystem gui, string text, GuiAlignment alignment)
    {
        var width = (int)gui.ScreenSize.X;
        var height = (int)gui.ScreenSize.Y;
        var size = height * 8 / 100;
        var style = new GuiStyle { FontSize = size, Alignment = alignment, Color = TextColor };
        gui.Label(new GuiRect(0, 0, width, size), text, style);
    }
}
