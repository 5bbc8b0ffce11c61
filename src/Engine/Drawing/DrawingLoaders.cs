/*
 * Connects a ResourceCache to the readers for .png images, JSON materials and meshes, and colour
 * values. Register only hands over callbacks, and ReadColor is the one implemented here: it
 * reports a malformed value through the document context and returns false with a null result.
 */
namespace Brassholm.Engine;

/// <summary>Loaders of images, materials and meshes, and of colour fields in documents.</summary>
internal static class DrawingLoaders
{
    public static void Register(ResourceCache resources)
    {
        resources.RegisterFileType(".png", typeof(ImageData), ImageData.Load);
        resources.RegisterValueReader(typeof(ColorRgba), ReadColor);
        resources.RegisterJsonType(nameof(Material), typeof(Material), MaterialReader.Read);
        resources.RegisterJsonType(nameof(Mesh), typeof(Mesh), MeshReader.Read);
    }

    // Colours are [r, g, b] or [r, g, b, a] in 0..1.
    private static bool ReadColor(System.Text.Json.JsonElement value, DocumentContext context, string jsonPath, out object? result)
    {
        result = null;
        // Limiting the length to 3 or 4 also keeps the index into the four-element array below in
        // range.
        if (value.ValueKind != System.Text.Json.JsonValueKind.Array || value.GetArrayLength() is not (3 or 4))
        {
            context.Error(jsonPath, "a colour is [r, g, b] or [r, g, b, a]");
            return false;
        }

        // Starting from ones makes a missing alpha opaque: [0.5, 0, 0] yields (0.5, 0, 0, 1).
        var c = new float[4] { 1, 1, 1, 1 };
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != System.Text.Json.JsonValueKind.Number)
            {
                context.Error(jsonPath, "colour components are numbers from 0 to 1");
                return false;
            }

            c[i++] = item.GetSingle();
        }

        result = new ColorRgba(c[0], c[1], c[2], c[3]);
        return true;
    }
}
