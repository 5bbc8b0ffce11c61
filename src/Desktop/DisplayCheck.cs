using System;

namespace Brassholm.Desktop;

/// <summary>Whether a window could be seen: on Linux without a display SDL would open one that shows nothing.</summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can be shown, or null when a display (or a video driver chosen by hand) is there.</summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(environment("DISPLAY"))
            || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")) || !string.IsNullOrEmpty(environment("SDL_VIDEODRIVER")))
        {
            return null;
        }

        return "No display was found (neither DISPLAY nor WAYLAND_DISPLAY is set), so a window would show nothing; "
            + "run without one with --headless, for example: scripts/play.sh --headless --frames 600";
    }
}
