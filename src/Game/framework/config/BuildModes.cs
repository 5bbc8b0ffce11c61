using System;

namespace Brassholm.Framework;

/// <summary>Flags of the edition kind being built.</summary>
[Flags]
public enum ContentMode
{
    /// <summary>No edition.</summary>
    None = 0,

    /// <summary>Alpha build.</summary>
    Alpha = 1,

    /// <summary>Demo for expositions.</summary>
    DemoForExpo = 2,

    /// <summary>Demo for home use.</summary>
    DemoForHome = 4,

    /// <summary>The full game.</summary>
    FullVersion = 8,

    /// <summary>Press build.</summary>
    PressBuild = 16,

    /// <summary>Demo start test.</summary>
    DemoStartTest = 32,

    /// <summary>Despair scene test.</summary>
    _511DespairTest = 64,

    /// <summary>The full game for one console.</summary>
    FullVersionWiiU = 128,

    /// <summary>Load test starting from the glove.</summary>
    _910LoadTestTestFromGlove = 256,
}

/// <summary>Flags of the hardware being built for; this edition is <see cref="Android"/>.</summary>
[Flags]
public enum HardwareMode
{
    /// <summary>No hardware.</summary>
    None = 0,
    /// <summary>A console.</summary>
    Ouya = 1,
    /// <summary>Desktop.</summary>
    PC = 2,
    /// <summary>A console.</summary>
    PS3 = 4,
    /// <summary>A console.</summary>
    PS4 = 8,
    /// <summary>A handheld.</summary>
    Vita = 16,
    /// <summary>A console.</summary>
    WiiU = 32,
    /// <summary>A console.</summary>
    Xbox360 = 64,
    /// <summary>A console.</summary>
    XboxOne = 128,
    /// <summary>Android phones: this edition.</summary>
    Android = 256,
    /// <summary>Browser.</summary>
    WebGL = 512,
    /// <summary>A console.</summary>
    Switch = 1024,
    /// <summary>Apple phones.</summary>
    iOS = 2048,
    /// <summary>Apple television.</summary>
    AppleTV = 4096,
}

/// <summary>The single build type that filters carried before content and hardware flags existed.</summary>
[Flags]
public enum BuildMode
{
    /// <summary>No build type.</summary>
    None = 0,
    /// <summary>Desktop full game.</summary>
    PC = 1,
    /// <summary>Press build.</summary>
    PressBuild = 2,
    /// <summary>Desktop demo.</summary>
    PCDemo = 4,
    /// <summary>Alpha build.</summary>
    Alpha = 8,
    /// <summary>A console.</summary>
    PS3 = 16,
    /// <summary>A console.</summary>
    WiiU = 32,
    /// <summary>A handheld.</summary>
    Vita = 64,
    /// <summary>A console.</summary>
    Ouya = 128,
    /// <summary>A console.</summary>
    XBox360 = 256,
}

/// <summary>The filter arithmetic shared by the build filter components.</summary>
public static class BuildFilters
{
    /// <summary>
    /// True when the content filter has no bit of the content mode or the hardware filter none of the hardware mode,
    /// so the filtered object does not belong to the edition.
    /// </summary>
    public static bool IsTerminal(ContentMode contentFilter, HardwareMode hardwareFilter, ContentMode contentMode, HardwareMode hardwareMode) =>
        (contentFilter & contentMode) == 0 || (hardwareFilter & hardwareMode) == 0;

    /// <summary>Converts an old build-type filter into content and hardware filters, with the note the conversion logs.</summary>
    public static (ContentMode Content, HardwareMode Hardware, string Notes, string HardwareNote) Convert(BuildMode buildType)
    {
        var content = ContentMode.None;
        var notes = string.Empty;
        if ((buildType & BuildMode.Alpha) != 0)
        {
            content |= ContentMode.Alpha;
            notes += "Alpha, ";
        }

        if ((buildType & BuildMode.PC) != 0)
        {
            content |= ContentMode.FullVersion;
            notes += "FullVersion, ";
        }

        if ((buildType & BuildMode.PCDemo) != 0)
        {
            content |= ContentMode.DemoForHome | ContentMode.DemoForExpo;
            notes += "DemoForHome, DemoForExpo, ";
        }

        if ((buildType & BuildMode.PressBuild) != 0)
        {
            content |= ContentMode.PressBuild;
            notes += "PressBuild";
        }

        var onlyWiiU = buildType == BuildMode.WiiU;
        return (content, onlyWiiU ? HardwareMode.WiiU : (HardwareMode)255, notes, onlyWiiU ? "WiiU" : "All Hardware");
    }
}
