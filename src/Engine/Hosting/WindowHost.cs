using System;
using System.Globalization;
using System.IO;
using Brassholm.Engine.Native;

namespace Brassholm.Engine;

/// <summary>
/// Runs a world in a resizable SDL2 window: events feed the input each frame, frames are timed by the real clock
/// (paced to 60 Hz where vsync does not hold them back), F12 writes a screenshot, and closing the window, the world's
/// quit or an interrupt ends the run after the frame.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private const uint InputSubsystems = Sdl2.InitGameController | Sdl2.InitEvents;
    private const long TargetFrameNanoseconds = 16_666_667;

    private readonly Sdl2GraphicsBackend backend;
    private readonly SdlInput input;
    private readonly bool inputStarted;
    private bool disposed;

    private WindowHost(World world, Sdl2GraphicsBackend backend, bool inputStarted)
    {
        World = world;
        this.backend = backend;
        this.inputStarted = inputStarted;
        world.Graphics.UseBackend(backend);
        input = new SdlInput(world, world.Graphics.ScreenWidth, world.Graphics.ScreenHeight);
    }

    /// <summary>The world being run.</summary>
    public World World { get; }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Keep a copy of every frame so a screenshot can be written at any time (costs a read-back per frame).</summary>
    public bool RetainFrames
    {
        get => backend.RetainFrames;
        set => backend.RetainFrames = value;
    }

    /// <summary>Folder the screenshot key writes into (the data folder's <c>screenshots/</c> by default).</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Opens the window and makes it the world's backend; null, with a warning, if SDL cannot.</summary>
    public static WindowHost? Open(World world, string title, int width, int height, bool vsync = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        var backend = Sdl2GraphicsBackend.CreateWindow(title, width, height, vsync, world.Log);
        if (backend is null)
        {
            return null;
        }

        var inputStarted = Sdl2.SDL_InitSubSystem(InputSubsystems) == 0;
        if (!inputStarted)
        {
            world.Log.Warning($"Game controllers unavailable: {Sdl2.LastError()}");
        }

        backend.BeginFrame();
        var host = new WindowHost(world, backend, inputStarted);
        if (world.Options.DataFolder is { } data)
        {
            host.ScreenshotFolder = Path.Combine(data, "screenshots");
        }

        world.Log.Info($"Window open: {backend.Name}, {world.Graphics.ScreenWidth}×{world.Graphics.ScreenHeight}");
        return host;
    }

    /// <summary>Runs frames until the count is reached, the window closes, the world quits or the interrupt is raised.</summary>
    public long Run(long maxFrames, InterruptWatch? interrupt = null, Action<World>? afterFrame = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var frequency = (double)Sdl2.SDL_GetPerformanceFrequency();
        var start = FramesRun;
        var last = Sdl2.SDL_GetPerformanceCounter();
        var delta = World.Options.FrameLengthNanoseconds;
        var shotPending = false;
        var retainBefore = false;
        while (FramesRun - start < maxFrames && !World.QuitRequested && !input.QuitRequested && interrupt?.Requested != true)
        {
            input.Pump();
            if (input.QuitRequested)
            {
                break;
            }

            World.RunFrame(delta);
            FramesRun++;
            input.Resize(World.Graphics.ScreenWidth, World.Graphics.ScreenHeight);
            if (shotPending)
            {
                shotPending = false;
                WriteKeyScreenshot();
                backend.RetainFrames = retainBefore;
            }

            if (input.TakeScreenshotRequest())
            {
                shotPending = true;
                retainBefore = backend.RetainFrames;
                backend.RetainFrames = true;
            }

            afterFrame?.Invoke(World);

            var now = Sdl2.SDL_GetPerformanceCounter();
            var spent = (long)((now - last) * 1e9 / frequency);
            if (spent < TargetFrameNanoseconds - 1_000_000)
            {
                Sdl2.SDL_Delay((uint)((TargetFrameNanoseconds - spent) / 1_000_000));
                now = Sdl2.SDL_GetPerformanceCounter();
            }

            delta = Math.Max(1, (long)((now - last) * 1e9 / frequency));
            last = now;
        }

        World.Log.Flush();
        return FramesRun - start;
    }

    /// <summary>Writes the last frame as a PNG (the frame must have been retained).</summary>
    public bool TakeScreenshot(string path) => World.Graphics.TakeScreenshot(path);

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        input.Dispose();
        if (inputStarted)
        {
            Sdl2.SDL_QuitSubSystem(InputSubsystems);
        }
    }

    private void WriteKeyScreenshot()
    {
        if (ScreenshotFolder is null)
        {
            World.Log.Warning("Screenshot key ignored: no data folder to write into");
            return;
        }

        var path = Path.Combine(ScreenshotFolder, "screenshot-" + World.Clock.FrameCount.ToString(CultureInfo.InvariantCulture) + ".png");
        if (World.Graphics.TakeScreenshot(path))
        {
            World.Log.Info($"Screenshot written to {path}");
        }
    }
}
