/*
 * Checks how entity templates load from JSON resources or are built in code, and how
 * World.Instantiate copies templates and live entities. Tests write resources into a TestWorld,
 * load or build a source entity, instantiate it, then compare object identity between source and
 * copy: references inside the tree must point into the copy, while outside ones stay shared.
 * Lifecycle timing is read from the world's log through HookRecorder lines and the Hooks helper,
 * so running frames before a copy decides the frame number those lines carry.
 */
using System.Numerics;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class TemplateTests
{
    /// <summary>
    /// Refs are paths from the template's root: an empty ref is the root itself, "Child" is an
    /// entity and "Child#HookRecorder" a component on it. The template field names this same
    /// resource, which makes loading it circular.
    /// </summary>
    private const string Pair = """
        { "name": "Pair",
          "components": [ { "type": "FieldBag", "fields": {
              "target": { "ref": "Child" }, "recorder": { "ref": "Child#HookRecorder" },
              "group": [ { "ref": "" }, { "ref": "Child" } ], "template": { "asset": "Templates/Pair" },
              "asset": { "asset": "Config/Shared" }, "tuning": { "gain": 5 }, "hidden": 7 } } ],
          "children": [ { "name": "Child", "components": [ { "type": "HookRecorder", "fields": { "label": "child" } } ] } ] }
        """;

    /// <summary>
    /// Both resources are written before any load because Pair names Config/Shared. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    private static TestWorld WithPair()
    {
        var t = new TestWorld();
        t.WriteResource("Templates/Pair", Pair);
        t.WriteResource("Config/Shared", """{ "type": "TestAsset" }""");
        return t;
    }

    // Thousands of nested templates used to overflow the stack and end the process.
    [Fact]
    public void Templates_nested_through_their_fields_beyond_64_levels_stop_with_one_error_and_the_rest_loads()
    {
        using var t = new TestWorld();
        t.Expect("nest more than 64 deep");
        // Builds a chain in which T0 names T1, T1 names T2 and so on up to T199, well past the
        // limit of 64. T199 names T200, which is not written.
        for (var i = 0; i < 200; i++)
        {
            t.WriteResource($"Templates/T{i}", $$"""
                { "name": "T{{i}}", "components": [ { "type": "FieldBag", "fields": { "template": { "asset": "Templates/T{{i + 1}}" } } } ] }
                """);
        }

        var first = t.Resources.Load<Entity>("Templates/T0");

        Assert.NotNull(first);
        // A single error also shows that the outer levels do not each report the failure again
        // while the load unwinds.
        var error = Assert.Single(t.Messages(LogLevel.Error));
        Assert.Contains("$.components[0].fields.template.asset", error, System.StringComparison.Ordinal);
        Assert.NotNull(first.Get<FieldBag>()!.template);
    }

    [Fact]
    public void A_template_is_one_object_for_every_reference_and_each_copy_is_new()
    {
        using var t = WithPair();
        var template = t.Resources.Load<Entity>("Templates/Pair")!;

        Assert.Same(template, t.Resources.Load<Entity>("Templates/Pair"));
        // The self-reference resolves to the object being loaded, not to a second copy.
        Assert.Same(template, template.Get<FieldBag>()!.template);
        Assert.Same(template.Get<FieldBag>(), t.Resources.Load<FieldBag>("Templates/Pair"));

        var one = t.World.Instantiate(template)!;
        var two = t.World.Instantiate(template)!;
        Assert.NotSame(one, two);
        Assert.NotSame(template, one);
        Assert.Equal("Pair", one.Name);
    }

    [Fact]
    public void Instantiate_remaps_references_inside_the_tree_and_shares_the_rest()
    {
        using var t = WithPair();
        var template = t.Resources.Load<Entity>("Templates/Pair")!;
        var source = template.Get<FieldBag>()!;
        // Both values differ from the field initialisers (0 and 9), so finding 0 and 9 on the copy
        // proves that these fields were not carried over.
        source.notSaved = 42;
        source.skipped = 1;

        var copy = t.World.Instantiate(template)!;
        var bag = copy.Get<FieldBag>()!;
        var child = copy.FindChild("Child")!;

        Assert.Same(child, bag.target);
        Assert.Same(child.Get<HookRecorder>(), bag.recorder);
        // The order follows the document: the empty ref becomes the copy's root, then "Child"
        // becomes its child.
        Assert.Equal([copy, child], bag.group);
        Assert.NotSame(source.group, bag.group);
        // A field filled from an asset keeps the asset, even when the asset is this very template.
        Assert.Same(template, bag.template);
        Assert.Same(source.asset, bag.asset);
        Assert.NotSame(source.tuning, bag.tuning);
        Assert.Equal(5, bag.tuning.gain);
        Assert.Equal(7, bag.Hidden);
        Assert.Equal((0, 9), (bag.notSaved, bag.skipped));
    }

    [Fact]
    public void An_active_copy_wakes_and_enables_before_instantiate_returns_and_starts_later()
    {
        using var t = WithPair();
        var template = t.Resources.Load<Entity>("Templates/Pair")!;
        t.RunFrames(1);

        var copy = t.World.Instantiate(template, new Vector3(1, 2, 0), Quaternion.Identity)!;
        Assert.Equal(["child:wake@1/0", "child:enable@1/0"], t.Hooks());
        Assert.Equal(new Vector3(1, 2, 0), copy.Position);
        Assert.Same(t.Scenes.ActiveScene, copy.Scene);
        Assert.Same(copy, t.World.Find("/Pair"));

        t.RunFrames(1);
        // Index 2 follows wake and enable. The phase is left out of the comparison; just the frame
        // matters here.
        Assert.StartsWith("child:start@2/", t.Hooks()[2], System.StringComparison.Ordinal);
    }

    [Fact]
    public void A_live_object_copies_from_its_current_state_under_a_parent()
    {
        using var t = new TestWorld();
        t.Scenes.Register("A", s => s.Root
            .Child("Source", e => e.Add<FieldBag>(b => b.count = 1).Add<HookRecorder>(r => r.label = "src")
                .Child("Off", c => c.Add<HookRecorder>(r => r.label = "off")))
            .Child("Holder"));
        t.Scenes.Load("A");
        t.RunFrames(1);
        var source = t.World.Find("/A/Source")!;
        source.Get<FieldBag>()!.count = 5;
        source.Get<HookRecorder>()!.Enabled = false;
        source.FindChild("Off")!.SetActive(false);
        // Relabelling after the source has logged as "src" lets Hooks("copy") pick out the copy's
        // lines. The "off" label is left alone, so source and copy share it.
        source.Get<HookRecorder>()!.label = "copy";
        var holder = t.World.Find("/A/Holder")!;

        // Passing a component copies its whole entity, children included, and returns the matching
        // component on the copy.
        var bag = t.World.Instantiate(source.Get<FieldBag>()!, holder)!;

        Assert.Same(holder, bag.Entity.Parent);
        Assert.Equal(5, bag.count);
        Assert.False(bag.Entity.Get<HookRecorder>()!.Enabled);
        Assert.False(bag.Entity.FindChild("Off")!.ActiveSelf);
        // The copied recorder is disabled, so it wakes without an enable line.
        Assert.Equal(["copy:wake@1/0"], t.Hooks("copy"));
        // The one wake belongs to the source's child, logged at scene load; the inactive copy adds
        // none.
        Assert.Single(t.Hooks("off").FindAll(h => h.StartsWith("off:wake", System.StringComparison.Ordinal)));
    }

    [Fact]
    public void Destroyed_originals_are_refused()
    {
        using var t = new TestWorld();
        t.Expect("Refused to instantiate");
        var gone = t.World.CreateEntity("Gone");
        gone.DestroyImmediate();

        Assert.Null(t.World.Instantiate(gone));
    }

    [Fact]
    public void Templates_built_in_code_remap_the_references_their_builder_stored()
    {
        using var t = new TestWorld();
        var template = t.Resources.CreateTemplate("Lamp", root =>
        {
            // Add returns the component, so Entity leads back to the bulb, which is then stored as
            // a direct object reference with no path to resolve.
            var bulb = root.AddChild("Bulb").Add<HookRecorder>(r => r.label = "bulb").Entity;
            root.Add<FieldBag>(b => b.target = bulb);
        });

        var copy = t.World.Instantiate(template)!;
        Assert.Same(copy.FindChild("Bulb"), copy.Get<FieldBag>()!.target);
        Assert.Same(template.FindChild("Bulb"), template.Get<FieldBag>()!.target);
        // Two lines in total mean that building the template woke nothing; just the copy did, at
        // frame 0 since no frame has run.
        Assert.Equal(["bulb:wake@0/0", "bulb:enable@0/0"], t.Hooks());
    }
}
