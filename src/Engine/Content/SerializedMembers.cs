using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Reflection;

namespace Brassholm.Engine;

/// <summary>Marks a non-public field or property that documents set and copies carry, like a public one.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class SerializedAttribute : Attribute
{
}

/// <summary>Keeps a public field or property out of documents and copies; a copy gets its default.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true, AllowMultiple = false)]
public sealed class NotSerializedAttribute : Attribute
{
}

/// <summary>One serialised field or property of a type.</summary>
internal sealed class SerializedMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public SerializedMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(Name);
        Type = field.FieldType;
    }

    public SerializedMember(PropertyInfo property)
    {
        this.property = property;
        Name = property.Name;
        Utf8Name = System.Text.Encoding.UTF8.GetBytes(Name);
        Type = property.PropertyType;
    }

    public string Name { get; }

    /// <summary>The name in UTF-8, as documents hold it.</summary>
    public byte[] Utf8Name { get; }

    public Type Type { get; }

    public object? Get(object target) => field is not null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field is not null)
        {
            field.SetValue(target, value);
        }
        else
        {
            property!.SetValue(target, value);
        }
    }
}

/// <summary>
/// The serialised members of a type, found once: public instance fields and read-write properties, and non-public
/// ones marked <see cref="SerializedAttribute"/>, up to (not including) the engine's component and data-asset bases.
/// </summary>
internal sealed class SerializedShape
{
    private static readonly ConcurrentDictionary<Type, SerializedShape> Cache = new();

    private readonly Dictionary<string, SerializedMember> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SerializedMember?> byFoldedName = new(StringComparer.OrdinalIgnoreCase);

    private SerializedShape(Type type)
    {
        var members = new List<SerializedMember>();
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && !IsBase(t); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Flags))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NotSerializedAttribute)) || f.IsDefined(typeof(NonSerializedAttribute)))
                {
                    continue;
                }

                var marked = f.IsDefined(typeof(SerializedAttribute));
                var backingName = BackingFieldProperty(f.Name);
                if (backingName is not null)
                {
                    // [field: Serialized] on an auto-property: the document uses the property's name.
                    if (marked)
                    {
                        var p = t.GetProperty(backingName, Flags);
                        if (p is not null && p.CanRead && p.CanWrite)
                        {
                            Add(members, new SerializedMember(p));
                        }
                    }

                    continue;
                }

                if (f.IsPublic || marked)
                {
                    Add(members, new SerializedMember(f));
                }
            }

            foreach (var p in t.GetProperties(Flags))
            {
                if (p.GetIndexParameters().Length > 0 || !p.CanRead || !p.CanWrite || p.IsDefined(typeof(NotSerializedAttribute)))
                {
                    continue;
                }

                var isPublic = p.GetMethod!.IsPublic && p.SetMethod!.IsPublic;
                if (isPublic || p.IsDefined(typeof(SerializedAttribute)))
                {
                    Add(members, new SerializedMember(p));
                }
            }
        }

        Members = members;
        foreach (var m in members)
        {
            byFoldedName[m.Name] = byFoldedName.ContainsKey(m.Name) ? null : m;
        }

        void Add(List<SerializedMember> into, SerializedMember member)
        {
            // A derived member hides a base one of the same name.
            if (byName.TryAdd(member.Name, member))
            {
                into.Add(member);
            }
        }
    }

    public IReadOnlyList<SerializedMember> Members { get; }

    public static SerializedShape For(Type type) => Cache.GetOrAdd(type, static t => new SerializedShape(t));

    /// <summary>The member a document property names (see <see cref="Find(string)"/>), matched without making its name a string.</summary>
    public SerializedMember? Find(System.Text.Json.JsonProperty property)
    {
        // A short list is searched in place; a long one is cheaper through the name's string.
        var members = Members;
        if (members.Count <= 16)
        {
            // By the name's bytes as they stand, and unescaped only for a name those do not match that has escapes.
            var raw = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8PropertyName(property);
            for (var i = 0; i < members.Count; i++)
            {
                if (raw.SequenceEqual(members[i].Utf8Name))
                {
                    return members[i];
                }
            }

            if (raw.Contains((byte)'\\'))
            {
                for (var i = 0; i < members.Count; i++)
                {
                    if (property.NameEquals(members[i].Utf8Name))
                    {
                        return members[i];
                    }
                }
            }
        }

        return Find(property.Name);
    }

    /// <summary>The member with the exact name, else the only one whose name differs just in case.</summary>
    public SerializedMember? Find(string name)
    {
        if (byName.TryGetValue(name, out var member))
        {
            return member;
        }

        return byFoldedName.TryGetValue(name, out var folded) ? folded : null;
    }

    private static bool IsBase(Type t) =>
        t == typeof(object) || t == typeof(Component) || t == typeof(Behavior) || t == typeof(DataAsset) || t == typeof(ValueType);

    private static string? BackingFieldProperty(string fieldName)
    {
        if (fieldName.Length > 2 && fieldName[0] == '<')
        {
            var end = fieldName.IndexOf('>', StringComparison.Ordinal);
            return end > 1 ? fieldName[1..end] : null;
        }

        return null;
    }
}
