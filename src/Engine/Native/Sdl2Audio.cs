/*
 * Binds the SDL2 calls that open, pause and close an audio device fed by an unmanaged callback.
 * The audio subsystem must be initialised before a device is opened, and after a failed call
 * LastError copies SDL's message into a string.
 */
using System.Runtime.InteropServices;

namespace Brassholm.Engine.Native;

/// <summary>The few SDL2 audio functions the device output needs.</summary>
internal static unsafe partial class Sdl2Audio
{
    public const uint InitAudio = 0x10;
    public const ushort AudioF32Sys = 0x8120;

    private const string Library = "libSDL2-2.0.so.0";

    /// <summary>SDL_AudioSpec (32 bytes).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct AudioSpec
    {
        public int Frequency;
        public ushort Format;
        public byte Channels;
        public byte Silence;
        public ushort Samples;
        public ushort Padding;
        public uint Size;
        /// <summary>
        /// SDL calls this on its own audio thread with UserData, the buffer and its length in
        /// bytes; no exception may escape it.
        /// </summary>
        public delegate* unmanaged[Cdecl]<nint, byte*, int, void> Callback;
        public nint UserData;
    }

    [LibraryImport(Library)]
    public static partial int SDL_InitSubSystem(uint flags);

    [LibraryImport(Library)]
    public static partial void SDL_QuitSubSystem(uint flags);

    /// <summary>
    /// Returns 0 on failure; a new device starts paused, so nothing plays until
    /// SDL_PauseAudioDevice passes 0.
    /// </summary>
    [LibraryImport(Library)]
    public static partial uint SDL_OpenAudioDevice(byte* device, int isCapture, AudioSpec* desired, AudioSpec* obtained, int allowedChanges);

    [LibraryImport(Library)]
    public static partial void SDL_PauseAudioDevice(uint device, int pauseOn);

    [LibraryImport(Library)]
    public static partial void SDL_CloseAudioDevice(uint device);

    /// <summary>
    /// SDL owns this text, so it stays a raw pointer: string marshalling would try to free it.
    /// </summary>
    [LibraryImport(Library)]
    public static partial byte* SDL_GetError();

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetHint(string name, string value);

    /// <summary>SDL's last error message.</summary>
    public static string LastError() => Marshal.PtrToStringUTF8((nint)SDL_GetError()) ?? string.Empty;
}
