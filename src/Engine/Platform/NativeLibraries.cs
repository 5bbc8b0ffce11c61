using System.Globalization;
using System.Runtime.InteropServices;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// Whether the native libraries a run needs can be loaded, checked before anything is made: otherwise every call into
/// a missing one fails on its own, each with its own exception, and the physics library's failures end the process.
/// </summary>
public static class NativeLibraries
{
    private static readonly (string Library, string What, string Package)[] Physics =
        [(Chipmunk.Lib, "The physics library {0} cannot be loaded, so the game cannot start", "libchipmunk7")];

    private static readonly (string Library, string What, string Package)[] Drawing =
    [
        (Sdl2.Lib, "The window and drawing library {0} cannot be loaded, so no window or screenshot can be drawn", "libsdl2-2.0-0"),
        (Sdl2Ttf.Lib, "The text library {0} cannot be loaded, so no window or screenshot can draw its text", "libsdl2-ttf-2.0-0"),
    ];

    /// <summary>
    /// The error naming the first library that cannot be loaded and how to install it, or null when all load: the
    /// physics library always, SDL2 and SDL2_ttf when the run <paramref name="draws"/> (a window or a screenshot).
    /// Each is loaded by the name its bindings use, so it is found where they would find it.
    /// </summary>
    public static string? FirstUnloadable(bool draws) =>
        FirstUnloadable(Physics) ?? (draws ? FirstUnloadable(Drawing) : null);

    private static string? FirstUnloadable((string Library, string What, string Package)[] libraries)
    {
        foreach (var (library, what, package) in libraries)
        {
            if (!NativeLibrary.TryLoad(library, typeof(NativeLibraries).Assembly, null, out _))
            {
                return string.Format(CultureInfo.InvariantCulture, what, library)
                    + $"; install the Debian package {package}, or run scripts/install-deps.sh, which installs every library the game needs";
            }
        }

        return null;
    }
}
