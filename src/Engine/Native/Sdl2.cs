/*
 * Declares the native entry points, constants and memory layouts through which managed code drives
 * SDL2. LibraryImport generates the marshalling, and each function binds to the library on its
 * first call. Windows, renderers, textures, surfaces and controllers travel as plain nint handles,
 * so callers must release each one themselves with the matching destroy, free or close call.
 * Failures come back as return values, not exceptions, and LastError turns SDL's message into a
 * string. The structs mirror C memory byte for byte, so a changed field order, type or offset
 * silently misreads data.
 */
using System.Runtime.InteropServices;

namespace Brassholm.Engine.Native;

/// <summary>
/// SDL2 2.26 bindings for initialisation, hints, video, the 2D renderer, surfaces, events, game controllers, the
/// timer and the audio device.
/// </summary>
internal static unsafe partial class Sdl2
{
    /// <summary>
    /// A Linux soname: the trailing 0 names the ABI version, so the loader finds the runtime
    /// library without the development symlink.
    /// </summary>
    public const string Lib = "libSDL2-2.0.so.0";

    public const uint InitAudio = 0x10;
    public const uint InitVideo = 0x20;
    public const uint InitJoystick = 0x200;
    public const uint InitGameController = 0x2000;
    public const uint InitEvents = 0x4000;
    /// <summary>
    /// Little-endian 32-bit float samples: 0x8000 marks signed, 0x100 marks float, and the low byte
    /// 0x20 is 32 bits per sample.
    /// </summary>
    public const ushort AudioF32Sys = 0x8120;

    /// <summary>
    /// Packed as a 32-bit value 0xAARRGGBB, so on a little-endian machine the bytes lie in memory
    /// as B, G, R, A.
    /// </summary>
    public const uint PixelFormatArgb8888 = 0x16362004;
    /// <summary>
    /// Names the byte order R, G, B, A in memory. SDL defines it per endianness, and this number is
    /// the little-endian one.
    /// </summary>
    public const uint PixelFormatRgba32 = 0x16762004;

    public const uint WindowShown = 0x4;
    public const uint WindowResizable = 0x20;
    public const uint WindowAllowHighDpi = 0x2000;
    /// <summary>
    /// Passed as x or y in SDL_CreateWindow in place of a coordinate. The low 16 bits select the
    /// display, so this value centres on display 0.
    /// </summary>
    public const int WindowPosCentered = 0x2FFF0000;

    public const uint RendererSoftware = 0x1;
    public const uint RendererAccelerated = 0x2;
    public const uint RendererPresentVsync = 0x4;

    public const int TextureAccessStatic = 0;
    public const int TextureAccessStreaming = 1;

    public const int BlendNone = 0;
    public const int BlendAlpha = 1;
    public const int BlendAdd = 2;

    public const uint EventQuit = 0x100;
    public const uint EventWindow = 0x200;
    public const uint EventKeyDown = 0x300;
    public const uint EventKeyUp = 0x301;
    public const uint EventTextInput = 0x303;
    public const uint EventMouseMotion = 0x400;
    public const uint EventMouseButtonDown = 0x401;
    public const uint EventMouseButtonUp = 0x402;
    public const uint EventMouseWheel = 0x403;
    public const uint EventControllerAxisMotion = 0x650;
    public const uint EventControllerButtonDown = 0x651;
    public const uint EventControllerButtonUp = 0x652;
    public const uint EventControllerDeviceAdded = 0x653;
    public const uint EventControllerDeviceRemoved = 0x654;
    public const uint EventFingerDown = 0x700;
    public const uint EventFingerUp = 0x701;
    public const uint EventFingerMotion = 0x702;

    /// <summary>
    /// These four are values of Event.WindowEvent and mean something only when Type is EventWindow.
    /// </summary>
    public const byte WindowEventSizeChanged = 6;
    public const byte WindowEventFocusGained = 12;
    public const byte WindowEventFocusLost = 13;
    public const byte WindowEventClose = 14;

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X, Y, W, H;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct FPoint
    {
        public float X, Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Color
    {
        public byte R, G, B, A;
    }

    /// <summary>20 bytes: position, colour, texture coordinate.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        /// <summary>
        /// Offsets are 0 for Position, 8 for Color and 12 for TexCoord. SDL_RenderGeometry walks an
        /// array of these with a 20-byte stride, so nothing may be added or reordered.
        /// </summary>
        public FPoint Position;
        public Color Color;
        public FPoint TexCoord;
    }

    /// <summary>The 88-byte SDL_RendererInfo, up to the fields read here.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 88)]
    public struct RendererInfo
    {
        /// <summary>
        /// A pointer to a UTF-8 string that SDL owns: copy the text and never free it.
        /// </summary>
        [FieldOffset(0)] public nint Name;
        [FieldOffset(8)] public uint Flags;
    }

    /// <summary>The 96-byte SDL_Surface, up to the fields read here.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 96)]
    public struct Surface
    {
        [FieldOffset(8)] public nint Format;
        [FieldOffset(16)] public int W;
        [FieldOffset(20)] public int H;
        /// <summary>
        /// Bytes from one row to the next, which can exceed W times the pixel size because of
        /// padding. Row y starts at Pixels + y * Pitch.
        /// </summary>
        [FieldOffset(24)] public int Pitch;
        [FieldOffset(32)] public nint Pixels;
    }

    /// <summary>The 56-byte SDL_Event union, with the fields of the event kinds read here.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct Event
    {
        /// <summary>
        /// Read this first: it decides which of the overlapping fields below are valid. Offset 12,
        /// for instance, holds WindowEvent, KeyState, MouseWhich, a controller button or the start
        /// of the text, depending on the kind.
        /// </summary>
        [FieldOffset(0)] public uint Type;
        [FieldOffset(12)] public byte WindowEvent;
        [FieldOffset(16)] public int WindowData1;
        [FieldOffset(20)] public int WindowData2;

        [FieldOffset(12)] public byte KeyState;
        /// <summary>
        /// Non-zero when the key-down comes from the system's auto-repeat and not from a fresh
        /// press.
        /// </summary>
        [FieldOffset(13)] public byte KeyRepeat;
        [FieldOffset(16)] public int KeyScancode;
        [FieldOffset(20)] public int KeySym;
        [FieldOffset(24)] public ushort KeyMod;

        [FieldOffset(20)] public int MotionX;
        [FieldOffset(24)] public int MotionY;
        /// <summary>
        /// Shared by motion, button and wheel events. It equals TouchMouseId when SDL made the
        /// event from a touch, which lets a reader that also handles finger events avoid counting
        /// one touch twice.
        /// </summary>
        [FieldOffset(12)] public uint MouseWhich;
        [FieldOffset(16)] public int WheelX;
        [FieldOffset(20)] public int WheelY;
        [FieldOffset(24)] public uint WheelDirection;
        [FieldOffset(16)] public byte MouseButton;
        [FieldOffset(20)] public int ButtonX;
        [FieldOffset(24)] public int ButtonY;

        /// <summary>
        /// For EventControllerDeviceAdded this is a device index, as SDL_GameControllerOpen takes;
        /// for the other controller events it is the instance id, as SDL_JoystickInstanceID
        /// returns. The two are not interchangeable.
        /// </summary>
        [FieldOffset(8)] public int ControllerWhich;
        [FieldOffset(12)] public byte ControllerButtonOrAxis;
        [FieldOffset(13)] public byte ControllerButtonState;
        /// <summary>
        /// Ranges from -32768 to 32767, so negating the lowest value overflows a short.
        /// </summary>
        [FieldOffset(16)] public short ControllerAxisValue;

        [FieldOffset(8)] public long FingerTouchId;
        [FieldOffset(16)] public long FingerId;
        /// <summary>
        /// Finger positions and movements are fractions of the window, not pixels: 0.5 in a
        /// 1280-wide window is x = 640.
        /// </summary>
        [FieldOffset(24)] public float FingerX;
        [FieldOffset(28)] public float FingerY;
        [FieldOffset(32)] public float FingerDx;
        [FieldOffset(36)] public float FingerDy;

        // SDL_TextInputEvent: up to 31 bytes of UTF-8, NUL-terminated.
        [FieldOffset(12)] public fixed byte TextUtf8[32];
    }

    /// <summary>The mouse's id in events SDL synthesises from touches.</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;

    /// <summary>SDL_AudioSpec (32 bytes).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct AudioSpec
    {
        public int Frequency;
        public ushort Format;
        public byte Channels;
        public byte Silence;
        /// <summary>
        /// Buffer length in sample frames, not bytes. With 2 channels of 32-bit floats, 512 frames
        /// make 512 * 2 * 4 = 4096 bytes.
        /// </summary>
        public ushort Samples;
        public ushort Padding;
        public uint Size;
        /// <summary>
        /// SDL calls this on its own audio thread with UserData, the buffer and its length in
        /// bytes. Data shared with other threads needs synchronising, and an exception must not
        /// escape into native code.
        /// </summary>
        public delegate* unmanaged[Cdecl]<nint, byte*, int, void> Callback;
        public nint UserData;
    }

    /// <summary>
    /// Returns 0 on failure. A null device name picks the default, and the opened device starts
    /// paused. With allowedChanges 0, SDL converts to the desired format itself; otherwise the
    /// callback must follow what obtained reports.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial uint SDL_OpenAudioDevice(byte* device, int isCapture, AudioSpec* desired, AudioSpec* obtained, int allowedChanges);

    /// <summary>
    /// Pass 0 to start the callback running and non-zero to stop it.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial void SDL_PauseAudioDevice(uint device, int pauseOn);

    /// <summary>
    /// Waits for the audio thread to end, so whatever UserData refers to must stay alive until this
    /// returns, and the callback must not call it.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial void SDL_CloseAudioDevice(uint device);

    /// <summary>
    /// Returns 0 when the hint was not set, as happens when an environment variable of that name
    /// already supplies a value.
    /// </summary>
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SDL_SetHint(string name, string value);

    /// <summary>The hint's value (set in code or by the environment variable of its name), or 0 when unset.</summary>
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint SDL_GetHint(string name);

    [LibraryImport(Lib)]
    public static partial int SDL_Init(uint flags);

    /// <summary>
    /// Subsystems are reference-counted: each successful call needs one SDL_QuitSubSystem with the
    /// same flags. Returns 0 on success and a negative number on failure.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial int SDL_InitSubSystem(uint flags);

    [LibraryImport(Lib)]
    public static partial void SDL_QuitSubSystem(uint flags);

    [LibraryImport(Lib)]
    public static partial uint SDL_WasInit(uint flags);

    [LibraryImport(Lib)]
    public static partial nint SDL_GetError();

    /// <summary>SDL's last error as a string (read it only right after a failure: SDL keeps stale text).</summary>
    public static string LastError() => Marshal.PtrToStringUTF8(SDL_GetError()) ?? "";

    [LibraryImport(Lib)]
    public static partial void SDL_ClearError();

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint SDL_CreateWindow(string title, int x, int y, int w, int h, uint flags);

    [LibraryImport(Lib)]
    public static partial void SDL_DestroyWindow(nint window);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void SDL_SetWindowTitle(nint window, string title);

    /// <summary>
    /// Index -1 takes the first driver that supports the requested flags. Returns 0 on failure.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial nint SDL_CreateRenderer(nint window, int index, uint flags);

    /// <summary>
    /// Draws into the surface's own pixels, so the surface must outlive the renderer.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial nint SDL_CreateSoftwareRenderer(nint surface);

    /// <summary>
    /// Also frees the renderer's textures, so destroy those first or drop their handles.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial void SDL_DestroyRenderer(nint renderer);

    /// <summary>
    /// Gives the size in pixels, which can be larger than the window size when WindowAllowHighDpi
    /// is in effect.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial int SDL_GetRendererOutputSize(nint renderer, out int w, out int h);

    [LibraryImport(Lib)]
    public static partial int SDL_GetRendererInfo(nint renderer, out RendererInfo info);

    [LibraryImport(Lib)]
    public static partial int SDL_RenderSetVSync(nint renderer, int vsync);

    [LibraryImport(Lib)]
    public static partial int SDL_SetRenderDrawColor(nint renderer, byte r, byte g, byte b, byte a);

    [LibraryImport(Lib)]
    public static partial int SDL_SetRenderDrawBlendMode(nint renderer, int blendMode);

    [LibraryImport(Lib)]
    public static partial int SDL_RenderClear(nint renderer);

    /// <summary>
    /// Takes triangles: three indices each, or three consecutive vertices when indices is null.
    /// With texture 0 the renderer's draw blend mode applies; otherwise the texture's own does.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial int SDL_RenderGeometry(nint renderer, nint texture, Vertex* vertices, int numVertices, int* indices, int numIndices);

    [LibraryImport(Lib)]
    public static partial int SDL_RenderCopy(nint renderer, nint texture, Rect* source, Rect* destination);

    /// <summary>
    /// The back buffer's contents are undefined afterwards, so read pixels before this call and
    /// redraw the whole frame after it.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial void SDL_RenderPresent(nint renderer);

    [LibraryImport(Lib)]
    public static partial int SDL_RenderReadPixels(nint renderer, Rect* rect, uint format, void* pixels, int pitch);

    [LibraryImport(Lib)]
    public static partial int SDL_RenderFlush(nint renderer);

    [LibraryImport(Lib)]
    public static partial nint SDL_CreateTexture(nint renderer, uint format, int access, int w, int h);

    [LibraryImport(Lib)]
    public static partial void SDL_DestroyTexture(nint texture);

    [LibraryImport(Lib)]
    public static partial int SDL_UpdateTexture(nint texture, Rect* rect, void* pixels, int pitch);

    [LibraryImport(Lib)]
    public static partial int SDL_SetTextureBlendMode(nint texture, int blendMode);

    [LibraryImport(Lib)]
    public static partial nint SDL_CreateRGBSurfaceWithFormat(uint flags, int w, int h, int depth, uint format);

    /// <summary>
    /// Returns a new surface and leaves the source alone, so both need SDL_FreeSurface.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial nint SDL_ConvertSurfaceFormat(nint surface, uint format, uint flags);

    [LibraryImport(Lib)]
    public static partial void SDL_FreeSurface(nint surface);

    /// <summary>
    /// Returns 1 when it has taken an event from the queue and 0 when the queue is empty, so
    /// callers loop until 0. SDL writes the full union, which is why Event must keep its 56 bytes.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial int SDL_PollEvent(out Event e);

    [LibraryImport(Lib)]
    public static partial int SDL_NumJoysticks();

    [LibraryImport(Lib)]
    public static partial int SDL_IsGameController(int joystickIndex);

    [LibraryImport(Lib)]
    public static partial nint SDL_GameControllerOpen(int joystickIndex);

    [LibraryImport(Lib)]
    public static partial void SDL_GameControllerClose(nint controller);

    [LibraryImport(Lib)]
    public static partial nint SDL_GameControllerName(nint controller);

    /// <summary>
    /// The joystick belongs to the controller and is valid only until SDL_GameControllerClose.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial nint SDL_GameControllerGetJoystick(nint controller);

    [LibraryImport(Lib)]
    public static partial int SDL_JoystickInstanceID(nint joystick);

    /// <summary>
    /// Only differences mean anything: divide one by SDL_GetPerformanceFrequency for seconds. At
    /// 1,000,000,000 ticks per second, 16,000,000 ticks are 16 ms.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial ulong SDL_GetPerformanceCounter();

    [LibraryImport(Lib)]
    public static partial ulong SDL_GetPerformanceFrequency();

    /// <summary>
    /// Waits at least this long, but scheduling can stretch it, so measure the elapsed time with
    /// the performance counter.
    /// </summary>
    [LibraryImport(Lib)]
    public static partial void SDL_Delay(uint milliseconds);

    /// <summary>
    /// Every function of the library these bindings call, for the start-up check that the library found is this one;
    /// apart from the bindings, so that reading it loads nothing.
    /// </summary>
    internal static class EntryPoints
    {
        /// <summary>
        /// Kept by hand in step with the imports above, spelled exactly as exported. A binding left
        /// out would escape the check and, if the library lacked it, fail only at its first call.
        /// </summary>
        public static readonly string[] All =
        [
            "SDL_OpenAudioDevice",
            "SDL_PauseAudioDevice",
            "SDL_CloseAudioDevice",
            "SDL_SetHint",
            "SDL_GetHint",
            "SDL_Init",
            "SDL_InitSubSystem",
            "SDL_QuitSubSystem",
            "SDL_WasInit",
            "SDL_GetError",
            "SDL_ClearError",
            "SDL_CreateWindow",
            "SDL_DestroyWindow",
            "SDL_SetWindowTitle",
            "SDL_CreateRenderer",
            "SDL_CreateSoftwareRenderer",
            "SDL_DestroyRenderer",
            "SDL_GetRendererOutputSize",
            "SDL_GetRendererInfo",
            "SDL_RenderSetVSync",
            "SDL_SetRenderDrawColor",
            "SDL_SetRenderDrawBlendMode",
            "SDL_RenderClear",
            "SDL_RenderGeometry",
            "SDL_RenderCopy",
            "SDL_RenderPresent",
            "SDL_RenderReadPixels",
            "SDL_RenderFlush",
            "SDL_CreateTexture",
            "SDL_DestroyTexture",
            "SDL_UpdateTexture",
            "SDL_SetTextureBlendMode",
            "SDL_CreateRGBSurfaceWithFormat",
            "SDL_ConvertSurfaceFormat",
            "SDL_FreeSurface",
            "SDL_PollEvent",
            "SDL_NumJoysticks",
            "SDL_IsGameController",
            "SDL_GameControllerOpen",
            "SDL_GameControllerClose",
            "SDL_GameControllerName",
            "SDL_GameControllerGetJoystick",
            "SDL_JoystickInstanceID",
            "SDL_GetPerformanceCounter",
            "SDL_GetPerformanceFrequency",
            "SDL_Delay",
        ];
    }
}
