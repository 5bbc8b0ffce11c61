using Brassholm.Engine;

namespace Brassholm.Menus;

/// <summary>The offered languages, in the order the language choice shows them, and the default menu font.</summary>
public sealed class LanguageConfig : DataAsset
{
    /// <summary>The resource path of the configuration.</summary>
    public const string AssetPath = "Standard/LanguageConfig";

    /// <summary>The language names; each names an asset under "Standard/Language/".</summary>
    public string[] languages = [];

    /// <summary>The menu font of every language without its own.</summary>
    public FontResource defaultFont = new();

    /// <summary>The configuration, loaded on first use; nothing while the resource is absent.</summary>
    public static LanguageConfig? config
    {
        get
        {
            var world = World.RequireCurrent();
            return WorldSlot<Cache>.Of(world).languageConfig ??= world.Resources.LoadOptional<LanguageConfig>(AssetPath);
        }
    }

    private sealed class Cache
    {
        public LanguageConfig? languageConfig;
    }
}
