using System.Runtime.InteropServices;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// Whether the native libraries a run needs can be loaded, checked before anything is made: otherwise every call into
/// a missing one fails on its own, each with its own exception, and the physics library's failures end the process.
/// </summary>
public static class NativeLibraries
{
    private static readonly Library[] Physics =
        [new(Chipmunk.Lib, "The physics library", "so the game cannot start", "libchipmunk7", "cpSpaceNew")];

    // SDL2 first: SDL2_ttf loads it, so a wrong SDL2 would otherwise be blamed on SDL2_ttf.
    private static readonly Library[] Drawing =
    [
        new(Sdl2.Lib, "The window and drawing library", "so no window or screenshot can be drawn", "libsdl2-2.0-0", "SDL_Init"),
        new(Sdl2Ttf.Lib, "The text library", "so no window or screenshot can draw its text", "libsdl2-ttf-2.0-0", "TTF_Init"),
    ];

    /// <summary>
    /// The error naming the first library that cannot be loaded, or that loads but is another library, and how to
    /// install it; null when all load: the physics library always, SDL2 and SDL2_ttf when the run
    /// <paramref name="draws"/> (a window or a screenshot). Each is loaded by the name its bindings use, so it is found
    /// where they would find it, and one function the game calls is looked up in it.
    /// </summary>
    public static string? FirstUnloadable(bool draws) =>
        FirstUnloadable(Physics) ?? (draws ? FirstUnloadable(Drawing) : null);

    private static string? FirstUnloadable(Library[] libraries)
    {
        foreach (var library in libraries)
        {
            string problem;
            if (!NativeLibrary.TryLoad(library.Name, typeof(NativeLibraries).Assembly, null, out var handle))
            {
                problem = "cannot be loaded";
            }
            else if (!NativeLibrary.TryGetExport(handle, library.EntryPoint, out _))
            {
                problem = "that was found is another library (it has no " + library.EntryPoint + ")";
            }
            else
            {
                continue;
            }

            return $"{library.What} {library.Name} {problem}, {library.Consequence}; install the Debian package {library.Package}, or run scripts/install-deps.sh, which installs every library the game needs";
        }

        return null;
    }

    private readonly record struct Library(string Name, string What, string Consequence, string Package, string EntryPoint);
}
