/*
 * Turns the parsed JSON of a scene or template into entities with components, reporting problems
 * through the context and carrying on with what can still be read. Build makes the root, Fill
 * applies one object's keys, and ReadComponents and ReadChildren descend from there, with Fill
 * called again for each child. Field values are left aside on that walk: ReadComponents queues
 * them in bindings, and Build works through the queue once the whole tree stands. The queue holds
 * JsonElements, so the JsonDocument behind them must stay undisposed until Build returns.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Brassholm.Engine;

/// <summary>
/// Builds an object tree from a document object in two passes: every object and component first, then the fields,
/// so that references may point anywhere in the tree. Nothing wakes here; the caller activates the finished tree.
/// </summary>
internal sealed class DocumentTree
{
    /// <summary>
    /// ResourceCache parses both scene and resource documents with these options. Because comments
    /// are skipped by the parser, the walk below never meets one as a value.
    /// </summary>
    internal static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly DocumentContext ctx;
    /// <summary>
    /// Field values waiting for the second pass. Object and Index only serve to name the place in
    /// error lines; Index is the position in the JSON array, counting entries that were skipped.
    /// </summary>
    private readonly List<(Component Component, JsonElement Fields, PathNode Object, int Index)> bindings = [];
    /// <summary>
    /// Set together with lastTypeName, and only after a successful lookup, so a non-null lastType
    /// means the name bytes are there too.
    /// </summary>
    private Type? lastType;
    /// <summary>
    /// The unescaped name in UTF-8, the form that JsonElement.ValueEquals compares against without
    /// making a string.
    /// </summary>
    private byte[]? lastTypeName;

    private DocumentTree(DocumentContext ctx) => this.ctx = ctx;

    /// <summary>
    /// Builds the tree of <paramref name="element"/>: a root of <paramref name="scene"/>, or a dormant tree outside
    /// the world's roots when <paramref name="scene"/> is null (a template). <paramref name="created"/> sees the
    /// tree before its fields are bound, so a template can be cached before it refers to itself.
    /// </summary>
    public static Entity Build(DocumentContext ctx, JsonElement element, string rootName, SceneInstance? scene, Action<Entity>? created = null)
    {
        var tree = new DocumentTree(ctx);
        var world = ctx.World;
        Entity root;
        if (scene is null)
        {
            root = new Entity(world, rootName);
            root.TouchTransform();
        }
        else
        {
            root = world.CreateDetached(rootName, null, scene);
        }

        // The caller still gets a bare root rather than null, but created is not invoked for it
        // and nothing is bound.
        if (element.ValueKind != JsonValueKind.Object)
        {
            ctx.Error("$", $"a document object must be a JSON object, not {ValueReader.Kind(element)}");
            return root;
        }

        // Only a scene can disagree with its root name: for a template, LoadJson has already taken
        // rootName from this same key, or from the last path segment if there is no such string.
        if (element.TryGetProperty("name"u8, out var name) && name.ValueKind == JsonValueKind.String && name.GetString() != rootName
            && scene is not null)
        {
            ctx.Error("$.name", $"the root is named {LogText.Quote(name.GetString())} but the scene is {LogText.Quote(rootName)}; the scene's name is used");
        }

        tree.Fill(root, element, new PathNode("$"), isRoot: true);
        ctx.DocumentRoot = root;
        // Must come before the binding loop. LoadJson uses it to cache the template, so a field
        // naming the same path finds this tree; otherwise the file would be loaded again inside
        // its own load until the depth limit of 64 refused it.
        created?.Invoke(root);
        // Binding may load other templates, but each of those is built by its own DocumentTree, so
        // this list does not change while it is enumerated.
        foreach (var (component, fields, node, index) in tree.bindings)
        {
            ValueReader.BindFields(component, fields, ctx, DocumentPath.Item(node, "components", index, "fields"));
        }

        return root;
    }

    /// <summary>
    /// Applies the keys in document order. A value of the wrong kind is reported and leaves the
    /// entity's current value alone. With a duplicate key the later valid value wins, except that
    /// repeated components or children arrays add to what is already there.
    /// </summary>
    private void Fill(Entity entity, JsonElement element, PathNode path, bool isRoot)
    {
        foreach (var property in element.EnumerateObject())
        {
            var at = DocumentPath.Child(path, property);
            var value = property.Value;
            switch (KeyOf(property))
            {
                case ObjectKey.Name:
                    // The root keeps the name Build gave it, so its text is not applied here,
                    // though a value that is not a string is still reported.
                    if (value.ValueKind != JsonValueKind.String)
                    {
                        ctx.Error(at, $"expected a string, found {ValueReader.Kind(value)}");
                    }
                    else if (!isRoot && ctx.Text(value) is var text && !ReferenceEquals(text, entity.Name))
                    {
                        // Usually the name the object was made with, read already.
                        entity.Name = text;
                    }

                    break;
                case ObjectKey.Active:
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        entity.SetActiveSilently(value.GetBoolean());
                    }
                    else
                    {
                        ctx.Error(at, $"expected true or false, found {ValueReader.Kind(value)}");
                    }

                    break;
                case ObjectKey.Layer:
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number. It returns false for 2.5 and also for 3.0, so both are reported, as
                    // is 32, which fails the range.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var layer) && layer is >= 0 and <= 31)
                    {
                        entity.Layer = layer;
                    }
                    else
                    {
                        ctx.Error(at, "expected a layer number from 0 to 31");
                    }

                    break;
                case ObjectKey.Tag:
                    if (value.ValueKind == JsonValueKind.String)
                    {
                        entity.Tag = ctx.Text(value);
                    }
                    else
                    {
                        ctx.Error(at, $"expected a string, found {ValueReader.Kind(value)}");
                    }

                    break;
                case ObjectKey.Position:
                    // A lone number is refused here, and a missing z becomes 0: [3, 4] gives (3,
                    // 4, 0).
                    if (ReadTriple(value, at, 0f, allowSingle: false) is { } position)
                    {
                        entity.LocalPosition = position;
                    }

                    break;
                case ObjectKey.Rotation:
                    // A lone number turns about z: 90 gives (0, 0, 90), while [10, 20] gives (10,
                    // 20, 0).
                    if (ReadTriple(value, at, 0f, allowSingle: true, singleIsZ: true) is { } euler)
                    {
                        entity.LocalEulerAngles = euler;
                    }

                    break;
                case ObjectKey.Scale:
                    // A lone number scales all axes, so 2 gives (2, 2, 2). A missing z becomes 1,
                    // not 0, which would flatten the object: [2, 3] gives (2, 3, 1).
                    if (ReadTriple(value, at, 1f, allowSingle: true) is { } scale)
                    {
                        entity.LocalScale = scale;
                    }

                    break;
                case ObjectKey.Components:
                    // Takes the object's own path, not the key's, because the callee adds
                    // "components" and the index itself; ReadChildren works the same way.
                    ReadComponents(entity, value, path);
                    break;
                case ObjectKey.Children:
                    ReadChildren(entity, value, path);
                    break;
                default:
                    ctx.Error(at, $"unknown object key {LogText.Name(property.Name)} (expected name, active, layer, tag, position, rotation, scale, components, children)");
                    break;
            }
        }
    }

    private enum ObjectKey
    {
        Unknown,
        Name,
        Active,
        Layer,
        Tag,
        Position,
        Rotation,
        Scale,
        Components,
        Children,
    }

    // Compared as UTF-8, so that reading an object's keys makes no strings: by the bytes as they stand, and unescaped
    // only for a key those do not match that has escapes.
    private static ObjectKey KeyOf(JsonProperty property)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        // The length picks the few candidates worth comparing, so a new key must be listed under
        // its exact UTF-8 byte count, and also in KeyOfEscaped, the enum and the switch in Fill.
        var key = raw.Length switch
        {
            3 when raw.SequenceEqual("tag"u8) => ObjectKey.Tag,
            4 when raw.SequenceEqual("name"u8) => ObjectKey.Name,
            5 when raw.SequenceEqual("layer"u8) => ObjectKey.Layer,
            5 when raw.SequenceEqual("scale"u8) => ObjectKey.Scale,
            6 when raw.SequenceEqual("active"u8) => ObjectKey.Active,
            8 when raw.SequenceEqual("position"u8) => ObjectKey.Position,
            8 when raw.SequenceEqual("rotation"u8) => ObjectKey.Rotation,
            8 when raw.SequenceEqual("children"u8) => ObjectKey.Children,
            10 when raw.SequenceEqual("components"u8) => ObjectKey.Components,
            _ => ObjectKey.Unknown,
        };
        return key == ObjectKey.Unknown && raw.Contains((byte)'\\') ? KeyOfEscaped(property) : key;
    }

    /// <summary>
    /// NameEquals unescapes the property name before comparing.
    /// </summary>
    private static ObjectKey KeyOfEscaped(JsonProperty property) =>
        property.NameEquals("name"u8) ? ObjectKey.Name
        : property.NameEquals("position"u8) ? ObjectKey.Position
        : property.NameEquals("components"u8) ? ObjectKey.Components
        : property.NameEquals("children"u8) ? ObjectKey.Children
        : property.NameEquals("layer"u8) ? ObjectKey.Layer
        : property.NameEquals("active"u8) ? ObjectKey.Active
        : property.NameEquals("tag"u8) ? ObjectKey.Tag
        : property.NameEquals("rotation"u8) ? ObjectKey.Rotation
        : property.NameEquals("scale"u8) ? ObjectKey.Scale
        : ObjectKey.Unknown;

    /// <summary>Reads the children of the object at <paramref name="path"/>.</summary>
    private void ReadChildren(Entity parent, JsonElement value, PathNode path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            ctx.Error(DocumentPath.Item(path, "children"), $"expected an array of objects, found {ValueReader.Kind(value)}");
            return;
        }

        var i = 0;
        foreach (var child in value.EnumerateArray())
        {
            // Counted before any check, so a skipped entry still takes its number and error paths
            // match positions in the document.
            var index = i++;
            var at = DocumentPath.Item(path, "children", index);
            if (child.ValueKind != JsonValueKind.Object)
            {
                ctx.Error(at, $"expected an object, found {ValueReader.Kind(child)}");
                continue;
            }

            // A child without a usable name is reported but still built, so its components and
            // children are not lost.
            var name = "Object";
            if (!child.TryGetProperty("name"u8, out var n) || n.ValueKind != JsonValueKind.String)
            {
                ctx.Error(at, "the object has no name; it is called \"Object\"");
            }
            else
            {
                name = ctx.Text(n);
            }

            var entity = ctx.World.CreateDetached(name, parent, null);
            // Recurses once per generation. The parser's default depth limit of 64 bounds this for
            // documents parsed with Options: each generation takes an array and an object, so at
            // most 31 fit below the root.
            Fill(entity, child, PathNode.Item(path, "children", index), isRoot: false);
        }
    }

    /// <summary>Reads the components of the object at <paramref name="path"/>.</summary>
    private void ReadComponents(Entity entity, JsonElement value, PathNode path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            ctx.Error(DocumentPath.Item(path, "components"), $"expected an array of components, found {ValueReader.Kind(value)}");
            return;
        }

        var i = 0;
        foreach (var entry in value.EnumerateArray())
        {
            var index = i++;
            var at = DocumentPath.Item(path, "components", index);
            if (entry.ValueKind != JsonValueKind.Object)
            {
                ctx.Error(at, $"expected a component object, found {ValueReader.Kind(entry)}");
                continue;
            }

            // Looked up ahead of the key loop because the component must exist before the other
            // keys can be applied; "type" may therefore stand anywhere in the entry.
            if (!entry.TryGetProperty("type"u8, out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                ctx.Error(at.Then("type"), "the component needs a type name; it is skipped");
                continue;
            }

            // Documents repeat a few types many times: the last one found is reused without making its name a string.
            Type? type;
            if (lastType is not null && typeName.ValueEquals(lastTypeName))
            {
                type = lastType;
            }
            else
            {
                var name = typeName.GetString()!;
                type = ctx.World.Resources.Types.FindComponent(name, out var problem);
                // A failed name is not remembered, so each later use is looked up and reported
                // again, while the last good type stays available for reuse.
                if (type is null)
                {
                    ctx.Error(at.Then("type"), $"{problem}; the component is skipped");
                    continue;
                }

                (lastType, lastTypeName) = (type, Encoding.UTF8.GetBytes(name));
            }

            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (Exception ex)
            {
                // Activator wraps an exception thrown by the constructor in a
                // TargetInvocationException with a generic message, so the inner one is reported.
                // Other failures, such as a missing parameterless constructor, are reported as
                // they come.
                var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } e } ? e : ex;
                ctx.Error(at.Then("type"), $"making a {type.Name} failed: {inner.Message}; the component is skipped");
                continue;
            }

            // Attached during the first pass, so every component that could be made is on its
            // entity before any field is bound.
            entity.Attach(component, runBatch: false);
            foreach (var property in entry.EnumerateObject())
            {
                if (property.NameEquals("type"u8))
                {
                    continue;
                }

                if (property.NameEquals("fields"u8))
                {
                    // The value's kind is not checked here; it goes to BindFields as it stands. A
                    // repeated "fields" key is queued twice and bound in document order.
                    bindings.Add((component, property.Value, path, index));
                }
                else if (!property.NameEquals("enabled"u8))
                {
                    ctx.Error(at.Then(property.Name), $"unknown component key {LogText.Name(property.Name)} (expected type, enabled, fields)");
                }
                else if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    // Without an "enabled" key this is not called, and the component keeps the
                    // state it was constructed with.
                    component.SetEnabledFlagSilently(property.Value.GetBoolean());
                }
                else
                {
                    ctx.Error(at.Then("enabled"), $"expected true or false, found {ValueReader.Kind(property.Value)}");
                }
            }
        }
    }

    /// <summary>
    /// Reads a vector from two or three numbers, or from one where allowSingle permits. Null means
    /// the problem has already been reported, so callers just leave their value unchanged. missingZ
    /// fills z only for a two-number array.
    /// </summary>
    private Vector3? ReadTriple(JsonElement value, in DocumentPath path, float missingZ, bool allowSingle, bool singleIsZ = false)
    {
        if (allowSingle && ValueReader.TryNumber(value, out var single))
        {
            if (!double.IsFinite(single))
            {
                ctx.Error(path, "expected finite numbers");
                return null;
            }

            var f = (float)single;
            return singleIsZ ? new Vector3(0, 0, f) : new Vector3(f, f, f);
        }

        Span<float> n = stackalloc float[3];
        if (!ValueReader.TryNumbers(value, n, out var count) || count is < 2 or > 3)
        {
            ctx.Error(path, allowSingle ? "expected a number or an array of 2 or 3 numbers" : "expected an array of 2 or 3 numbers");
            return null;
        }

        // n[2] is read only when three numbers were found: [5, 6] with a missingZ of 1 gives (5,
        // 6, 1).
        var v = new Vector3(n[0], n[1], count == 3 ? n[2] : missingZ);
        if (!Entity.IsFinite(v))
        {
            ctx.Error(path, "expected finite numbers");
            return null;
        }

        return v;
    }
}
