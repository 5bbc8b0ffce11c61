using System;
using System.IO;

namespace Brassholm.Engine;

/// <summary>
/// The SDL drivers to try when neither the environment nor earlier code names any. SDL otherwise probes every driver
/// it was built with, and each probe that cannot succeed here prints its library's complaints on standard error
/// (Wayland's "XDG_RUNTIME_DIR is invalid" under X11, ALSA's card lookup on a machine without sound cards), lines a
/// player neither needs nor can act on. A driver that is tried and fails still reports through SDL's error.
/// </summary>
internal static class SdlDriverChoice
{
    /// <summary>The video drivers for a window on Linux, from the display variables; null leaves the choice to SDL.</summary>
    public static string? Video(bool linux, Func<string, string?> environment)
    {
        if (!linux)
        {
            return null;
        }

        var x11 = !string.IsNullOrEmpty(environment("DISPLAY"));
        var wayland = !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
        return (x11, wayland) switch
        {
            (true, true) => "x11,wayland",
            (true, false) => "x11",
            (false, true) => "wayland",
            _ => null,
        };
    }

    /// <summary>
    /// The audio drivers on Linux: the sound servers only when the kernel lists no sound card (its card list, or null
    /// when it has none), so ALSA is not probed where it cannot open a device; null leaves the choice to SDL.
    /// </summary>
    public static string? Audio(bool linux, string? soundCards) =>
        linux && (soundCards is null || soundCards.Trim().Length == 0 || soundCards.Contains("no soundcards", StringComparison.Ordinal))
            ? "pipewire,pulseaudio"
            : null;

    /// <summary>The kernel's sound card list (Linux), or null when it has none or cannot be read.</summary>
    public static string? SoundCards()
    {
        try
        {
            return File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
