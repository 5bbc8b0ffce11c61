/*
 * Finds by reflection what can be set on each engine component, writes a template document that
 * sets it all, and checks the loaded template and an instantiated copy. The theory takes type
 * names from EngineComponents, walks SettableMembers and asks Samples for a JSON text and a
 * function that gives the expected value for a tree. Samples keeps state between those requests:
 * it registers resources in the test world and collects the components that the child object must
 * carry. The document can therefore be written only after the last sample is made. A second test
 * keeps the list of exceptions in step with the types.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Xunit;

namespace Brassholm.Engine.Tests;

/// <summary>
/// The rule for engine components: every public member a user can set (a setter, or a list to fill) can be written in
/// a document and reaches template copies unchanged, references into the copied tree remapped. The members that cannot
/// be authored are listed here with the reason.
/// </summary>
public sealed class ComponentAuthoringTests
{
    /// <summary>Public settable members that documents do not write, and why.</summary>
    private static readonly Dictionary<string, string> NotAuthored = new(StringComparer.Ordinal)
    {
        ["SpriteDrawable.Frame"] = "made in code from a texture; documents name a sheet and a frame (Sheet, FrameName)",
        ["SoundSource.Time"] = "the playback position, meaningful only while a clip plays",
        ["PhysicsBody.Velocity"] = "simulation state, read back from the simulation at once",
        ["PhysicsBody.AngularVelocity"] = "simulation state, read back from the simulation at once",
    };

    /// <summary>Members whose values have a valid range the general samples miss: a document value and what it gives.</summary>
    private static readonly Dictionary<string, (string Json, object Expected)> Chosen = new(StringComparer.Ordinal)
    {
        ["Camera.FarClip"] = ("500", 500f),
        ["SoundListener.Reverb"] = ("""{"decayTime": 2.5, "room": -500}""", RoomReverbSettings.Default with { DecayTime = 2.5f, Room = -500 }),
    };

    /// <summary>
    /// Reads the registry, so a new engine component is tested without an edit here. The assembly
    /// check leaves out the components that the tests themselves add to the same registry.
    /// </summary>
    public static TheoryData<string> EngineComponents()
    {
        var data = new TheoryData<string>();
        var engine = typeof(Component).Assembly;
        foreach (var type in ContentTypes.Current.ComponentTypes)
        {
            if (type.Assembly == engine)
            {
                data.Add(ContentTypes.FullName(type));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EngineComponents))]
    public void Every_public_settable_member_is_set_by_a_document_and_survives_instantiate(string typeName)
    {
        using var t = new TestWorld();
        var type = ContentTypes.Current.FindComponent(typeName, out _)!;
        // Supplies each member's initial value, so that a sample can differ from it. With an equal
        // sample, a member the loader ignored would still pass.
        var defaults = t.Resources.CreateTemplate("Defaults", _ => { }).Add(type)!;
        var samples = new Samples(t);
        var fields = new StringBuilder();
        // The expected value is a function of the root because a reference must lead to the
        // template's own child in the template and to the copy's child in the copy.
        var checks = new List<(MemberInfo Member, Func<Entity, object?> Expected)>();
        var missing = new List<string>();
        foreach (var member in SettableMembers(type))
        {
            var key = type.Name + "." + member.Name;
            if (NotAuthored.ContainsKey(key))
            {
                continue;
            }

            // A hand-chosen value goes before the sample by type, for members where the general
            // sample would fall outside the valid range.
            var sample = Chosen.TryGetValue(key, out var chosen)
                ? (chosen.Json, _ => chosen.Expected)
                : samples.For(TypeOf(member), Get(member, defaults));
            if (sample is null)
            {
                // Gathered instead of failing at once, so one run names all members without a
                // sample. A member of a new type is thus reported and never skipped in silence.
                missing.Add($"{key}: no document form for {TypeOf(member).Name}");
                continue;
            }

            fields.Append(fields.Length == 0 ? "" : ", ").Append('"').Append(member.Name).Append("\": ").Append(sample.Value.Json);
            checks.Add((member, sample.Value.Expected));
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing));
        // Child components are read here, after the loop, because making samples adds to them.
        // With two dollar signs only double braces insert a value, and single braces are JSON.
        t.WriteResource("Templates/Sample", $$"""
            { "name": "Sample", "active": false,
              "components": [ { "type": "{{typeName}}", "enabled": false, "fields": { {{fields}} } } ],
              "children": [ { "name": "Child", "components": [ {{samples.ChildComponents}} ] } ] }
            """);

        var template = t.Resources.Load<Entity>("Templates/Sample")!;
        var copy = t.World.Instantiate(template)!;
        // Checking the template first separates a loading error from a copying error. A reference
        // in the copy that still led into the template would fail, since the expected object is
        // looked up under the copy.
        foreach (var root in new[] { template, copy })
        {
            var component = root.Get(type)!;
            Assert.False(component.Enabled);
            foreach (var (member, expected) in checks)
            {
                var want = expected(root);
                var got = Get(member, component);
                Assert.True(Samples.Match(want, got), $"{type.Name}.{member.Name} on the {(root == template ? "template" : "copy")}: expected {want}, found {got}");
            }
        }
    }

    /// <summary>
    /// A renamed or removed member would leave a dead entry in the exception list, and this test
    /// makes that visible.
    /// </summary>
    [Fact]
    public void Every_member_listed_as_not_authored_exists_and_is_settable()
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var type in ContentTypes.Current.ComponentTypes)
        {
            foreach (var member in SettableMembers(type))
            {
                known.Add(type.Name + "." + member.Name);
            }
        }

        Assert.All(NotAuthored.Keys, key => Assert.Contains(key, known));
    }

    /// <summary>Public instance members below the component base with a public setter, or of a list type to fill.</summary>
    private static IEnumerable<MemberInfo> SettableMembers(Type type)
    {
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            // Leaves out what the component base declares, indexers, and properties without a
            // public getter, since the check has to read the value back.
            if (p.DeclaringType == typeof(Component) || p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true })
            {
                continue;
            }

            if (p.SetMethod is { IsPublic: true } || IsFillableList(p.PropertyType))
            {
                yield return p;
            }
        }

        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            // Constants never count. A readonly field counts only when it is a list, because its
            // contents can still be filled.
            if (!f.IsLiteral && (!f.IsInitOnly || IsFillableList(f.FieldType)))
            {
                yield return f;
            }
        }
    }

    /// <summary>
    /// Matches List&lt;T&gt; itself, not its interfaces, subclasses or arrays.
    /// </summary>
    private static bool IsFillableList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static Type TypeOf(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    private static object? Get(MemberInfo member, object target) =>
        member is PropertyInfo p ? p.GetValue(target) : ((FieldInfo)member).GetValue(target);

    /// <summary>Non-default document values by type, with what the loaded member must then hold.</summary>
    private sealed class Samples(TestWorld t)
    {
        private readonly StringBuilder childComponents = new();
        /// <summary>
        /// Component types already written to the child, so that two members asking for one type
        /// share one component.
        /// </summary>
        private readonly HashSet<Type> onChild = [];
        /// <summary>
        /// Numbers the resources. MakeResource reads it for the name and For then raises it for the
        /// path, so both carry the same number and no path is used twice in a test.
        /// </summary>
        private int resources;

        public string ChildComponents => childComponents.ToString();

        /// <summary>
        /// Null matches only null, lists match item by item in order, values and strings by Equals,
        /// and other objects only by identity. Identity is what shows that a reference leads to the
        /// right object and not to an equal one.
        /// </summary>
        public static bool Match(object? want, object? got)
        {
            if (want is null || got is null)
            {
                return want is null && got is null;
            }

            if (want is IList wanted && got is IEnumerable items && got is not string)
            {
                var i = 0;
                foreach (var item in items)
                {
                    // Stops when the found sequence is longer than the wanted one; the count after
                    // the loop catches a shorter one.
                    if (i >= wanted.Count || !Match(wanted[i++], item))
                    {
                        return false;
                    }
                }

                return i == wanted.Count;
            }

            return want.GetType().IsValueType || want is string ? want.Equals(got) : ReferenceEquals(want, got);
        }

        /// <summary>
        /// The current value is the one to avoid, and a null result means that the type has no
        /// document form. Sequence passes null as current, which numbers and enums accept but the
        /// bool branch does not, as it unboxes the value.
        /// </summary>
        public (string Json, Func<Entity, object?> Expected)? For(Type type, object? current)
        {
            var underlying = Nullable.GetUnderlyingType(type);
            if (underlying is not null)
            {
                // An empty nullable is treated as its type's default, so a null int? is sampled as
                // 0 and gives 3.
                return For(underlying, current ?? Activator.CreateInstance(underlying));
            }

            if (type == typeof(bool))
            {
                var value = !(bool)current!;
                return Constant(value ? "true" : "false", value);
            }

            if (type == typeof(float) || type == typeof(double))
            {
                var d = Convert.ToDouble(current, CultureInfo.InvariantCulture);
                // Both numbers are exact in binary, so they pass through text and float unchanged.
                // A current value of 1 gives 0.375, and 0.375 gives 0.625.
                var value = d == 0.375 ? 0.625 : 0.375;
                return Constant(value.ToString(CultureInfo.InvariantCulture), type == typeof(float) ? (object)(float)value : value);
            }

            if (type == typeof(int) || type == typeof(long) || type == typeof(ulong))
            {
                var n = Convert.ToInt64(current, CultureInfo.InvariantCulture) == 3 ? 5 : 3;
                // Converted to the member's own type because a boxed int 3 does not equal a boxed
                // long 3.
                return Constant(n.ToString(CultureInfo.InvariantCulture), Convert.ChangeType(n, type, CultureInfo.InvariantCulture));
            }

            if (type == typeof(string))
            {
                return Constant("\"authored\"", "authored");
            }

            if (type.IsEnum)
            {
                var values = Enum.GetValues(type);
                // Takes the next value and wraps at the end: index 2 of 3 gives 0. A null current
                // is not found, so -1 + 1 picks the first value.
                var next = values.GetValue((Array.IndexOf(values, current) + 1) % values.Length)!;
                return Constant($"\"{next}\"", next);
            }

            if (type == typeof(Vector2))
            {
                return Constant("[0.25, 0.5]", new Vector2(0.25f, 0.5f));
            }

            if (type == typeof(Vector3))
            {
                return Constant("[0.25, 0.5, 0.75]", new Vector3(0.25f, 0.5f, 0.75f));
            }

            if (type == typeof(ColorRgba))
            {
                return Constant("[0.25, 0.5, 0.75, 1]", new ColorRgba(0.25f, 0.5f, 0.75f, 1));
            }

            if (type == typeof(Entity))
            {
                return ("{\"ref\": \"Child\"}", root => root.FindChild("Child"));
            }

            // Must stand before the interface check below, or a member typed as a generic list
            // interface would be taken for a component reference.
            if (type.IsArray || (type.IsGenericType && type.GetGenericArguments().Length == 1 && typeof(IEnumerable).IsAssignableFrom(type)))
            {
                return Sequence(type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0]);
            }

            if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            {
                return Reference(type);
            }

            if (MakeResource(type) is { } resource)
            {
                var path = "Samples/R" + resources++.ToString(CultureInfo.InvariantCulture);
                // Registers the object itself under the path written in the document, so the
                // loaded member can be compared by identity.
                t.Resources.Add(path, resource);
                return Constant($"{{\"asset\": \"{path}\"}}", resource);
            }

            // An unrecognised struct is built property by property, while an unrecognised class is
            // reported as missing.
            return type.IsValueType ? Record(type) : null;
        }

        private static (string, Func<Entity, object?>) Constant(string json, object? value) => (json, _ => value);

        private (string, Func<Entity, object?>)? Reference(Type type)
        {
            // An engine component if one fits, else one of these tests' (an interface only they implement).
            Type? concrete = null;
            foreach (var candidate in ContentTypes.Current.ComponentTypes)
            {
                // The first fitting type is kept unless it lies outside the engine and an engine
                // type turns up later. Nested types are passed over because the document uses the
                // bare name.
                if (type.IsAssignableFrom(candidate) && !candidate.IsNested
                    && (concrete is null || (candidate.Assembly == typeof(Component).Assembly && concrete.Assembly != candidate.Assembly)))
                {
                    concrete = candidate;
                }
            }

            // One body per object: a body reference gets the child's own body.
            concrete = type.IsAssignableFrom(typeof(PhysicsBody)) ? typeof(PhysicsBody) : concrete;
            if (concrete is null)
            {
                return null;
            }

            if (onChild.Add(concrete))
            {
                childComponents.Append(childComponents.Length == 0 ? "" : ", ").Append("{\"type\": \"").Append(concrete.Name).Append("\"}");
            }

            // Looks the component up under whichever root is being checked, which is how remapping
            // is tested.
            return ($"{{\"ref\": \"Child#{concrete.Name}\"}}", root => root.FindChild("Child")!.Get(concrete));
        }

        private (string, Func<Entity, object?>)? Sequence(Type element)
        {
            // Two distinct items, so that a list keyed by name (clips) keeps both.
            var first = For(element, null);
            // The second item differs where the counter moves, as it does for resources. Plain
            // numbers come out equal, both 0.375 for floats.
            var second = For(element, null);
            if (first is not { } a || second is not { } b)
            {
                return null;
            }

            // Each item is resolved per root too, so references inside a list are checked for
            // remapping.
            return ($"[{a.Json}, {b.Json}]", root => new List<object?> { a.Expected(root), b.Expected(root) });
        }

        private (string, Func<Entity, object?>)? Record(Type type)
        {
            // Stays boxed as object, so that SetValue changes this one instance and not a copy.
            var record = Activator.CreateInstance(type)!;
            var json = new StringBuilder("{");
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // A property without a setter or a sample is passed over and keeps its default in
                // the expected value.
                if (p.SetMethod is null || For(p.PropertyType, p.GetValue(record)) is not { } sample)
                {
                    continue;
                }

                json.Append(json.Length == 1 ? "" : ", ").Append('"').Append(p.Name).Append("\": ").Append(sample.Json);
                // The root is null here, which suits constants. An entity or component reference
                // would fail, as it needs a tree to search.
                p.SetValue(record, sample.Expected(null!));
            }

            // A length of 1 means only the opening brace was written, so nothing could be sampled
            // and the type counts as having no document form.
            return json.Length == 1 ? null : Constant(json.Append('}').ToString(), record);
        }

        /// <summary>
        /// A component member of a new resource type needs an arm here. Without one, For goes on to
        /// its last branch and, for a class, the test reports the member as missing.
        /// </summary>
        private object? MakeResource(Type type)
        {
            var name = "sample" + resources.ToString(CultureInfo.InvariantCulture);
            return type switch
            {
                _ when type == typeof(SoundClip) => SoundClip.Create(name, [0f, 0.5f], 1, 48_000),
                _ when type == typeof(Material) => new Material(name),
                _ when type == typeof(Mesh) => new Mesh(name),
                _ when type == typeof(SpriteSheet) => new SpriteSheet("Sprites/" + name),
                _ when type == typeof(SpriteClip) => new SpriteClip(name, null, [new SpriteClipFrame(0, 0.1)]),
                _ when type == typeof(PropertyClip) => new PropertyClip(name, []),
                _ when type == typeof(StateMachineDefinition) => new StateMachineDefinition([], [new MachineState(name)], []),
                _ => null,
            };
        }
    }
}
