using System.Threading;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// SDL is process-global: the video subsystem is started once per user, under a lock, choosing the driver by hint
/// before the first start.
/// </summary>
internal static class Sdl2Video
{
    private static readonly Lock Gate = new();

    /// <summary>Starts the video subsystem (driver: the hint given, or SDL's own choice for null); false with the reason.</summary>
    public static bool Acquire(string? driver, out string error)
    {
        lock (Gate)
        {
            if (Sdl2.SDL_WasInit(Sdl2.InitVideo) == 0)
            {
                Sdl2.SDL_SetHint("SDL_NO_SIGNAL_HANDLERS", "1");
                if (driver is not null)
                {
                    Sdl2.SDL_SetHint("SDL_VIDEODRIVER", driver);
                }
            }

            if (Sdl2.SDL_InitSubSystem(Sdl2.InitVideo) != 0)
            {
                error = Sdl2.LastError();
                return false;
            }

            error = "";
            return true;
        }
    }

    /// <summary>Releases one use of the video subsystem.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            Sdl2.SDL_QuitSubSystem(Sdl2.InitVideo);
        }
    }
}
