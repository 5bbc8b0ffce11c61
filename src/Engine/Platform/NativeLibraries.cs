using System.Collections.Generic;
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
    private static readonly Library[] Physics =
        [new(Chipmunk.Lib, "The physics library", "so the game cannot start", "libchipmunk7", Chipmunk.EntryPoints.All)];

    // SDL2 first: SDL2_ttf loads it, so a wrong SDL2 would otherwise be blamed on SDL2_ttf.
    private static readonly Library[] Drawing =
    [
        new(Sdl2.Lib, "The window and drawing library", "so no window or screenshot can be drawn", "libsdl2-2.0-0", Sdl2.EntryPoints.All),
        new(Sdl2Ttf.Lib, "The text library", "so no window or screenshot can draw its text", "libsdl2-ttf-2.0-0", Sdl2Ttf.EntryPoints.All),
    ];

    /// <summary>
    /// The error naming the first library that cannot be loaded, or that loads but is another library, and how to
    /// install it; null when all load: the physics library always, SDL2 and SDL2_ttf when the run
    /// <paramref name="draws"/> (a window or a screenshot). Each is loaded by the name its bindings use, so it is found
    /// where they would find it, and every function its bindings call is looked up in it, so that a library of another
    /// version fails here and not at its first call.
    /// </summary>
    public static string? FirstUnloadable(bool draws) =>
        FirstUnloadable(Physics) ?? (draws ? FirstUnloadable(Drawing) : null);

    /// <summary>Every library checked, in order, with the functions looked up in each.</summary>
    internal static IReadOnlyList<Library> All => [.. Physics, .. Drawing];

    /// <summary>The error for the first of the libraries that cannot be loaded or lacks one of its functions; null when none.</summary>
    internal static string? FirstUnloadable(IReadOnlyList<Library> libraries)
    {
        foreach (var library in libraries)
        {
            if (Problem(library.Name, library.EntryPoints) is { } problem)
            {
                return $"{library.What} {library.Name} {problem}, {library.Consequence}; install the Debian package {library.Package}, or run scripts/install-deps.sh, which installs every library the game needs";
            }
        }

        return null;
    }

    private static string? Problem(string name, string[] entryPoints)
    {
        if (!NativeLibrary.TryLoad(name, typeof(NativeLibraries).Assembly, null, out var handle))
        {
            return "cannot be loaded";
        }

        string? first = null;
        var missing = 0;
        foreach (var entryPoint in entryPoints)
        {
            if (!NativeLibrary.TryGetExport(handle, entryPoint, out _))
            {
                first ??= entryPoint;
                missing++;
            }
        }

        return missing switch
        {
            0 => null,
            1 => "that was found is another library (it has no " + first + ")",
            _ => string.Create(CultureInfo.InvariantCulture, $"that was found is another library (it has no {first}, nor {missing - 1} other functions the game calls)"),
        };
    }

    /// <summary>A library by the name its bindings load, what it is for, what a run lacks without it, its Debian package
    /// and the functions its bindings call.</summary>
    internal readonly record struct Library(string Name, string What, string Consequence, string Package, string[] EntryPoints);
}
