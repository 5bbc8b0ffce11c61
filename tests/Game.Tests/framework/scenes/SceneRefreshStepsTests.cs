/*
 * Pins down what Scene.Refresh does to the objects below a scene's root: it moves triggers to the
 * Etheral layer, lists loose bodies for reset, lays out tile pieces, binds glows, applies box
 * textures, and gathers shaders and player clips. The constructor builds a world with one scene; a
 * test hangs children below its root, adds any configuration to the world's resources, calls
 * Refresh and examines the children, the configuration and the log. Moves reads the layer warnings
 * back, so several tests also show that nothing was moved without cause. The last test covers
 * StdList, a static converter that needs no refresh.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Brassholm.Audio;
using Brassholm.Autotiling;
using Brassholm.Creatures;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Game.Tests.Magnetism;
using Brassholm.Magnetism;
using Brassholm.Players;
using Brassholm.Presentation;
using Brassholm.Triggers;
using Xunit;

namespace Brassholm.Game.Tests.Framework;

public sealed class SceneRefreshStepsTests : IDisposable
{
    private readonly MagnetWorld w = new();
    private readonly Entity root;
    private readonly Scene scene;

    /// <summary>
    /// xUnit creates the class anew for each test case, so no two cases share a world, its
    /// resources or its log. The frame runs while the root has no children, which leaves the
    /// objects a test adds to the Refresh calls it makes itself.
    /// </summary>
    public SceneRefreshStepsTests()
    {
        root = w.World.CreateEntity("Level");
        root.Layer = Scene.EtheralLayer;
        scene = root.Add<Scene>();
        w.World.RunFrame();
    }

    public void Dispose() => w.Dispose();

    // The two abstract classes are represented by their compounds.
    public static TheoryData<Type> TriggerClasses =>
    [
        typeof(BasicPlayerArea), typeof(SceneAreaCompound), typeof(SceneArea), typeof(Checkpoint), typeof(CameraLimits),
        typeof(CameraPlayerArea), typeof(CameraArea), typeof(BasicTriggerArea), typeof(RainyAreaCompound), typeof(PBTriggerArea),
        typeof(PushButtonTrigger), typeof(AmbienceTrigger), typeof(AmbienceStopper), typeof(AmbienceVolumeChanger),
        typeof(PBAmbienceTrigger), typeof(PredatorEdgeTrigger),
    ];

    [Theory]
    [MemberData(nameof(TriggerClasses))]
    public void Refresh_moves_a_trigger_to_the_trigger_layer_once_with_a_warning(Type trigger)
    {
        var moved = Child("Moved", trigger, layer: 0);
        var kept = Child("Kept", trigger, layer: Scene.EtheralLayer);

        // Two refreshes but one expected warning: Kept is on the layer from the start, and the
        // second call finds Moved already there. Reporting without comparing layers first would
        // give four lines.
        scene.Refresh();
        scene.Refresh();

        Assert.Equal((Scene.EtheralLayer, Scene.EtheralLayer), (moved.Layer, kept.Layer));
        Assert.Equal(["Setting Moved to layer 'Etheral'"], Moves());
    }

    [Fact]
    public void The_classes_whose_loose_bodies_are_reset_are_the_six_in_their_order_and_only_their_loose_bodies_are_listed()
    {
        var classes = new Type[Scene.ClassesUsed.Count];
        for (var i = 0; i < classes.Length; i++)
        {
            classes[i] = Scene.ClassesUsed[i];
        }

        // Assert.Equal compares the sequences element by element, so a class added to, dropped
        // from or reordered in ClassesUsed fails here.
        Type[] expected = [typeof(Ironlouse), typeof(BasicAttractor), typeof(FlickingAttractor), typeof(VoltWalker), typeof(FixedJointReplacer), typeof(ResettableObject)];
        Assert.Equal(expected, classes);

        // Three cases around the rule: Charged has a listed class and a loose body, Plain has a
        // body but no listed class, and Pinned has a listed class but a kinematic body. Only the
        // first may end up in objectsToReset.
        var charged = Child("Charged", typeof(BasicAttractor), layer: 0);
        charged.Add<PhysicsBody>();
        var plain = Child("Plain", typeof(PhysicsBody), layer: 0);
        var pinned = Child("Pinned", typeof(FixedJointReplacer), layer: 0);
        pinned.Add<PhysicsBody>().Kind = BodyKind.Kinematic;

        scene.Refresh();

        Assert.Contains(charged, scene.objectsToReset);
        Assert.DoesNotContain(plain, scene.objectsToReset);
        Assert.DoesNotContain(pinned, scene.objectsToReset);
        Assert.Empty(Moves());
    }

    [Fact]
    public void Only_the_spawner_changing_kill_zone_moves_and_an_object_with_two_triggers_is_warned_once()
    {
        // Both kill zones are built alike except for the entity's name, so it is the name
        // SpawnerChanger that decides between moving and staying on layer 0.
        var changer = Child("SpawnerChanger", typeof(KillZone), layer: 0);
        var zone = Child("Zone", typeof(KillZone), layer: 0);
        var both = Child("Both", typeof(Checkpoint), layer: 0);
        both.Add<AmbienceStopper>();

        scene.Refresh();

        Assert.Equal((Scene.EtheralLayer, 0, Scene.EtheralLayer), (changer.Layer, zone.Layer, both.Layer));
        // Sorted because the order of the warnings is not part of the rule. Both carries a
        // Checkpoint and an AmbienceStopper yet gives one line, since the layer belongs to the
        // entity and not to its components.
        Assert.Equal(
            ["Setting Both to layer 'Etheral'", "Setting SpawnerChanger to layer 'Etheral'"],
            Moves().Order());
    }

    [Fact]
    public void Refresh_lays_out_every_animated_tile_piece_again_inactive_ones_included()
    {
        var config = new AutotileConfig();
        config.animationSets["water"] = new AutotileAnimationSet();
        w.World.Resources.Add(AutotileConfig.AssetPath, config);
        var piece = w.World.CreateEntity("Water", root);
        // Inactive before its components are added, so the clean cache and the six vertices show
        // that Refresh reached a piece that is switched off. Its tilesetKey names the set
        // registered above.
        piece.SetActive(false);
        var renderer = piece.Add<MeshDrawable>();
        var animation = piece.Add<AutotileAnimation>();
        animation.tilesetKey = "water";

        scene.Refresh();

        Assert.False(animation.cache.dirty);
        Assert.Equal(6, renderer.Mesh.Vertices.Length);
        Assert.Empty(Moves());
    }

    [Fact]
    public void Refresh_binds_a_glow_below_a_charged_object_to_that_attractor()
    {
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square);
        box.Entity.SetParent(root);
        var other = w.Box("Other", 5f, 0f, Charge.Negative, FieldShape.Square);
        var child = w.World.CreateEntity("Glow", box.Entity);
        child.Add<SpriteDrawable>();
        var glow = child.Add<Glow>();
        // Starts bound to the wrong attractor, so Refresh has to replace an existing link with the
        // one found through the parent, and also set the link back from that attractor to the
        // glow.
        glow.targetAttractor = other;

        scene.Refresh();

        Assert.Same(box, glow.targetAttractor);
        Assert.Same(glow, box.glow);
        Assert.Empty(Moves());
    }

    [Fact]
    public void Refresh_gives_a_charged_box_the_texture_set_of_its_current_size()
    {
        var config = new TextureConfig();
        config.database["2x1"] = new BasicAttractorTextureSet();
        w.World.Resources.Add(TextureConfig.AssetPath, config);
        var box = w.Box("Box", 0f, 0f, Charge.Positive, FieldShape.Square).Entity;
        box.SetParent(root);
        var charged = box.Add<BasicAttractor>();
        // Scaled after the attractor is added, so a size taken earlier would be out of date. The
        // scale of 2 by 1 leads to the key 2x1 and to the applied pair (2, 1).
        box.LocalScale = new System.Numerics.Vector3(2, 1, 1);

        scene.Refresh();

        Assert.Equal((2, 1), (charged.applied_texture_x, charged.applied_texture_y));
        Assert.Empty(Moves());
    }

    [Fact]
    public void Shaders_of_every_renderer_join_the_configured_list_once_without_copying_a_material()
    {
        var config = new ShaderConfig { shaders = ["Sprites/Default"] };
        w.World.Resources.Add(ShaderConfig.AssetPath, config);
        var shared = Sprite("Shared", new Material("Lit", "Custom/Lit"));
        var own = Sprite("Own", new Material("Plain", "Sprites/Default"));
        // Changed through Material rather than SharedMaterial, so the new name sits on this
        // sprite's own material; finding Custom/Glow in the list shows that Refresh reads that
        // one.
        own.Material.ShaderName = "Custom/Glow";
        var unnamed = Sprite("Unnamed", new Material("Bare", ""));
        Sprite("None", null);

        scene.Refresh();
        var first = config.shaders.Order().ToArray();
        scene.Refresh();

        // Four sprites and one configured name give three entries: the empty name and the missing
        // material add nothing, and the second refresh adds no duplicates.
        Assert.Equal(["Custom/Glow", "Custom/Lit", "Sprites/Default"], first);
        Assert.Equal(first, config.shaders.Order());
        Assert.False(shared.HasOwnMaterial || unnamed.HasOwnMaterial);
        Assert.Empty(Moves());
    }

    [Fact]
    public void Pickups_and_animation_initializers_take_their_clips_from_the_animation_configuration()
    {
        var config = new PlayerAnimationsConfig { noEquipmentAnimations = [Clip("idle")], staffEquippedAnimations = [Clip("staff")], staffRimAnimations = [Clip("rim")] };
        w.World.Resources.Add(PlayerAnimationsConfig.AssetPath, config);
        var holder = w.World.CreateEntity("StaffPickup", root);
        // Inactive while the kind is set, so the pickup is already a staff when it is activated.
        holder.SetActive(false);
        var pickup = holder.Add<Pickup>();
        pickup.pickup = PickupThings.Staff;
        holder.SetActive(true);
        var initializer = w.World.CreateEntity("Initializer", root).Add<PlayerAnimationsInitializer>();
        // Emptied so that the clips checked below come from Refresh. Calling it twice then shows
        // that the lists are refilled and not appended to, which would give staff twice.
        pickup.characterAnimationClipsToUse.Clear();
        initializer.characterAnimationClipsToUse.Clear();

        scene.Refresh();
        scene.Refresh();

        Assert.Equal(["staff"], pickup.characterAnimationClipsToUse.Select(c => c.Name));
        Assert.Equal(["rim"], pickup.suitrimAnimationClipsToUse.Select(c => c.Name));
        Assert.Equal(["idle"], initializer.characterAnimationClipsToUse.Select(c => c.Name));
        Assert.Empty(Moves());
    }

    [Fact]
    public void StdList_converts_each_element_in_order_and_leaves_out_what_cannot_convert()
    {
        // The int, the long, the numeric string and the double become 1, 2, 3 and 4; the word and
        // the null are skipped with one warning each instead of ending the conversion.
        var list = new List<object?> { 1, 2L, "3", 4.0, "four", null };

        Assert.Equal([1, 2, 3, 4], Scene.StdList<int>(list));
        Assert.Equal(["a", "b"], Scene.StdList<string>(new[] { "a", "b" }));
        Assert.Equal(
            ["StdList: 'four' is no Int32; left out", "StdList: 'null' is no Int32; left out"],
            w.Log.At(LogLevel.Warning).Select(e => e.Message));
    }

    // In play the refresh also warns once that the scene's clip store is kept.
    private IEnumerable<string> Moves() =>
        w.Log.At(LogLevel.Warning).Select(e => e.Message).Where(m => !m.StartsWith("The clip store of ", StringComparison.Ordinal));

    /// <summary>
    /// Builds a child that is inactive before its layer and component are set, so the tests using
    /// it also prove that Refresh visits inactive objects. The component comes as a Type because
    /// the trigger theory passes its classes as data.
    /// </summary>
    private Entity Child(string name, Type component, int layer)
    {
        var child = w.World.CreateEntity(name, root);
        child.SetActive(false);
        child.Layer = layer;
        child.Add(component);
        return child;
    }

    private static SpriteClip Clip(string name) => new(name, null, [new SpriteClipFrame(0, 0.1)]);

    private SpriteDrawable Sprite(string name, Material? material)
    {
        var sprite = w.World.CreateEntity(name, root).Add<SpriteDrawable>();
        sprite.SharedMaterial = material;
        return sprite;
    }
}
