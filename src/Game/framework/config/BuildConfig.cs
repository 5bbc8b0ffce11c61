using System.Collections.Generic;
using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The edition being built: its content mode from the asset and its hardware mode fixed by the build.</summary>
public sealed class BuildConfig : DataAsset
{
    /// <summary>Resource path of the asset.</summary>
    public const string AssetPath = "Editor/BuildConfig";

    /// <summary>The content mask meaning "all": Alpha to FullVersionWiiU, not the glove load test.</summary>
    public const ContentMode allContentModes = (ContentMode)255;

    /// <summary>The hardware mask meaning "all": Ouya to XboxOne, not Android or later modes.</summary>
    public const HardwareMode allHardwareModes = (HardwareMode)255;

    // The edition used when the asset is missing, so readers keep working; the miss is logged.
    private const ContentMode FallbackContentMode = ContentMode.FullVersion;

    /// <summary>Content mode of the edition.</summary>
    public ContentMode _contentMode = ContentMode.FullVersion;

    /// <summary>The asset, loaded on first use; nothing while the resource is absent.</summary>
    public static BuildConfig? config => ConfigAssets.Load<BuildConfig>(AssetPath);

    /// <summary>The hardware of this edition.</summary>
    public static HardwareMode hardwareMode => HardwareMode.Android;

    /// <summary>The edition's content mode; setting it changes the loaded asset in memory only.</summary>
    public static ContentMode contentMode
    {
        get
        {
            if (config is { } loaded)
            {
                return loaded._contentMode;
            }

            GameLog.WarningOnce("BuildConfig.missing", "Build configuration " + AssetPath + " is missing; using FullVersion");
            return FallbackContentMode;
        }

        set
        {
            if (config is { } loaded)
            {
                loaded._contentMode = value;
                return;
            }

            // Without an asset the mode set here is kept in an asset made in memory, as a loaded one would keep it.
            GameLog.WarningOnce("BuildConfig.missing", "Build configuration " + AssetPath + " is missing; using FullVersion");
            ConfigAssets.Set(new BuildConfig { _contentMode = value });
        }
    }

    /// <summary>True for the demo editions.</summary>
    public static bool demo => contentMode is ContentMode.DemoForExpo or ContentMode.DemoForHome or ContentMode.DemoStartTest;

    /// <summary>True for alpha builds, debug builds and runs inside the editor.</summary>
    public static bool testing => contentMode == ContentMode.Alpha || GamePlatform.IsDevelopmentBuild || GamePlatform.IsEditor;

    /// <summary>The app's persistent data folder; nothing when the world has none.</summary>
    public static string? savePath => World.RequireCurrent().Storage.Folder;

    /// <summary>Loads the asset if it is not loaded.</summary>
    public static void LoadConfig() => _ = config;
}

/// <summary>The scenes an edition includes; read by the build tools only.</summary>
public sealed class BuildModeSettings
{
    /// <summary>Names of the included scenes.</summary>
    public List<string> enabledScenes = [];
}
