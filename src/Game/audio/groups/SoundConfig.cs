using System;
using System.Collections.Frozen;
using System.Collections.Generic;
using System.Reflection;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.SoundSets;

namespace Brassholm.Audio;

/// <summary>
/// The sound configuration: one field per sound set, in a fixed order that every operation over all sets follows,
/// the global box impact settings, a table of the sets by class name, and the play and fade operations every
/// sound-making part calls.
/// </summary>
public sealed partial class SoundConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/SoundConfig";

    // Type metadata, the same for every world and never written after it is built.
    private static readonly FrozenDictionary<string, FieldInfo> SetFields = FindSetFields();

    /// <summary>The box impact speed thresholds and volume scales.</summary>
    public GlobalSoundConfig globalConfig = new();

    /// <summary>The asset, loaded on first use and cached; nothing while the resource is absent. Tests may set it.</summary>
    public static SoundConfig? config
    {
        get => ConfigAssets.Load<SoundConfig>(AssetPath);
        internal set => ConfigAssets.Set(value);
    }

    /// <summary>The fade-out time of the fade-able group last started on each source.</summary>
    public static Dictionary<SoundSource, float> fadeOutDurations => Statics.fadeOutDurations;

    /// <summary>Every reference of the set registered under the class name; nothing for a name not in the table.</summary>
    public IEnumerable<AudioClipLinkRef> GetGroupClipLinks(string groupName)
    {
        if (NamedGroups is null)
        {
            InitializeNamedGroups();
        }

        return NamedGroups!.TryGetValue(groupName, out var set) ? set.AllClipLinkRefs() : [];
    }

    /// <summary>The class names of the table, each once; callers rely on no order.</summary>
    public IEnumerable<string> GetSoundGroupNames()
    {
        if (NamedGroups is null)
        {
            InitializeNamedGroups();
        }

        return NamedGroups!.Keys;
    }

    /// <summary>Accepts a set name; sets stay loaded with the configuration, so there is nothing to do.</summary>
    public void RetainGroup(string groupName)
    {
    }

    /// <summary>Accepts a set name; sets stay loaded with the configuration, so there is nothing to do.</summary>
    public void ReleaseGroup(string groupName)
    {
    }

    /// <summary>
    /// The set held in the field of that name (as scene data names it), or nothing. Only the configuration's own set
    /// fields are found.
    /// </summary>
    public ISoundGroup? GetSetByFieldName(string fieldName)
    {
        return SetFields.TryGetValue(fieldName, out var field) ? field.GetValue(this) as ISoundGroup : null;
    }

    private static FrozenDictionary<string, FieldInfo> FindSetFields()
    {
        var found = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in typeof(SoundConfig).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (typeof(ISoundGroup).IsAssignableFrom(field.FieldType))
            {
                found[field.Name] = field;
            }
        }

        return found.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
