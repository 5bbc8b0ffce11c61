/*
 * Writes material documents into a test world, loads them and checks the resulting Material. One
 * test takes a valid document through a scene and shows that two drawables and a direct load get
 * the same instance. The other loads a document with several bad entries and checks both the
 * errors and what is left of the material.
 */
using System.IO;
using System.Numerics;
using StbImageWriteSharp;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class MaterialReaderTests
{
    /// <summary>
    /// Stores a 2×1 image, red on the left and blue on the right, as a resource the materials can
    /// name. The caller owns the returned world and must dispose it.
    /// </summary>
    private static TestWorld WithImage()
    {
        var t = new TestWorld();
        using var png = new MemoryStream();
        new ImageWriter().WritePng(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, 2, 1, ColorComponents.RedGreenBlueAlpha, png);
        t.WriteResource("Sprites/Pair", png.ToArray(), ".png");
        return t;
    }

    [Fact]
    public void A_material_document_sets_shader_queue_blend_colours_floats_and_textures_and_drawables_share_it()
    {
        using var t = WithImage();
        t.WriteResource("Materials/Glow", """
            {"type": "Material", "shader": "Particles/Additive", "renderQueue": 3000, "blend": "Additive",
             "colors": {"_Color": [1, 0.5, 0, 1], "_TintColor": [0.5, 0.5, 0.5]}, "floats": {"_Glow": 0.25},
             "textures": {"_MainTex": {"image": "Sprites/Pair", "offset": [0.5, 0], "scale": [2, 1]}, "_Mask": {"image": "Sprites/Pair"}}}
            """);
        t.WriteScene("S", """
            {"name": "S", "children": [
              {"name": "A", "components": [{"type": "SpriteDrawable", "fields": {"sharedMaterial": {"asset": "Materials/Glow"}}}]},
              {"name": "B", "components": [{"type": "LineDrawable", "fields": {"sharedMaterial": {"asset": "Materials/Glow"}}}]}]}
            """);
        t.Scenes.Load("S");
        t.RunFrames(1);

        var material = t.World.Find("/S/A")!.Get<SpriteDrawable>()!.SharedMaterial!;
        Assert.Same(material, t.World.Find("/S/B")!.Get<LineDrawable>()!.SharedMaterial);
        Assert.Same(material, t.Resources.Load<Material>("Materials/Glow"));
        // The document gives no name, so the material takes the last part of its path.
        Assert.Equal(("Glow", "Particles/Additive", 3000, MaterialBlend.Additive), (material.Name, material.ShaderName, material.RenderQueue, material.Blend));
        Assert.Equal(new ColorRgba(1, 0.5f, 0, 1), material.Color);
        // The document lists three numbers for this colour; alpha comes out as 1.
        Assert.Equal(new ColorRgba(0.5f, 0.5f, 0.5f, 1), material.GetColor(Material.TintColorProperty));
        Assert.Equal(0.25f, material.GetFloat("_Glow"));
        Assert.Equal((2, 1), (material.MainTexture!.Width, material.MainTexture.Height));
        // Pixel 1 is the right-hand, blue one, which shows that the image was decoded in order.
        Assert.Equal(ColorRgba.FromBytes(0, 0, 255), material.MainTexture.GetPixel(1, 0));
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(2, 1)), (material.GetTextureOffset("_MainTex"), material.GetTextureScale("_MainTex")));
        Assert.Same(material.MainTexture, material.GetTexture("_Mask"));
    }

    [Fact]
    public void Bad_entries_are_errors_naming_file_and_path_and_the_rest_of_the_material_loads()
    {
        using var t = WithImage();
        // Within this method the constant hides System.IO.File.
        const string File = "content/resources/Materials/Odd.json: ";
        t.Expect(File + "$.colors._Color");
        t.Expect(File + "$.blend");
        t.Expect(File + "$.glow");
        // The missing image is reported twice: here at its place in the document, and next as a
        // resource that was not found.
        t.Expect(File + "$.textures._MainTex.image");
        t.Expect("Resource Sprites/Missing");
        t.Expect(File + "$.textures._Mask.tiling");
        t.WriteResource("Materials/Odd", """
            {"type": "Material", "name": "Odd", "renderQueue": 2500, "blend": "Multiply", "glow": 1,
             "colors": {"_Color": "red", "_TintColor": [0, 1, 0, 1]},
             "textures": {"_MainTex": {"image": "Sprites/Missing"}, "_Mask": {"image": "Sprites/Pair", "tiling": 2}, "_Detail": {"image": "Sprites/Pair"}}}
            """);

        var material = t.Resources.Load<Material>("Materials/Odd")!;

        Assert.Equal(2500, material.RenderQueue);
        // Multiply is refused and the blend is Alpha.
        Assert.Equal(MaterialBlend.Alpha, material.Blend);
        Assert.False(material.HasColor(Material.ColorProperty));
        Assert.Equal(new ColorRgba(0, 1, 0, 1), material.GetColor(Material.TintColorProperty));
        // _Mask names an image that exists, yet its unknown key "tiling" drops the whole entry;
        // _Detail, with the same image and no bad key, stays.
        Assert.False(material.HasTexture("_MainTex") || material.HasTexture("_Mask"));
        Assert.NotNull(material.GetTexture("_Detail"));
        // The five are _Color, blend, glow, the image of _MainTex and the tiling of _Mask. The
        // message about Sprites/Missing itself does not start with the file's prefix and is not
        // counted.
        Assert.Equal(5, t.Messages(LogLevel.Error).FindAll(m => m.StartsWith(File, System.StringComparison.Ordinal)).Count);
    }
}
