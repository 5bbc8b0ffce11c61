/*
 * Checks FieldScale, which fits the ring textures of a field to its scale. One test lets the
 * component wake in a running world, where it removes itself; the others take an inactive field
 * from the Scale helper and call the authoring operations by hand, materials first and tiling
 * after, since the tiling is written into the materials held in ringsMats.
 */
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Magnetism;
using Xunit;

namespace Brassholm.Game.Tests.Magnetism;

public sealed class FieldScaleTests
{
    [Fact]
    public void Field_scale_removes_itself_when_it_wakes_in_the_game()
    {
        using var t = new TestWorld();
        var entity = t.World.CreateEntity("Field");
        var scale = entity.Add<FieldScale>();

        t.World.RunFrame();

        Assert.False(scale.IsAlive);
    }

    [Fact]
    public void The_first_field_keeps_its_material_later_ones_copy_it_and_the_tiling_follows_scale_and_factor()
    {
        using var t = new TestWorld();
        var shared = new Material("Rings");
        var first = Scale(t.World, "First", shared, new Vector3(3, 2, 1));
        var second = Scale(t.World, "Second", shared, new Vector3(4, 5, 1));

        // Whichever field asks first keeps the shared material, so swapping these two calls would
        // swap the expectations below.
        first.DuplicateMaterials();
        second.DuplicateMaterials();
        first.RebuildFromLocalScale();
        second.ringsMultiFactor = new Vector2(0.5f, 10f);
        second.RebuildRingsMultiFactor();
        second.RebuildFromLocalScale();

        Assert.Same(shared, first.ringsMats[0]);
        Assert.NotSame(shared, second.ringsMats[0]);
        // The drawable must show the very copy held in ringsMats, or the tiling set on that copy
        // would not be seen.
        Assert.Same(second.ringsMats[0], second.rings[0]!.Get<Drawable>()!.SharedMaterial);
        Assert.Equal(1, second.RingCount);
        Assert.Equal(new Vector3(4, 5, 1), second.AppliedLocalScale);
        Assert.Equal(new Vector2(0.5f, 10f), second.RingsMultiFactor);
        // Proportional x gives 3 and inverse y gives 1 / 2 = 0.5; with the factor (0.5, 10) the
        // second field gets 4 × 0.5 = 2 and 10 / 5 = 2.
        Assert.Equal(new Vector2(3, 0.5f), shared.GetTextureScale(Material.MainTextureProperty));
        Assert.Equal(new Vector2(2, 2), second.ringsMats[0]!.GetTextureScale(Material.MainTextureProperty));
    }

    [Fact]
    public void Asset_materials_are_copied_by_the_predicate_only()
    {
        using var t = new TestWorld();
        var asset = new Material("Asset");
        var scale = Scale(t.World, "Field", asset, Vector3.One);

        // The material does not match this name, so it stays in place; that ties the copy made by
        // the second call to the predicate.
        scale.DuplicateAssetMaterials(m => m.Name == "Other");
        Assert.Same(asset, scale.ringsMats[0]);

        scale.DuplicateAssetMaterials(m => m.Name == "Asset");
        Assert.NotSame(asset, scale.ringsMats[0]);
    }

    // Built inactive: in the game it would remove itself, so the authoring operations are called directly.
    private static FieldScale Scale(World world, string name, Material material, Vector3 localScale)
    {
        var entity = world.CreateEntity(name);
        entity.SetActive(false);
        entity.LocalScale = localScale;
        var ring = world.CreateEntity("Ring", entity);
        ring.Add<SpriteDrawable>().SharedMaterial = material;
        var scale = entity.Add<FieldScale>();
        scale.rings = [ring];
        scale.ringsXTiling = FieldTiling.Proportional;
        scale.ringsYTiling = FieldTiling.InverseProportional;
        return scale;
    }
}
