/*
 * Exercises the recording, undoing and splitting of sprite batches, and the test that decides
 * which children may join one. No real bake runs: BakedBatch sets up by hand the state a bake
 * leaves behind, with every child renderer off, the former flags stored and the batch marked
 * compiled. Restoring then has to bring back those flags, and the asserts read them from the
 * renderers. The splitter tests add a second layer, where old parents are recorded before the
 * children are moved under the batcher. The last test checks that the same records survive loading
 * from a scene document.
 */
using System.Collections.Generic;
using System.Linq;
using Brassholm.Autotiling;
using Brassholm.Engine;
using Brassholm.Presentation;
using Xunit;

namespace Brassholm.Game.Tests.Presentation;

public sealed class SpriteBatchTests : System.IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test starts with its own
    /// world and log.
    /// </summary>
    private readonly TestWorld t = new();

    private World World => t.World;

    public void Dispose() => t.Dispose();

    [Fact]
    public void StoreThese_pairs_objects_with_flags_up_to_the_shorter_list_and_skips_missing_objects()
    {
        var batcher = World.CreateEntity("Batch").Add<SimpleSpriteBatcher>();
        var (a, b, c) = (Sprite("A"), Sprite("B"), Sprite("C"));

        // Three objects meet two flags, so C has no partner and gets no record.
        batcher.StoreThese([a, b, c], [true, false]);
        Assert.Equal([(a, true), (b, false)], Records(batcher));
        Assert.Same(a.Get<MeshDrawable>(), batcher.children[0].renderer);

        // The second call replaces the earlier records. The null takes its own flag with it: C is
        // paired with the third flag, false, and not with the second.
        batcher.StoreThese([a, null, c], [true, true, false]);
        Assert.Equal([(a, true), (c, false)], Records(batcher));
    }

    [Fact]
    public void RestoreChildren_yields_the_share_done_before_each_child_and_drops_the_batch_mesh_only_after_the_last()
    {
        // Four children give the stored flags true, false, true, false.
        var (batcher, children) = BakedBatch(4);
        var batchMesh = batcher.Entity.Get<MeshDrawable>()!;
        var shares = new List<float>();

        // The work happens between the yields, so the loop body sees the batch half restored. Each
        // share is the child's index over the count: 0/4, 1/4, 2/4, 3/4. The batch mesh goes only
        // when the loop asks for a fifth value, so a caller has to run the enumeration to its end.
        foreach (var share in batcher.RestoreChildren())
        {
            shares.Add(share);
            Assert.True(batchMesh.IsAlive);
            Assert.True(batcher.hasCompiled);
        }

        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], shares);
        Assert.False(batchMesh.IsAlive);
        Assert.Null(batcher.Entity.Get<MeshDrawable>());
        Assert.False(batcher.hasCompiled);
        // BakedBatch turned every child renderer off, so this pattern can only come from the
        // stored flags.
        Assert.Equal([true, false, true, false], children.Select(c => c.Get<MeshDrawable>()!.Enabled));
    }

    [Fact]
    public void A_child_gone_since_the_bake_is_reported_and_the_rest_of_the_batch_is_still_restored()
    {
        var (batcher, children) = BakedBatch(3);
        // The record of the child stays in the batcher although its object is gone, and it sits in
        // the middle, so the restore has to get past it to reach the last child.
        children[1].DestroyImmediate();

        batcher.RestoreEnDisRenderers();

        Assert.Contains(t.Messages(LogLevel.Warning), m => m.Contains("Batch") && m.Contains("no longer exists", System.StringComparison.Ordinal));
        // Children 0 and 2 both have the stored flag true, so both must be on again after starting
        // out off.
        Assert.True(children[0].Get<MeshDrawable>()!.Enabled);
        Assert.True(children[2].Get<MeshDrawable>()!.Enabled);
        Assert.False(batcher.hasCompiled);
    }

    /// <summary>
    /// Each value stands for one departure from a sprite that passes the test. Valid changes
    /// nothing, and OtherShader has no case in the switch because the shader is chosen when the
    /// sprite is made.
    /// </summary>
    public enum Variant
    {
        Valid,
        DisabledRenderer,
        NoMainTexture,
        NoMesh,
        OwnMeshOnly,
        NoRenderer,
        Particles,
        OtherBehaviour,
        TilePiece,
        OtherShader,
    }

    /// <summary>
    /// The refused variants run with autotiles allowed, so that rule cannot be the cause of their
    /// refusal. TilePiece passes or fails by allowAutotiles alone, and OtherShader by checkShader
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(Variant.Valid, false, false, SimpleChildBatchType.Main)]
    [InlineData(Variant.Valid, true, false, SimpleChildBatchType.Main)]
    [InlineData(Variant.DisabledRenderer, false, true, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.NoMainTexture, false, true, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.NoMesh, false, true, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.OwnMeshOnly, false, true, SimpleChildBatchType.Main)]
    [InlineData(Variant.NoRenderer, false, true, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.Particles, false, true, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.OtherBehaviour, false, true, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.TilePiece, false, false, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.TilePiece, false, true, SimpleChildBatchType.Main)]
    [InlineData(Variant.OtherShader, true, true, SimpleChildBatchType.Invalid)]
    [InlineData(Variant.OtherShader, false, true, SimpleChildBatchType.Main)]
    public void The_batch_test_lets_in_only_plain_textured_enabled_meshes(Variant variant, bool checkShader, bool allowAutotiles, SimpleChildBatchType expected)
    {
        var child = Sprite("Child", shader: variant == Variant.OtherShader ? "Sprites/Default" : "Standard");
        var renderer = child.Get<MeshDrawable>()!;
        switch (variant)
        {
            case Variant.DisabledRenderer:
                renderer.Enabled = false;
                break;
            case Variant.NoMainTexture:
                renderer.SharedMaterial!.MainTexture = null;
                break;
            case Variant.NoMesh:
                renderer.SharedMesh = null;
                break;
            // Clearing the shared mesh alone makes the child invalid, as NoMesh shows. Using Mesh
            // afterwards gives the renderer a mesh of its own, and that is enough to pass.
            case Variant.OwnMeshOnly:
                renderer.SharedMesh = null;
                renderer.Mesh.Name = "own";
                break;
            case Variant.NoRenderer:
                renderer.DestroyImmediate();
                break;
            case Variant.Particles:
                child.Add<ParticleSpawner>();
                break;
            // Any behaviour could be added here; the autotile is the one shown to be tolerated,
            // and only when allowed.
            case Variant.OtherBehaviour:
                child.Add<MaterialDecoupler>();
                break;
            case Variant.TilePiece:
                child.Add<Autotile>();
                break;
        }

        Assert.Equal(expected, SimpleSpriteBatcherObjectChecker.GetChildBatchType("Standard", child, checkShader, allowAutotiles));
    }

    [Fact]
    public void FirstValidShader_skips_the_objects_own_renderer_and_logs_each_test()
    {
        // The object's own renderer would pass the test, so a null result without a log entry
        // shows that it was never tried.
        var own = Sprite("Batch");
        Assert.Null(SimpleSpriteBatcher.FirstValidShader(own, allowAutotiles: false));
        Assert.DoesNotContain("HasValidMaterial", t.Messages(LogLevel.Info));

        // The refused child comes first, so the search has to go on to the second. Two children
        // tested make two log entries.
        var invalid = Sprite("Particles", own);
        invalid.Add<ParticleSpawner>();
        Sprite("Valid", own, shader: "Sprites/Lit");

        Assert.Equal("Sprites/Lit", SimpleSpriteBatcher.FirstValidShader(own, allowAutotiles: false));
        Assert.Equal(2, t.Messages(LogLevel.Info).Count(m => m == "HasValidMaterial"));
    }

    [Fact]
    public void RestoreAll_restores_each_batch_puts_moved_children_back_and_destroys_the_batchers_at_once()
    {
        var home = World.CreateEntity("Home");
        var (batcher, children) = BakedBatch(2);
        // StoreChildren records the parent a child has at the time of the call, so the move to
        // Home has to come before it and the move back under the batcher after it.
        foreach (var child in children)
        {
            child.SetParent(home);
        }

        var splitter = World.CreateEntity("Splitter").Add<SimpleBatcherSplitter>();
        splitter.StoreChildren([.. children]);
        splitter.StoreBatchers([batcher]);
        foreach (var child in children)
        {
            child.SetParent(batcher.Entity);
        }

        splitter.RestoreAll();

        Assert.All(children, c => Assert.Same(home, c.Parent));
        // The renderers can still be read after the batcher's object has gone, so the children
        // must have left it before it was destroyed.
        Assert.Equal([true, false], children.Select(c => c.Get<MeshDrawable>()!.Enabled));
        // No frame has run since RestoreAll, so the destruction cannot have been put off to the
        // end of one.
        Assert.False(batcher.Entity.IsAlive);
    }

    [Fact]
    public void A_split_whose_batcher_or_moved_child_is_gone_reports_each_and_undoes_the_rest()
    {
        var home = World.CreateEntity("Home");
        var (kept, children) = BakedBatch(2);
        var (lost, _) = BakedBatch(1);
        var splitter = World.CreateEntity("Splitter").Add<SimpleBatcherSplitter>();
        // The batch that will be lost stands first, so its absence must not keep the kept one from
        // being restored.
        splitter.StoreBatchers([lost, kept]);
        children[0].SetParent(home);
        children[1].SetParent(home);
        splitter.StoreChildren([children[0], children[1]]);
        children[0].SetParent(kept.Entity);
        lost.Entity.DestroyImmediate();
        // This child was stored with Home as its parent and then destroyed, which gives the
        // splitter a second loss to report.
        children[1].DestroyImmediate();

        splitter.RestoreAll();

        Assert.Same(home, children[0].Parent);
        Assert.True(children[0].Get<MeshDrawable>()!.Enabled);
        Assert.False(kept.Entity.IsAlive);
        // One warning is for the lost batcher and one for the destroyed child. The prefix keeps
        // out whatever the kept batch itself writes about that same child.
        Assert.Equal(2, t.Messages(LogLevel.Warning).Count(m => m.StartsWith("Batch splitter /Splitter: ", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void Scene_documents_carrying_the_batch_records_load_with_them()
    {
        // References are paths from the scene's root, and a part after # picks a component on the
        // object. Flag enums are written as names with commas between them.
        t.WriteScene("Baked", """
            {
              "name": "Baked",
              "children": [
                { "name": "Batch",
                  "components": [ { "type": "SimpleSpriteBatcher", "fields": {
                    "hasCompiled": true, "colorMode": "SingleTintColor", "packingMode": "Simple", "filterEdge": "Top, Bottom", "meshMode": "OneClonePerMesh",
                    "children": [ { "obj": { "ref": "Batch/Tile" }, "enabled": true, "renderer": { "ref": "Batch/Tile#MeshDrawable" } } ] } } ],
                  "children": [
                    { "name": "Tile", "components": [
                      { "type": "MeshDrawable" },
                      { "type": "MaterialDecoupler", "fields": { "ready": true, "materialGUIDs": ["a1"] } },
                      { "type": "MeshDecoupler", "fields": { "ready": true, "meshGUID": "m1", "subIndex": 2 } } ] } ] },
                { "name": "Split",
                  "components": [ { "type": "SimpleBatcherSplitter", "fields": {
                    "batchers": [ { "ref": "Batch" } ],
                    "childPositions": [ { "child": { "ref": "Batch/Tile" }, "oldParent": { "ref": "Split" } } ] } },
                    { "type": "SimpleBatcherSplitterArchive" } ] }
              ]
            }
            """);
        t.Scenes.Load("Baked", SceneLoadMode.Additive);
        World.RunFrame();

        var batcher = World.Find("/Baked/Batch")!.Get<SimpleSpriteBatcher>()!;
        var tile = World.Find("/Baked/Batch/Tile")!;
        Assert.True(batcher.hasCompiled);
        // The document does not mention this field, so the value is the component's own default
        // and loading must leave it alone.
        Assert.True(batcher.combineSubMeshes);
        Assert.Equal(SpriteBatcherFilterEdge.Top | SpriteBatcherFilterEdge.Bottom, batcher.filterEdge);
        Assert.Equal(SpriteBatcherMeshMode.OneClonePerMesh, batcher.meshMode);
        Assert.Equal([(tile, true)], Records(batcher));
        Assert.Same(tile.Get<MeshDrawable>(), batcher.children[0].renderer);
        Assert.Equal(2, tile.Get<MeshDecoupler>()!.subIndex);
        Assert.Equal(["a1"], tile.Get<MaterialDecoupler>()!.materialGUIDs);

        var split = World.Find("/Baked/Split")!;
        var splitter = split.Get<SimpleBatcherSplitter>()!;
        Assert.Same(tile, splitter.childPositions[0].child);
        // Tile lies under Batch in the document while its record names Split as the old parent, so
        // the move is the work of this call.
        splitter.RestoreAll();
        Assert.Same(split, tile.Parent);
        Assert.False(batcher.Entity.IsAlive);
        Assert.Equal(-1, tile.Get<MeshDecoupler>()!.indexOfMesh(null, "", ""));
        // Batch has no MeshDrawable of its own here, so restoring must also get by without a batch
        // mesh and without complaint.
        t.AssertCleanLog();
    }

    /// <summary>
    /// Leaves out the stored renderer, which the tests compare separately by identity.
    /// </summary>
    private static List<(Entity?, bool)> Records(SimpleSpriteBatcher batcher) => [.. batcher.children.Select(c => (c.obj, c.enabled))];

    /// <summary>
    /// Children with an even index get the flag true, those with an odd one false: a count of 3
    /// stores true, false, true.
    /// </summary>
    private (SimpleSpriteBatcher Batcher, List<Entity> Children) BakedBatch(int count)
    {
        var batch = World.CreateEntity("Batch");
        var drawn = batch.Add<MeshDrawable>();
        drawn.SharedMesh = new Mesh("batch");
        var batcher = batch.Add<SimpleSpriteBatcher>();
        var children = new List<Entity>();
        var flags = new List<bool>();
        for (var i = 0; i < count; i++)
        {
            var child = Sprite("Child" + i, batch);
            // Off whatever the flag says, so that a restore which does nothing shows up as a
            // failure.
            child.Get<MeshDrawable>()!.Enabled = false;
            children.Add(child);
            flags.Add(i % 2 == 0);
        }

        batcher.StoreThese(children, flags);
        batcher.hasCompiled = true;
        return (batcher, children);
    }

    /// <summary>
    /// The defaults pass every check of the batch test: a mesh, a textured material, an enabled
    /// renderer and no further behaviour. Mesh and material are made anew for each sprite, so a
    /// test can spoil one without touching the others.
    /// </summary>
    private Entity Sprite(string name, Entity? parent = null, string shader = "Standard")
    {
        var entity = World.CreateEntity(name, parent);
        var renderer = entity.Add<MeshDrawable>();
        renderer.SharedMesh = new Mesh(name);
        renderer.SharedMaterial = new Material(name, shader) { MainTexture = Texture.Solid(1, 1, ColorRgba.White) };
        return entity;
    }
}
