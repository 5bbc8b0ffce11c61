using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Brassholm.ArtGen;

/// <summary>A frame as the sheet document lists it; size and offset are written only when they differ from the rectangle.</summary>
internal readonly record struct FrameEntry(string Name, int X, int Y, int Width, int Height, int? SizeW = null, int? SizeH = null,
    int OffsetX = 0, int OffsetY = 0, float PivotX = 0.5f, float PivotY = 0.5f);

/// <summary>Writes sheet documents in the layout the content keeps: one frame a line.</summary>
internal static class SheetDocument
{
    public static string Write(string image, IReadOnlyList<FrameEntry> frames)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"type\": \"SpriteSheet\",\n  \"image\": \"").Append(image).Append("\",\n  \"frames\": [\n");
        for (var i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            text.Append(CultureInfo.InvariantCulture, $"    {{ \"name\": \"{f.Name}\", \"rect\": [{f.X}, {f.Y}, {f.Width}, {f.Height}]");
            if (f.SizeW is { } w && f.SizeH is { } h)
            {
                text.Append(CultureInfo.InvariantCulture, $", \"size\": [{w}, {h}]");
            }

            if (f.OffsetX != 0 || f.OffsetY != 0)
            {
                text.Append(CultureInfo.InvariantCulture, $", \"offset\": [{f.OffsetX}, {f.OffsetY}]");
            }

            text.Append(CultureInfo.InvariantCulture, $", \"pivot\": [{f.PivotX}, {f.PivotY}] }}");
            text.Append(i + 1 < frames.Count ? ",\n" : "\n");
        }

        text.Append("  ]\n}\n");
        return text.ToString();
    }
}
