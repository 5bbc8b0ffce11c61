using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>One scene of the register: the internal name of the scene and its root, and its display name.</summary>
public sealed class SceneIndexEntry
{
    /// <summary>Name of the scene and of its root object.</summary>
    public string internalName = string.Empty;

    /// <summary>Name shown for the scene.</summary>
    public string displayName = string.Empty;

    /// <summary>An empty entry, for the asset reader.</summary>
    public SceneIndexEntry()
    {
    }

    /// <summary>An entry with both names.</summary>
    public SceneIndexEntry(string internalName, string displayName)
    {
        this.internalName = internalName;
        this.displayName = displayName;
    }
}

/// <summary>The ordered list of every scene; a scene's position is the scene index that saves and the map use.</summary>
public sealed class SceneIndexRegister : DataAsset
{
    /// <summary>Resource path of the register.</summary>
    public const string AssetPath = "Standard/SceneIndexRegister";

    /// <summary>Result for an index that names no scene.</summary>
    public const string UnknownScene = "Unknown";

    private Dictionary<string, int>? _cache;

    /// <summary>The scenes in index order; index 0 is where a new game starts.</summary>
    public SceneIndexEntry[] scenes = [];

    /// <summary>The register, loaded on first use; nothing when the resource is absent.</summary>
    public static SceneIndexRegister? instance => ConfigAssets.Load<SceneIndexRegister>(AssetPath);

    /// <summary>Internal name to index; a name listed twice keeps its last position.</summary>
    public Dictionary<string, int> cache
    {
        get
        {
            if (_cache is null)
            {
                _cache = new Dictionary<string, int>(scenes.Length, System.StringComparer.Ordinal);
                for (var i = 0; i < scenes.Length; i++)
                {
                    var name = scenes[i]?.internalName;
                    if (name is not null)
                    {
                        _cache[name] = i;
                    }
                }
            }

            return _cache;
        }
    }

    /// <summary>The scene's index, or 0 (the new-game scene) for a name not in the register.</summary>
    public static int GetIndex(string? internalName) => instance?.IndexOf(internalName) ?? 0;

    /// <summary>The internal name at the index, or "Unknown" (logged) when no scene has it.</summary>
    public static string GetInternalName(int index) => instance is { } register ? register.InternalNameAt(index) : Missing(index);

    /// <summary>The display name at the index, or "Unknown" (logged) when no scene has it.</summary>
    public static string GetName(int index) => instance is { } register ? register.DisplayNameAt(index) : Missing(index);

    /// <summary>A new array of every internal name in index order.</summary>
    public static string[] AllScenes()
    {
        var register = instance;
        if (register is null)
        {
            return [];
        }

        var names = new string[register.scenes.Length];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = register.scenes[i]?.internalName ?? string.Empty;
        }

        return names;
    }

    /// <summary>A new array of every display name in index order.</summary>
    public static string[] AllNames()
    {
        var register = instance;
        if (register is null)
        {
            return [];
        }

        var names = new string[register.scenes.Length];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = register.scenes[i]?.displayName ?? string.Empty;
        }

        return names;
    }

    // A missing name is just another name the register does not hold.
    internal int IndexOf(string? internalName) => internalName is not null && cache.TryGetValue(internalName, out var index) ? index : 0;

    internal string InternalNameAt(int index) => Entry(index)?.internalName ?? Missing(index);

    internal string DisplayNameAt(int index) => Entry(index)?.displayName ?? Missing(index);

    // Indices come from saved games, which are outside input: both bounds are checked.
    private SceneIndexEntry? Entry(int index) => index >= 0 && index < scenes.Length ? scenes[index] : null;

    private static string Missing(int index)
    {
        GameLog.Error(string.Create(CultureInfo.InvariantCulture, $"Could not find scene #{index}"));
        return UnknownScene;
    }
}
