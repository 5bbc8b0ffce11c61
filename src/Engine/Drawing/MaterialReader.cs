/*
 * Turns parsed JSON into a Material in one pass over the root's properties. Read dispatches on the
 * key: single values go straight through the typed Read helper, while colors, floats and textures
 * are first walked by Entries, which pairs each item with its JSON path. ReadTexture gathers a
 * slot's parts before touching the material. Errors go to the request's DocumentContext instead of
 * being thrown, so reading continues past them.
 */
using System.Numerics;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>
/// Reads a material document: <c>{"type": "Material", "name": "Glow", "shader": "Particles/Additive",
/// "renderQueue": 3000, "blend": "Additive", "colors": {"_Color": [1, 0.5, 0, 1]}, "floats": {"_Glow": 0.5},
/// "textures": {"_MainTex": {"image": "Sprites/Glow", "offset": [0, 0], "scale": [1, 1]}}}</c>. Every key is
/// optional; the name defaults to the path's last part. A bad entry is an error naming the file and JSON path and is
/// left out; the rest loads.
/// </summary>
internal static class MaterialReader
{
    /// <summary>
    /// The root must be a JSON object, since EnumerateObject throws on any other kind. Keys are
    /// applied in document order, so a repeated key overwrites the earlier value, and an absent one
    /// leaves what the Material constructor set.
    /// </summary>
    public static Material Read(ResourceRequest request)
    {
        var json = request.Json;
        var doc = request.Document;
        // Without a slash LastIndexOf gives -1, so the slice below starts at 0 and takes the whole
        // path; for Materials/Glow it gives 9, and the slice from 10 is Glow.
        var slash = request.Path.LastIndexOf('/');
        var material = new Material(request.Path[(slash + 1)..]);
        foreach (var property in json.EnumerateObject())
        {
            var path = "$." + property.Name;
            var value = property.Value;
            switch (property.Name)
            {
                // Accepted without being read, so that it does not reach the unknown key error
                // below.
                case "type":
                    break;
                case "name":
                    if (Read(doc, value, path, out string? name))
                    {
                        material.Name = name ?? "";
                    }

                    break;
                case "shader":
                    if (Read(doc, value, path, out string? shader))
                    {
                        material.ShaderName = shader ?? "";
                    }

                    break;
                case "renderQueue":
                    if (Read(doc, value, path, out int queue))
                    {
                        material.RenderQueue = queue;
                    }

                    break;
                case "blend":
                    // The out variable's type picks T, and with it the type that DocumentContext
                    // is asked to convert to.
                    if (Read(doc, value, path, out MaterialBlend blend))
                    {
                        material.Blend = blend;
                    }

                    break;
                case "colors":
                    foreach (var (key, item, itemPath) in Entries(doc, value, path))
                    {
                        // Entries are judged one by one: a colour that cannot be read is skipped
                        // and the others are still set.
                        if (Read(doc, item, itemPath, out ColorRgba color))
                        {
                            material.SetColor(key, color);
                        }
                    }

                    break;
                case "floats":
                    foreach (var (key, item, itemPath) in Entries(doc, value, path))
                    {
                        if (Read(doc, item, itemPath, out float f))
                        {
                            material.SetFloat(key, f);
                        }
                    }

                    break;
                case "textures":
                    foreach (var (key, item, itemPath) in Entries(doc, value, path))
                    {
                        ReadTexture(request, material, key, item, itemPath);
                    }

                    break;
                default:
                    doc.Error(path, $"unknown key {property.Name} (a material has name, shader, renderQueue, blend, colors, floats and textures)");
                    break;
            }
        }

        return material;
    }

    /// <summary>
    /// Values collect in locals and reach the material only at the end, so key order within the
    /// slot does not matter and an early return leaves the material untouched.
    /// </summary>
    private static void ReadTexture(ResourceRequest request, Material material, string slot, JsonElement item, string path)
    {
        var doc = request.Document;
        if (item.ValueKind != JsonValueKind.Object)
        {
            doc.Error(path, "a texture slot is {\"image\": \"resource/path\", \"offset\": [x, y], \"scale\": [x, y]}");
            return;
        }

        Texture? texture = null;
        var offset = Vector2.Zero;
        // A slot without a scale key keeps 1, 1, and one without an offset key keeps 0, 0.
        var scale = Vector2.One;
        foreach (var property in item.EnumerateObject())
        {
            var keyPath = path + "." + property.Name;
            switch (property.Name)
            {
                case "image":
                    if (Read(doc, property.Value, keyPath, out string? image) && image is not null)
                    {
                        texture = request.World.Graphics.TextureOf(image);
                        if (texture is null)
                        {
                            doc.Error(keyPath, $"no image {image}; the slot is left out");
                            return;
                        }
                    }

                    break;
                case "offset":
                    if (!Read(doc, property.Value, keyPath, out offset))
                    {
                        return;
                    }

                    break;
                case "scale":
                    // A failed read has already overwritten scale with 0, 0, so the method must
                    // leave here rather than go on to set it.
                    if (!Read(doc, property.Value, keyPath, out scale))
                    {
                        return;
                    }

                    break;
                default:
                    doc.Error(keyPath, $"unknown key {property.Name} (a texture slot has image, offset and scale)");
                    return;
            }
        }

        material.SetTexture(slot, texture);
        material.SetTextureOffset(slot, offset);
        material.SetTextureScale(slot, scale);
    }

    /// <summary>
    /// Being an iterator, this runs only while a caller enumerates it, so the error for a
    /// non-object is reported at the first step of the foreach, which then sees no entries.
    /// </summary>
    private static System.Collections.Generic.IEnumerable<(string Key, JsonElement Value, string Path)> Entries(
        DocumentContext doc, JsonElement table, string path)
    {
        if (table.ValueKind != JsonValueKind.Object)
        {
            doc.Error(path, $"expected an object of named entries, found {ValueReader.Kind(table)}");
            yield break;
        }

        foreach (var property in table.EnumerateObject())
        {
            yield return (property.Name, property.Value, path + "." + property.Name);
        }
    }

    private static bool Read<T>(DocumentContext doc, JsonElement value, string path, out T result)
    {
        // The type pattern rejects null, so a null value counts as not read even if TryRead
        // succeeds, and the caller skips its assignment.
        if (doc.TryRead(value, typeof(T), path, out var read) && read is T typed)
        {
            result = typed;
            return true;
        }

        result = default!;
        return false;
    }
}
