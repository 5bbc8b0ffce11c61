using System;
using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Magnetism;

/// <summary>How a texture's tiling follows the object's scale.</summary>
public enum FieldTiling
{
    /// <summary>Left as it is.</summary>
    NoChange = 0,

    /// <summary>Scale times the factor.</summary>
    Proportional = 1,

    /// <summary>The factor divided by the scale.</summary>
    InverseProportional = 2,
}

/// <summary>
/// An authoring companion of the field art: sets the tiling of its rings and swirls from the object's scale, with
/// materials of its own. Outside the authoring tool it removes itself when it wakes.
/// </summary>
public class FieldScale : Behavior
{
    /// <summary>Materials some field already uses; a later field copies them instead of sharing.</summary>
    public static Dictionary<Material, bool> ownedMaterials
    {
        get => Statics.ownedMaterials;
        set => Statics.ownedMaterials = value;
    }

    /// <summary>The ring objects.</summary>
    public Entity?[] rings = [];

    /// <summary>The swirl objects.</summary>
    public Entity?[] swirls = [];

    /// <summary>Horizontal tiling of the rings.</summary>
    public FieldTiling ringsXTiling;

    /// <summary>Vertical tiling of the rings.</summary>
    public FieldTiling ringsYTiling;

    /// <summary>Horizontal tiling of the swirls.</summary>
    public FieldTiling swirlsXTiling;

    /// <summary>Vertical tiling of the swirls.</summary>
    public FieldTiling swirlsYTiling;

    /// <summary>Tiling factor of the rings.</summary>
    public Vector2 ringsMultiFactor = Vector2.One;

    /// <summary>Tiling factor of the swirls.</summary>
    public Vector2 swirlsMultiFactor = Vector2.One;

    /// <summary>The rings' materials, none where a ring has no renderer.</summary>
    [NotSerialized]
    public Material?[] ringsMats = [];

    /// <summary>The swirls' materials, none where a swirl has no renderer.</summary>
    [NotSerialized]
    public Material?[] swirlsMats = [];

    /// <summary>Ring count at the last rebuild.</summary>
    [NotSerialized]
    public int oldRingCount;

    /// <summary>Swirl count at the last rebuild.</summary>
    [NotSerialized]
    public int oldSwirlCount;

    /// <summary>Local scale at the last rebuild.</summary>
    [NotSerialized]
    public Vector3 oldLocalScale;

    /// <summary>Ring factor at the last rebuild.</summary>
    [NotSerialized]
    public Vector2 oldRingsMultiFactor;

    /// <summary>Swirl factor at the last rebuild.</summary>
    [NotSerialized]
    public Vector2 oldSwirlsMultiFactor;

    /// <summary>Ring count at the last rebuild.</summary>
    public int RingCount => oldRingCount;

    /// <summary>Swirl count at the last rebuild.</summary>
    public int SwirlCount => oldSwirlCount;

    /// <summary>Local scale at the last rebuild.</summary>
    public Vector3 AppliedLocalScale => oldLocalScale;

    /// <summary>Ring factor at the last rebuild.</summary>
    public Vector2 RingsMultiFactor => oldRingsMultiFactor;

    /// <summary>Swirl factor at the last rebuild.</summary>
    public Vector2 SwirlsMultiFactor => oldSwirlsMultiFactor;

    /// <summary>Records the scale and applies the tiling.</summary>
    public void RebuildFromLocalScale()
    {
        oldLocalScale = Entity.LocalScale;
        ApplyTiling();
    }

    /// <summary>Records the ring factor and applies the tiling.</summary>
    public void RebuildRingsMultiFactor()
    {
        oldRingsMultiFactor = ringsMultiFactor;
        ApplyTiling();
    }

    /// <summary>Records the swirl factor and applies the tiling.</summary>
    public void RebuildSwirlsMultiFactor()
    {
        oldSwirlsMultiFactor = swirlsMultiFactor;
        ApplyTiling();
    }

    /// <summary>Gives the rings and swirls materials of their own: the first field keeps a material, later ones copy it.</summary>
    public void DuplicateMaterials()
    {
        Duplicate(rings, isStoredAsset: null);
        Duplicate(swirls, isStoredAsset: null);
        RebuildCaches();
    }

    /// <summary>Copies every material of the rings and swirls that <paramref name="isStoredAsset"/> reports as a stored asset.</summary>
    public void DuplicateAssetMaterials(Func<Material, bool> isStoredAsset)
    {
        Duplicate(rings, isStoredAsset);
        Duplicate(swirls, isStoredAsset);
        RebuildCaches();
    }

    /// <summary>Fills the material caches and counts from the objects.</summary>
    public void RebuildCaches()
    {
        oldRingCount = rings.Length;
        oldSwirlCount = swirls.Length;
        ringsMats = Materials(rings);
        swirlsMats = Materials(swirls);
    }

    /// <summary>Sets the tiling of every cached material from the scale and the factors.</summary>
    public void ApplyTiling()
    {
        var scale = Entity.LocalScale;
        Tile(ringsMats, ringsXTiling, ringsYTiling, ringsMultiFactor, scale);
        Tile(swirlsMats, swirlsXTiling, swirlsYTiling, swirlsMultiFactor, scale);
    }

    protected override void OnWake()
    {
        if (!GamePlatform.IsEditor)
        {
            Destroy();
            return;
        }

        DuplicateMaterials();
        RebuildFromLocalScale();
        oldRingsMultiFactor = ringsMultiFactor;
        oldSwirlsMultiFactor = swirlsMultiFactor;
    }

    private static void Tile(Material?[] materials, FieldTiling x, FieldTiling y, Vector2 factor, Vector3 scale)
    {
        for (var i = 0; i < materials.Length; i++)
        {
            if (materials[i] is not { } material)
            {
                continue;
            }

            var tiling = material.GetTextureScale(Material.MainTextureProperty);
            tiling.X = Tiled(tiling.X, x, scale.X, factor.X);
            tiling.Y = Tiled(tiling.Y, y, scale.Y, factor.Y);
            material.SetTextureScale(Material.MainTextureProperty, tiling);
        }
    }

    private static float Tiled(float current, FieldTiling mode, float scale, float factor) => mode switch
    {
        FieldTiling.Proportional => scale * factor,
        FieldTiling.InverseProportional => factor / scale,
        _ => current,
    };

    private static Material?[] Materials(Entity?[] objects)
    {
        var materials = new Material?[objects.Length];
        for (var i = 0; i < objects.Length; i++)
        {
            materials[i] = objects[i] is { IsAlive: true } o ? o.Get<Drawable>()?.SharedMaterial : null;
        }

        return materials;
    }

    // Without a stored-asset test a material some field owns already is copied and one no field owns yet is claimed.
    private static void Duplicate(Entity?[] objects, Func<Material, bool>? isStoredAsset)
    {
        for (var i = 0; i < objects.Length; i++)
        {
            if (objects[i] is not { IsAlive: true } o || o.Get<Drawable>() is not { SharedMaterial: { } material } renderer)
            {
                continue;
            }

            if (isStoredAsset?.Invoke(material) ?? ownedMaterials.ContainsKey(material))
            {
                var copy = new Material(material);
                ownedMaterials[copy] = true;
                renderer.SharedMaterial = copy;
            }
            else if (isStoredAsset is null)
            {
                ownedMaterials[material] = true;
            }
        }
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    private sealed class WorldStatics
    {
        public Dictionary<Material, bool> ownedMaterials = [];
    }
}
