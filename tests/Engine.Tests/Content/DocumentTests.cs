/*
 * Checks how JSON scene documents become objects and how mistakes in them reach the log. Most
 * tests build their own TestWorld, write a document into its content, load it by scene name and
 * run one frame before looking at the tree and the messages. Tests that provoke a message first
 * give Expect a piece of its text. The last two tests need no world: they ask the component type
 * registry directly how names are matched and when two types clash.
 */
using System;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class DocumentTests
{
    /// <summary>
    /// References start at the document's root: an empty one is the root itself, a path walks down
    /// by name, and #HookRecorder[1] picks the second such component, counted from zero. Infinity
    /// and NaN are written as strings because JSON has no numbers for them.
    /// </summary>
    private const string Full = """
        {
          "name": "Doc",
          "tag": "Top",
          "children": [
            { "name": "Lever", "layer": 11, "tag": "Switch", "position": [4.5, 1.0], "rotation": 90, "scale": [2, 3],
              "components": [
                { "type": "HookRecorder", "fields": { "label": "lever" } },
                { "type": "HookRecorder", "enabled": false, "fields": { "label": "second" } },
                { "type": "FieldBag", "fields": {
                    "count": 3, "speed": "Infinity", "far": -2.5, "title": "hi", "flag": true,
                    "offset": [1, 2], "spot": [1, 2, 3], "colour": [0.1, 0.2, 0.3, 1], "mood": "Cross",
                    "weights": [0.5, "NaN"], "names": ["a", "b"], "tuning": { "gain": 0.25, "steps": [1, 2] },
                    "target": { "ref": "Lever/Handle" }, "recorder": { "ref": "Lever#HookRecorder[1]" },
                    "group": [ { "ref": "" }, { "ref": "Lever" } ], "maybe": 4, "hidden": 7, "Level": 2 } } ],
              "children": [ { "name": "Handle", "position": [0, 0.8, 0], "active": false,
                              "components": [ { "type": "HookRecorder", "fields": { "label": "handle" } } ] } ] }
          ]
        }
        """;

    [Fact]
    public void Scene_document_builds_objects_components_fields_and_references()
    {
        using var t = new TestWorld();
        t.WriteScene("Doc", Full);
        t.Scenes.Load("Doc");
        t.RunFrames(1);

        var lever = t.World.Find("/Doc/Lever")!;
        Assert.Equal("Top", lever.Parent!.Tag);
        Assert.Equal((11, "Switch"), (lever.Layer, lever.Tag));
        // A position of two numbers leaves Z at 0, and the scale below leaves it at 1. A Vector3
        // field is stricter: a row of the next test refuses two numbers for it.
        Assert.Equal(new Vector3(4.5f, 1, 0), lever.LocalPosition);
        Assert.Equal(90, lever.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 3, 1), lever.LocalScale);
        var handle = lever.FindChild("Handle")!;
        Assert.False(handle.ActiveSelf);

        var bag = lever.Get<FieldBag>()!;
        Assert.Equal((3, float.PositiveInfinity, -2.5, "hi", true), (bag.count, bag.speed, bag.far, bag.title, bag.flag));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(0.1f, 0.2f, 0.3f, 1)), (bag.offset, bag.spot, bag.colour));
        Assert.Equal(Mood.Cross, bag.mood);
        Assert.Equal(0.5f, bag.weights[0]);
        Assert.True(float.IsNaN(bag.weights[1]));
        Assert.Equal(["a", "b"], bag.names);
        Assert.Equal((0.25f, 2), (bag.tuning.gain, bag.tuning.steps.Count));
        Assert.Same(handle, bag.target);
        // Both recorders sit on one object, so the label shows that the index was obeyed, and a
        // disabled component can still be a target.
        Assert.Equal("second", bag.recorder!.label);
        Assert.False(bag.recorder.Enabled);
        // The empty reference gives the root, here the lever's parent.
        Assert.Equal([lever.Parent, lever], bag.group);
        Assert.Equal((4, 7, 2), (bag.maybe, bag.Hidden, bag.Level));

        // The tree wakes whole: the inactive handle does not, the disabled recorder wakes without enabling.
        Assert.Equal(["lever:wake@1/11", "lever:enable@1/11", "second:wake@1/11"], t.Hooks());
    }

    /// <summary>
    /// Each row holds a component entry with one mistake, the end of the JSON path the error must
    /// name, and a piece of its message.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "NoSuchThing" }""", "components[0].type", "unknown component type NoSuchThing")]
    [InlineData("""{ "type": "FieldBag", "fields": { "count": 2, "spark": 1 } }""", "components[0].fields.spark", "unknown field spark on FieldBag")]
    [InlineData("""{ "type": "FieldBag", "fields": { "count": "many" } }""", "components[0].fields.count", "expected a whole number")]
    [InlineData("""{ "type": "FieldBag", "fields": { "count": null } }""", "components[0].fields.count", "null cannot fill")]
    [InlineData("""{ "type": "FieldBag", "fields": { "spot": [1, 2] } }""", "components[0].fields.spot", "an array of 3 numbers")]
    [InlineData("""{ "type": "FieldBag", "fields": { "mood": "Sleepy" } }""", "components[0].fields.mood", "is not a Mood")]
    [InlineData("""{ "type": "FieldBag", "fields": { "weights": [1, true] } }""", "components[0].fields.weights[1]", "expected a number")]
    [InlineData("""{ "type": "FieldBag", "fields": { "target": { "ref": "Nope" } } }""", "components[0].fields.target.ref", "names no object")]
    [InlineData("""{ "type": "FieldBag", "fields": { "target": { "ref": "Twin" } } }""", "components[0].fields.target.ref", "ambiguous")]
    [InlineData("""{ "type": "FieldBag", "fields": { "recorder": { "ref": "A#HookRecorder[5]" } } }""", "fields.recorder.ref", "has 1 HookRecorder")]
    [InlineData("""{ "type": "FieldBag", "fields": { "target": { "ref": "A#HookRecorder" } } }""", "fields.target.ref", "cannot fill a field of type Entity")]
    [InlineData("""{ "type": "FieldBag", "fields": { "template": { "asset": "Templates/Nothing" } } }""", "fields.template.asset", "not found")]
    [InlineData("""{ "type": "FieldBag", "fields": { "target": "A" } }""", "components[0].fields.target", "expected {\"ref\"")]
    [InlineData("""{ "type": "FieldBag", "colour": 3 }""", "components[0].colour", "unknown component key colour")]
    public void A_bad_entry_logs_one_error_with_file_and_json_path_and_the_rest_loads(string entry, string path, string message)
    {
        using var t = new TestWorld();
        t.Expect("content/scenes/Err.json");
        // The bad entry goes first and a good recorder follows it, which shows that loading goes
        // on. The two objects named Twin are there for the row whose reference must be ambiguous.
        t.WriteScene("Err", $$"""
            { "name": "Err", "children": [
                { "name": "A", "components": [ {{entry}}, { "type": "HookRecorder", "fields": { "label": "after" } } ] },
                { "name": "Twin" }, { "name": "Twin" } ] }
            """);
        var op = t.Scenes.Load("Err");
        t.RunFrames(1);

        Assert.False(op.Failed);
        var error = Assert.Single(t.Messages(LogLevel.Error));
        Assert.StartsWith("content/scenes/Err.json: $.children[0].", error, StringComparison.Ordinal);
        // The colon pins the end of the path, so an error that named only weights would not
        // satisfy the row for weights[1].
        Assert.Contains(path + ": ", error, StringComparison.Ordinal);
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Equal("after", t.World.Find("/Err/A")!.Get<HookRecorder>()!.label);
        // Applies to the row that has a good count beside an unknown key, where the good field
        // must still be filled. The row with an unknown type has no FieldBag to look at.
        if (t.World.Find("/Err/A")!.Get<FieldBag>() is { } bag && entry.Contains("\"count\": 2", StringComparison.Ordinal))
        {
            Assert.Equal(2, bag.count);
        }
    }

    // Reading such a string used to throw out of the loader and end the process.
    [Theory]
    [InlineData("lone high", "a lone UTF-16 surrogate")]
    [InlineData("lone low", "a lone UTF-16 surrogate")]
    [InlineData("not UTF-8", "not UTF-8")]
    public void A_string_that_is_not_valid_unicode_loads_with_a_replacement_character_and_one_error(string damage, string message)
    {
        using var t = new TestWorld();
        // The damaged label stands on the third line of the document built below, so moving a line
        // break there changes this number.
        t.Expect("content/scenes/Text.json: line 3: ");
        // The first two are JSON escapes in plain ASCII, each naming half of a surrogate pair. The
        // last is raw bytes: 0xC3 opens a two-byte sequence, and 0x28, an opening bracket, cannot
        // continue it.
        byte[] label = damage switch
        {
            "lone high" => "x\\ud800y"u8.ToArray(),
            "lone low" => "x\\udc00y"u8.ToArray(),
            _ => [(byte)'x', 0xC3, 0x28, (byte)'y'],
        };
        var document = System.Text.Encoding.UTF8.GetBytes("{ \"name\": \"Text\", \"children\": [\n  { \"name\": \"A\", \"tag\": \"\\ud83d\\ude00\", \"components\": [\n    { \"type\": \"HookRecorder\", \"fields\": { \"label\": \"");
        var tail = "\" } } ] } ] }"u8.ToArray();
        // Written as bytes because a string turned into UTF-8 could not carry the broken sequence.
        System.IO.File.WriteAllBytes(System.IO.Path.Combine(t.ContentRoot, "scenes", "Text.json"), [.. document, .. label, .. tail]);

        t.Scenes.Load("Text");
        t.RunFrames(1);

        var a = t.World.Find("/Text/A")!;
        // Only the broken part is replaced. In the raw case 0xC3 becomes the replacement character
        // while the bracket after it survives.
        Assert.Equal(damage == "not UTF-8" ? "x\uFFFD(y" : "x\uFFFDy", a.Get<HookRecorder>()!.label);
        // The tag is escaped as a complete surrogate pair, so it must come through whole.
        Assert.Equal("\ud83d\ude00", a.Tag);
        Assert.Contains(message, Assert.Single(t.Messages(LogLevel.Error)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row puts two bad names in one place: one of five million characters, and one whose \n
    /// escape the JSON reader turns into a real line break. Written raw, the second could pass for
    /// a separate log line.
    /// </summary>
    [Theory]
    [InlineData("object key")]
    [InlineData("field")]
    [InlineData("component type")]
    [InlineData("reference")]
    public void A_huge_or_line_breaking_name_in_a_document_reaches_the_log_bounded_and_escaped(string where)
    {
        using var t = new TestWorld();
        t.Expect("content/scenes/Big.json: ");
        var huge = new string('k', 5_000_000);
        var entry = where switch
        {
            "object key" => $$"""{ "name": "A", "{{huge}}": 1, "x\n0 error forged": 2 }""",
            "field" => $$"""{ "name": "A", "components": [ { "type": "FieldBag", "fields": { "{{huge}}": 1, "x\n0 error forged": 2 } } ] }""",
            "component type" => $$"""{ "name": "A", "components": [ { "type": "{{huge}}" }, { "type": "x\n0 error forged" } ] }""",
            _ => $$"""{ "name": "A", "components": [ { "type": "FieldBag", "fields": { "target": { "ref": "{{huge}}" }, "group": [ { "ref": "x\n0 error forged" } ] } } ] }""",
        };
        t.WriteScene("Big", $$"""{ "name": "Big", "children": [ {{entry}} ] }""");
        t.Scenes.Load("Big");
        t.RunFrames(1);

        var errors = t.Messages(LogLevel.Error);
        // One error for each bad name, in document order, so the first is the huge one and the
        // second the one with the line break.
        Assert.Equal(2, errors.Count);
        // The failure text is cut to 300 characters, so that a failing run does not print the huge
        // name itself.
        Assert.All(errors, e => Assert.True(e.Length < 1000, e[..Math.Min(e.Length, 300)]));
        Assert.Contains("(5000000 characters in all)", errors[0], StringComparison.Ordinal);
        // The break must appear as a backslash and an n, two visible characters on one line.
        Assert.Contains("\"x\\n0 error forged\"", errors[1], StringComparison.Ordinal);
        Assert.DoesNotContain('\n', errors[1]);
    }

    /// <summary>
    /// The warning text does not say where the object came from. The log adds its path and document
    /// from the entity passed along with the message.
    /// </summary>
    [Fact]
    public void A_line_about_an_object_of_a_document_scene_names_its_document()
    {
        using var t = new TestWorld();
        t.WriteScene("Named", """{ "name": "Named", "children": [ { "name": "Lens" } ] }""");
        t.Scenes.Load("Named");
        t.RunFrames(1);

        t.Expect("is not suitable");
        t.World.Log.Warning("Lens is not suitable", t.World.Find("/Named/Lens"));

        var line = Assert.Single(t.Capture.At(LogLevel.Warning)).Format();
        Assert.EndsWith("warning Lens is not suitable @/Named/Lens in content/scenes/Named.json", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The object is found under the name the scene was loaded by, and the name in the file serves
    /// only to report the mismatch.
    /// </summary>
    [Fact]
    public void A_root_named_unlike_its_scene_is_an_error_and_the_scene_name_wins()
    {
        using var t = new TestWorld();
        t.Expect("content/scenes/Right.json: $.name");
        t.WriteScene("Right", """{ "name": "Wrong" }""");
        t.Scenes.Load("Right");
        t.RunFrames(1);

        Assert.NotNull(t.World.Find("/Right"));
        Assert.Null(t.World.Find("/Wrong"));
    }

    [Fact]
    public void Component_names_with_a_dot_match_full_names_and_shared_nested_names_need_them()
    {
        var types = ContentTypes.Current;
        Assert.Equal(typeof(HookRecorder), types.FindComponent("Brassholm.Engine.Tests.HookRecorder", out _));
        // A dotted name must be the whole full name; the tail of one is not enough.
        Assert.Null(types.FindComponent("Engine.Tests.HookRecorder", out _));
        // Two nested classes share this bare name, so the lookup gives null and states the problem
        // instead of choosing one.
        Assert.Null(types.FindComponent("Twin", out var problem));
        Assert.Contains("several nested", problem, StringComparison.Ordinal);
        // Nested types are written with dots throughout, not with the plus sign that reflection
        // puts between outer and inner names.
        Assert.Equal(typeof(NestOne.Twin), types.FindComponent("Brassholm.Engine.Tests.DocumentTests.NestOne.Twin", out _));
        Assert.Null(types.FindComponent("Tuning", out _));
    }

    /// <summary>
    /// Nested types may share a bare name until somebody looks it up, but a clash between top-level
    /// types stops the registry from being built.
    /// </summary>
    [Fact]
    public void Two_top_level_component_types_with_one_bare_name_fail_the_registry()
    {
        // The clashing types are made at run time. Declared in this assembly, they would enter the
        // registry that the other tests use and break it for them.
        var builder = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("ClashingContent"), AssemblyBuilderAccess.Run);
        var module = builder.DefineDynamicModule("ClashingContent");
        foreach (var name in new[] { "Left.Lamp", "Right.Lamp" })
        {
            var type = module.DefineType(name, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Sealed, typeof(Behavior));
            type.DefineDefaultConstructor(MethodAttributes.Public);
            // Completes the type, which is only a builder until then.
            type.CreateType();
        }

        var error = Assert.Throws<InvalidOperationException>(() => ContentTypes.Build([typeof(Component).Assembly, builder]));
        Assert.Contains("Lamp: Left.Lamp and Right.Lamp", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Together with NestTwo this supplies the shared bare name Twin. Renaming either inner class
    /// would make the name unique, and the lookup expected to fail would succeed.
    /// </summary>
    public static class NestOne
    {
        public sealed class Twin : Behavior
        {
        }
    }

    public static class NestTwo
    {
        public sealed class Twin : Behavior
        {
        }
    }
}
