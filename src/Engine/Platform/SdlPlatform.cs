using System;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// The SDL platform seam, the one place SDL backends are made: it starts the subsystem each one needs through
/// <see cref="SdlRuntime"/> (which sets SDL's hints before its first start), opens what the backend works on and hands
/// over both, so that the backend gives them back when it is disposed. It also chooses the backends that go together:
/// SDL graphics with the GUI drawn onto its frames and SDL2_ttf text, and for a window host its event input.
/// </summary>
internal static class SdlPlatform
{
    /// <summary>
    /// An offscreen software surface of the given size; starts SDL's video on the <c>dummy</c> driver if nobody
    /// started it. Null, with a warning, if SDL is missing or fails.
    /// </summary>
    public static Sdl2GraphicsBackend? CreateOffscreen(int width, int height, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (width <= 0 || height <= 0)
        {
            log.Warning($"Offscreen surface of {width}×{height} refused");
            return null;
        }

        if (StartVideo("dummy", log) is not { } video)
        {
            return null;
        }

        var target = new SdlVideoTarget(video, "sdl2-offscreen") { Size = (width, height), SoftwareRenderer = true };
        target.Surface = Sdl2.SDL_CreateRGBSurfaceWithFormat(0, width, height, 32, Sdl2.PixelFormatArgb8888);
        if (target.Surface != 0)
        {
            target.Renderer = Sdl2.SDL_CreateSoftwareRenderer(target.Surface);
        }

        if (target.Renderer == 0)
        {
            log.Warning($"Offscreen SDL2 surface failed: {Sdl2.LastError()}");
            target.Dispose();
            return null;
        }

        return new Sdl2GraphicsBackend(target, log);
    }

    /// <summary>A resizable window with its renderer (SDL's choice, vsync on if asked); null, with a warning, on failure.</summary>
    public static Sdl2GraphicsBackend? CreateWindow(string title, int width, int height, bool vsync, Logger log)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(log);
        if (StartVideo(null, log) is not { } video)
        {
            return null;
        }

        var target = new SdlVideoTarget(video, "sdl2-window");
        target.Window = Sdl2.SDL_CreateWindow(
            title, Sdl2.WindowPosCentered, Sdl2.WindowPosCentered, width, height, Sdl2.WindowShown | Sdl2.WindowResizable | Sdl2.WindowAllowHighDpi);
        if (target.Window != 0)
        {
            var flags = Sdl2.RendererAccelerated | (vsync ? Sdl2.RendererPresentVsync : 0u);
            target.Renderer = Sdl2.SDL_CreateRenderer(target.Window, -1, flags);
            if (target.Renderer == 0)
            {
                target.Renderer = Sdl2.SDL_CreateRenderer(target.Window, -1, Sdl2.RendererSoftware);
            }
        }

        if (target.Renderer == 0)
        {
            log.Warning($"SDL2 window failed: {Sdl2.LastError()}");
            target.Dispose();
            return null;
        }

        Sdl2.SDL_GetRendererOutputSize(target.Renderer, out var outputWidth, out var outputHeight);
        target.Size = (outputWidth, outputHeight);
        target.SoftwareRenderer = Sdl2.SDL_GetRendererInfo(target.Renderer, out var info) != 0 || (info.Flags & Sdl2.RendererSoftware) != 0;
        return new Sdl2GraphicsBackend(target, log);
    }

    /// <summary>The presentation set of SDL graphics: the GUI draws onto its frames and text goes through SDL2_ttf.</summary>
    public static PresentationBackends Presentation(Sdl2GraphicsBackend graphics) =>
        new(graphics, Sdl2TextRasterizer.Instance, (recorder, log) => new Sdl2GuiBackend(graphics, recorder, log));

    /// <summary>
    /// The backends a window host runs with: the window's presentation set and, for its event input, game
    /// controllers (the game goes on without them, with a warning). Null, with a warning, if no window opens.
    /// </summary>
    public static SdlWindowBackends? OpenWindow(string title, int width, int height, bool vsync, Logger log)
    {
        var graphics = CreateWindow(title, width, height, vsync, log);
        if (graphics is null)
        {
            return null;
        }

        var controllers = Start(SdlSubsystem.Input, null, out var error);
        if (controllers is null)
        {
            log.Warning($"Game controllers unavailable: {error}");
        }

        return new SdlWindowBackends(graphics, Presentation(graphics), controllers);
    }

    /// <summary>Opens the default audio device running the mixer on SDL's audio thread; null and a reason when that fails.</summary>
    public static SdlAudioDevice? OpenAudio(Mixer mixer, out string error)
    {
        SdlLease? audio = null;
        try
        {
            audio = Start(SdlSubsystem.Audio, null, out var reason);
            if (audio is null)
            {
                error = "SDL audio could not start: " + reason;
                return null;
            }

            var device = SdlAudioDevice.Open(mixer, audio, out error);
            if (device is null)
            {
                audio.Dispose();
            }

            return device;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            audio?.Dispose();
            error = "SDL2 is not available: " + exception.Message;
            return null;
        }
    }

    private static SdlLease? StartVideo(string? driver, Logger log)
    {
        try
        {
            if (Start(SdlSubsystem.Video, driver, out var error) is { } video)
            {
                return video;
            }

            log.Warning($"SDL2 video did not start: {error}");
            return null;
        }
        catch (DllNotFoundException ex)
        {
            log.Warning($"SDL2 is not installed: {ex.Message}");
            return null;
        }
    }

    private static SdlLease? Start(SdlSubsystem subsystem, string? videoDriver, out string error) =>
        SdlRuntime.Acquire(subsystem, out error, videoDriver) ? new SdlLease(subsystem) : null;
}
