using System;
using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Collections.Generic;
using System.Collections.Immutable;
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
/// The shape every set shares: its group fields and the operations that visit them in declaration order (inherited
/// fields first). The sets themselves declare only their groups.
/// </summary>
public abstract class SoundSet : ISoundGroup
{
    /// <inheritdoc/>
    public void Retain()
    {
        foreach (var group in Groups())
        {
            group.Retain();
        }
    }

    /// <inheritdoc/>
    public void Release()
    {
        foreach (var group in Groups())
        {
            group.Release();
        }
    }

    /// <inheritdoc/>
    public void Reset()
    {
        foreach (var group in Groups())
        {
            group.Reset();
        }
    }

    /// <summary>Preloads the persistent clips of every group, in field order.</summary>
    public void PreloadPersistentSounds()
    {
        foreach (var group in Groups())
        {
            group.PreloadPersistentSounds();
        }
    }

    /// <inheritdoc/>
    public IEnumerable<AudioClipLinkRef> AllClipLinkRefs()
    {
        foreach (var group in Groups())
        {
            foreach (var reference in group.AllClipLinkRefs())
            {
                yield return reference;
            }
        }
    }

    /// <summary>
    /// The group the class itself declares under the field name, or nothing: inherited groups are not found by name,
    /// so a set that only renames another's layout offers none.
    /// </summary>
    public ResourceSoundGroup? GetGroupByName(string fieldName) =>
        SoundSetShape.Of(GetType()).Declared.TryGetValue(fieldName, out var field) ? field.GetValue(this) as ResourceSoundGroup : null;

    private IEnumerable<ResourceSoundGroup> Groups()
    {
        foreach (var field in SoundSetShape.Of(GetType()).All)
        {
            if (field.GetValue(this) is ResourceSoundGroup group)
            {
                yield return group;
            }
        }
    }
}

/// <summary>The group fields of one set class, found once and shared by every world: a shape never changes once built.</summary>
internal sealed class SoundSetShape
{
    private static readonly ConcurrentDictionary<Type, SoundSetShape> Cache = new();

    private SoundSetShape(Type type)
    {
        var all = new List<FieldInfo>();
        var declared = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(SoundSet); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (typeof(ResourceSoundGroup).IsAssignableFrom(field.FieldType))
                {
                    all.Add(field);
                    if (t == type)
                    {
                        declared[field.Name] = field;
                    }
                }
            }
        }

        All = [.. all];
        Declared = declared.ToFrozenDictionary(StringComparer.Ordinal);
    }

    /// <summary>Every group field, inherited ones first, in declaration order.</summary>
    public ImmutableArray<FieldInfo> All { get; }

    /// <summary>The group fields the class itself declares, by name.</summary>
    public FrozenDictionary<string, FieldInfo> Declared { get; }

    public static SoundSetShape Of(Type type) => Cache.GetOrAdd(type, static t => new SoundSetShape(t));
}
