using System;
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Collections.Generic;
using System.Reflection;
using Brassholm.Audio;

namespace Brassholm.SoundSets;

/// <summary>A sound set: a fixed record of named sound groups of one entity or place.</summary>
public interface ISoundGroup
{
    /// <summary>Retains every group, in field order.</summary>
    void Retain();

    /// <summary>Releases every group, in field order.</summary>
    void Release();

    /// <summary>Resets every group, in field order.</summary>
    void Reset();

    /// <summary>Every reference of every group, lazily: all of the first group's, then the second's, and so on.</summary>
    IEnumerable<AudioClipLinkRef> AllClipLinkRefs();
}

/// <summary>
/// The base of every set. A set's groups and the operations that visit them in list order are generated from its
/// group lists; the base adds the lookup of a group by field name.
/// </summary>
public abstract class SoundSet
{
    /// <summary>
    /// The group the class itself declares under the field name, or nothing: inherited groups are not found by name,
    /// so a set that only renames another's layout offers none.
    /// </summary>
    public ResourceSoundGroup? GetGroupByName(string fieldName) =>
        SoundSetFields.Of(GetType()).TryGetValue(fieldName, out var field) ? field.GetValue(this) as ResourceSoundGroup : null;
}

/// <summary>The group fields each set class declares itself, by name; found once and shared by every world.</summary>
internal static class SoundSetFields
{
    private static readonly ConcurrentDictionary<Type, FrozenDictionary<string, FieldInfo>> Cache = new();

    public static FrozenDictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t => Find(t));

    private static FrozenDictionary<string, FieldInfo> Find(Type type)
    {
        var declared = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (typeof(ResourceSoundGroup).IsAssignableFrom(field.FieldType))
            {
                declared[field.Name] = field;
            }
        }

        return declared.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
