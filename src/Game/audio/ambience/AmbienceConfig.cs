using System;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Audio;

/// <summary>The ambience configuration: the default cross-fade time and the database of named ambiences.</summary>
public sealed class AmbienceConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Standard/AmbienceConfig";

    /// <summary>Seconds of a cross-fade that no command times, such as the return from a one-shot.</summary>
    public float crossFadeDefaultDuration = 2f;

    /// <summary>The named ambience and music entries.</summary>
    public AmbienceDatabase database = new();

    /// <summary>The asset, loaded on first use and cached; nothing while the resource is absent. Tests may set it.</summary>
    public static AmbienceConfig? config
    {
        get => ConfigAssets.Load<AmbienceConfig>(AssetPath);
        internal set => ConfigAssets.Set(value);
    }

    /// <summary>The default cross-fade time of the loaded asset, or 2 s without one.</summary>
    public static float CrossFadeDuration => config?.crossFadeDefaultDuration ?? 2f;

    /// <summary>The entry under the key in the loaded asset's database, or nothing.</summary>
    public static AmbienceSet? Find(string? key) =>
        key is not null && config is { } loaded && loaded.database.TryGetValue(key, out var entry) ? entry : null;
}

/// <summary>
/// Named ambience entries, stored as two parallel lists. Lookups go through a dictionary built once from the lists (a
/// later duplicate key wins); in the authoring tool they scan the lists so that edits show at once.
/// </summary>
public sealed class AmbienceDatabase
{
    /// <summary>The keys, parallel to <see cref="values"/>.</summary>
    public List<string> keys = [];

    /// <summary>The entries, parallel to <see cref="keys"/>.</summary>
    public List<AmbienceSet> values = [];

    private Dictionary<string, AmbienceSet>? lookup;

    /// <summary>The number of keys.</summary>
    public int Count => keys.Count;

    /// <summary>
    /// The entry under the key; nothing when the key is absent. Writing replaces the entry at the key's place in the
    /// lists, or appends key and entry, and keeps the lookup in step.
    /// </summary>
    public AmbienceSet? this[string key]
    {
        get => TryGetValue(key, out var entry) ? entry : null;
        set
        {
            if (key is null || value is null)
            {
                GameLog.Warning("The ambience database takes no empty key or entry; nothing is changed");
                return;
            }

            var index = keys.LastIndexOf(key);
            if (index >= 0 && index < values.Count)
            {
                values[index] = value;
            }
            else if (keys.Count != values.Count)
            {
                // Appending would pair the new key with an old unmatched entry.
                GameLog.Error(string.Create(CultureInfo.InvariantCulture, $"The ambience database holds {keys.Count} keys but {values.Count} entries; '{key}' is not added until they match"));
                return;
            }
            else
            {
                keys.Add(key);
                values.Add(value);
            }

            if (lookup is not null)
            {
                lookup[key] = value;
            }
        }
    }

    /// <summary>Removes the key and its entry from the lists and the lookup; true when the key was there.</summary>
    public bool Remove(string key)
    {
        var found = lookup?.Remove(key) ?? false;
        for (var i = keys.Count - 1; i >= 0; i--)
        {
            if (keys[i] == key)
            {
                keys.RemoveAt(i);
                if (i < values.Count)
                {
                    values.RemoveAt(i);
                }

                found = true;
            }
        }

        return found;
    }

    /// <summary>The entries classed as ambience.</summary>
    public IEnumerable<KeyValuePair<string, AmbienceSet>> ambiences => Subset(AmbienceClassification.Ambience);

    /// <summary>The entries classed as music.</summary>
    public IEnumerable<KeyValuePair<string, AmbienceSet>> musics => Subset(AmbienceClassification.Music);

    /// <summary>Finds the entry under the key.</summary>
    public bool TryGetValue(string key, out AmbienceSet entry)
    {
        if (GamePlatform.IsEditor)
        {
            // The last match, as the dictionary would hold it.
            for (var i = Math.Min(keys.Count, values.Count) - 1; i >= 0; i--)
            {
                if (keys[i] == key)
                {
                    entry = values[i];
                    return true;
                }
            }

            entry = null!;
            return false;
        }

        return Lookup().TryGetValue(key, out entry!);
    }

    /// <summary>The (key, entry) pairs: in list order in the authoring tool, else in the dictionary's order.</summary>
    public IEnumerable<KeyValuePair<string, AmbienceSet>> Entries()
    {
        if (GamePlatform.IsEditor)
        {
            var n = Math.Min(keys.Count, values.Count);
            for (var i = 0; i < n; i++)
            {
                yield return new KeyValuePair<string, AmbienceSet>(keys[i], values[i]);
            }

            yield break;
        }

        foreach (var pair in Lookup())
        {
            yield return pair;
        }
    }

    /// <summary>The pairs whose entry has the classification.</summary>
    public IEnumerable<KeyValuePair<string, AmbienceSet>> Subset(AmbienceClassification classification)
    {
        foreach (var pair in Entries())
        {
            if (pair.Value.classification == classification)
            {
                yield return pair;
            }
        }
    }

    private Dictionary<string, AmbienceSet> Lookup()
    {
        if (lookup is null)
        {
            lookup = [];
            var n = Math.Min(keys.Count, values.Count);
            if (keys.Count != values.Count)
            {
                GameLog.Error(string.Create(CultureInfo.InvariantCulture, $"The ambience database holds {keys.Count} keys but {values.Count} entries; the unmatched ones are left out"));
            }

            for (var i = 0; i < n; i++)
            {
                if (keys[i] is { } key && values[i] is { } value)
                {
                    lookup[key] = value;
                }
            }
        }

        return lookup;
    }
}

/// <summary>One named ambience or music entry of the database.</summary>
public sealed class AmbienceSet
{
    /// <summary>The display name.</summary>
    public string name = string.Empty;

    /// <summary>Ambience or music.</summary>
    public AmbienceClassification classification;

    /// <summary>Resource path of the entry's clip link.</summary>
    public string clipLinkPath = string.Empty;

    /// <summary>The entry's level on the 0 to 96 scale.</summary>
    public float defaultVolume;

    private AudioClipLink? cachedLink;
    private int cachedId;
    private bool idParsed;

    /// <summary>An empty entry, as data would start it.</summary>
    public AmbienceSet()
    {
    }

    /// <summary>An entry for a clip link (its path taken from the link's resource path).</summary>
    public AmbienceSet(AudioClipLink? clipLink, AmbienceClassification classification, float defaultVolume, string name)
    {
        cachedLink = clipLink;
        clipLinkPath = clipLink?.ResourcePath ?? string.Empty;
        this.classification = classification;
        this.defaultVolume = defaultVolume;
        this.name = name;
    }

    /// <summary>The number after the last "/" of the path (the whole path when it holds none); 0 when unreadable.</summary>
    public int clipLinkPathId
    {
        get
        {
            if (!idParsed)
            {
                var segment = clipLinkPath[(clipLinkPath.LastIndexOf('/') + 1)..];
                if (!int.TryParse(segment, NumberStyles.Integer, CultureInfo.InvariantCulture, out cachedId))
                {
                    GameLog.Error("Ambience '" + name + "' has the clip link path '" + clipLinkPath + "', which does not end in a clip id");
                }

                idParsed = true;
            }

            return cachedId;
        }
    }

    /// <summary>
    /// The clip link, loaded on first request. The game resolves clips while scenes are authored, so a read while the
    /// game runs is logged as a misuse; the link is returned all the same.
    /// </summary>
    public AudioClipLink? clipLink
    {
        get
        {
            if (!GamePlatform.IsEditor)
            {
                GameLog.Error("Something trying to retrieve sound by old method! " + clipLinkPath);
            }

            if (cachedLink is null && clipLinkPath.Length > 0)
            {
                cachedLink = World.RequireCurrent().Resources.Load<AudioClipLink>(clipLinkPath);
            }

            return cachedLink;
        }
    }
}
