using System;
using System.Threading;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>The parts of SDL a backend starts.</summary>
internal enum SdlSubsystem
{
    Video,
    Audio,
    Input,
}

/// <summary>
/// The one owner of SDL, which is process-global: it sets the hints before SDL first starts, whichever subsystem
/// comes first, and starts and stops each subsystem once per user, under one lock.
/// </summary>
internal static class SdlRuntime
{
    private static readonly Lock Gate = new();
    private static readonly int[] Users = new int[3];

    /// <summary>Users of a subsystem now.</summary>
    public static int UsersOf(SdlSubsystem subsystem)
    {
        lock (Gate)
        {
            return Users[(int)subsystem];
        }
    }

    /// <summary>
    /// Starts a subsystem for one more user (video with the driver given, or SDL's own choice for null); false with
    /// the reason. Throws <see cref="System.DllNotFoundException"/> when SDL2 is not installed.
    /// </summary>
    public static bool Acquire(SdlSubsystem subsystem, out string error, string? videoDriver = null)
    {
        lock (Gate)
        {
            if (Sdl2.SDL_WasInit(0) == 0)
            {
                // SDL would otherwise turn the process's interrupt and termination signals into quit events.
                Sdl2.SDL_SetHint("SDL_NO_SIGNAL_HANDLERS", "1");
            }

            if (subsystem == SdlSubsystem.Video && Sdl2.SDL_WasInit(Sdl2.InitVideo) == 0)
            {
                if (videoDriver is not null)
                {
                    Sdl2.SDL_SetHint("SDL_VIDEODRIVER", videoDriver);
                }
                else
                {
                    ChooseUnlessNamed("SDL_VIDEODRIVER", SdlDriverChoice.Video(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable));
                }
            }

            if (subsystem == SdlSubsystem.Audio && Sdl2.SDL_WasInit(Sdl2.InitAudio) == 0)
            {
                ChooseUnlessNamed("SDL_AUDIODRIVER", SdlDriverChoice.Audio(OperatingSystem.IsLinux(), SdlDriverChoice.SoundCards()));
            }

            if (Sdl2.SDL_InitSubSystem(Flags(subsystem)) != 0)
            {
                error = Sdl2.LastError();
                return false;
            }

            Users[(int)subsystem]++;
            error = "";
            return true;
        }
    }

    // A driver named by the environment or set earlier (a test, the offscreen surface) is kept.
    private static void ChooseUnlessNamed(string hint, string? drivers)
    {
        if (drivers is not null && Sdl2.SDL_GetHint(hint) == 0)
        {
            Sdl2.SDL_SetHint(hint, drivers);
        }
    }

    /// <summary>Stops a subsystem for one user; a release without a matching start does nothing.</summary>
    public static void Release(SdlSubsystem subsystem)
    {
        lock (Gate)
        {
            if (Users[(int)subsystem] == 0)
            {
                return;
            }

            Users[(int)subsystem]--;
            Sdl2.SDL_QuitSubSystem(Flags(subsystem));
        }
    }

    private static uint Flags(SdlSubsystem subsystem) => subsystem switch
    {
        SdlSubsystem.Video => Sdl2.InitVideo,
        SdlSubsystem.Audio => Sdl2.InitAudio,
        _ => Sdl2.InitGameController | Sdl2.InitEvents,
    };
}

/// <summary>One user's hold on a started SDL subsystem: disposing it stops the subsystem for that user, once.</summary>
internal sealed class SdlLease(SdlSubsystem subsystem) : IDisposable
{
    private bool released;

    /// <summary>The subsystem held.</summary>
    public SdlSubsystem Subsystem => subsystem;

    /// <inheritdoc />
    public void Dispose()
    {
        if (released)
        {
            return;
        }

        released = true;
        SdlRuntime.Release(subsystem);
    }
}
