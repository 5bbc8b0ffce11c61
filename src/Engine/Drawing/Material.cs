using System.Collections.Generic;
using System.Numerics;

namespace Brassholm.Engine;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum MaterialBlend
{
    /// <summary>Source over destination by the source alpha.</summary>
    Alpha = 0,

    /// <summary>Source × alpha added to the destination.</summary>
    Additive = 1,
}

/// <summary>A texture bound to a material under a name, with its UV offset and scale.</summary>
public readonly record struct TextureBinding(Texture? Texture, Vector2 Offset, Vector2 Scale)
{
    /// <summary>No texture, offset 0, scale 1.</summary>
    public static TextureBinding Empty => new(null, Vector2.Zero, Vector2.One);
}

/// <summary>
/// A property bag describing how a renderer's triangles are coloured: named colours, textures and floats, the render
/// queue, the blend and a shader name. A pixel is texture × <c>_Color</c> × <c>_TintColor</c> × vertex colour, a
/// missing entry counting as white.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour's property name.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The tint colour's property name.</summary>
    public const string TintColorProperty = "_TintColor";

    /// <summary>The main texture's property name.</summary>
    public const string MainTextureProperty = "_MainTex";

    /// <summary>The render queue of ordinary geometry.</summary>
    public const int DefaultRenderQueue = 2000;

    private readonly Dictionary<string, ColorRgba> colors = [];
    private readonly Dictionary<string, TextureBinding> textures = [];
    private readonly Dictionary<string, float> floats = [];

    // The three properties every draw reads are cached outside the dictionaries.
    private ColorRgba mainColor = ColorRgba.White;
    private ColorRgba tintColor = ColorRgba.White;
    private TextureBinding mainTexture = TextureBinding.Empty;

    /// <summary>Creates an empty material: white, untextured, alpha blended, queue 2000.</summary>
    public Material(string name = "", string shaderName = "")
    {
        Name = name ?? "";
        ShaderName = shaderName ?? "";
    }

    /// <summary>Creates a copy of another material with all its properties.</summary>
    public Material(Material source)
    {
        System.ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        Blend = source.Blend;
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }

        foreach (var pair in source.textures)
        {
            textures[pair.Key] = pair.Value;
        }

        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }

        mainColor = source.mainColor;
        tintColor = source.tintColor;
        mainTexture = source.mainTexture;
    }

    /// <summary>A name for logs.</summary>
    public string Name { get; set; }

    /// <summary>The shader's name: a plain setting the game reads and writes; drawing does not depend on it.</summary>
    public string ShaderName { get; set; }

    /// <summary>Lower queues draw first.</summary>
    public int RenderQueue { get; set; } = DefaultRenderQueue;

    /// <summary>The blend.</summary>
    public MaterialBlend Blend { get; set; }

    /// <summary>False once the material was destroyed (a renderer's own copy dies with the renderer).</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>The main colour, <c>_Color</c>.</summary>
    public ColorRgba Color
    {
        get => mainColor;
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The main texture, <c>_MainTex</c>.</summary>
    public Texture? MainTexture
    {
        get => mainTexture.Texture;
        set => SetTexture(MainTextureProperty, value);
    }

    internal ColorRgba CombinedColor => mainColor * tintColor;

    internal TextureBinding MainBinding => mainTexture;

    /// <summary>True if the colour was set.</summary>
    public bool HasColor(string name) => colors.ContainsKey(name);

    /// <summary>The named colour, white if missing.</summary>
    public ColorRgba GetColor(string name) => colors.TryGetValue(name, out var c) ? c : ColorRgba.White;

    /// <summary>Sets a named colour.</summary>
    public void SetColor(string name, ColorRgba value)
    {
        colors[name] = value;
        if (name == ColorProperty)
        {
            mainColor = value;
        }
        else if (name == TintColorProperty)
        {
            tintColor = value;
        }
    }

    /// <summary>True if the texture slot was set.</summary>
    public bool HasTexture(string name) => textures.ContainsKey(name);

    /// <summary>The named texture, null if missing.</summary>
    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t.Texture : null;

    /// <summary>Sets a named texture, keeping the slot's offset and scale.</summary>
    public void SetTexture(string name, Texture? texture) => SetBinding(name, GetBinding(name) with { Texture = texture });

    /// <summary>The UV offset of a texture slot (0 if missing).</summary>
    public Vector2 GetTextureOffset(string name) => GetBinding(name).Offset;

    /// <summary>Sets the UV offset of a texture slot.</summary>
    public void SetTextureOffset(string name, Vector2 offset) => SetBinding(name, GetBinding(name) with { Offset = offset });

    /// <summary>The UV scale of a texture slot (1 if missing).</summary>
    public Vector2 GetTextureScale(string name) => GetBinding(name).Scale;

    /// <summary>Sets the UV scale of a texture slot.</summary>
    public void SetTextureScale(string name, Vector2 scale) => SetBinding(name, GetBinding(name) with { Scale = scale });

    /// <summary>True if the float was set.</summary>
    public bool HasFloat(string name) => floats.ContainsKey(name);

    /// <summary>The named float, 0 if missing.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>Marks the material destroyed; renderers still holding it draw with it unchanged.</summary>
    public void Destroy() => IsAlive = false;

    private TextureBinding GetBinding(string name) => textures.TryGetValue(name, out var t) ? t : TextureBinding.Empty;

    private void SetBinding(string name, TextureBinding binding)
    {
        textures[name] = binding;
        if (name == MainTextureProperty)
        {
            mainTexture = binding;
        }
    }
}
