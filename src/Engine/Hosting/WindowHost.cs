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
    private const long TargetFrameNanoseconds = 16_666_667;

    private readonly SdlWindowBackends backends;
    private readonly Sdl2GraphicsBackend backend;
    private readonly SdlInput input;
    private readonly WindowDevices devices;
    private bool disposed;

    private WindowHost(World world, SdlWindowBackends backends)
    {
        World = world;
        this.backends = backends;
        backend = backends.Graphics;
        world.UsePresentation(backends.Presentation);
        input = backends.ConnectInput(world);
        devices = new WindowDevices(this);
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

    /// <summary>Folder the screenshot key writes into, made when missing (the data folder's <c>Screenshots/</c> by default).</summary>
    public string? ScreenshotFolder { get; set; }

    /// <summary>Opens the window and makes it the world's backend; null, with a warning, if SDL cannot.</summary>
    public static WindowHost? Open(World world, string title, int width, int height, bool vsync = true)
    {
        ArgumentNullException.ThrowIfNull(world);
        var backends = SdlPlatform.OpenWindow(title, width, height, vsync, world.Log);
        if (backends is null)
        {
            return null;
        }

        var backend = backends.Graphics;
        backend.BeginFrame();
        var host = new WindowHost(world, backends);
        if (world.Options.DataFolder is { } data)
        {
            host.ScreenshotFolder = Path.Combine(data, "Screenshots");
        }

        world.Log.Info($"Window open: {backend.Name}, {world.Graphics.ScreenWidth}×{world.Graphics.ScreenHeight}");
        return host;
    }

    /// <summary>Runs frames until the count is reached, the window closes, the world quits or the interrupt is raised.</summary>
    public long Run(long maxFrames, InterruptWatch? interrupt = null, Action<World>? afterFrame = null)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var frames = HostLoop.Run(World, devices, maxFrames, interrupt, afterFrame);
        FramesRun += frames;
        return frames;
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
        backends.Dispose();
    }

    // Events feed the input before each frame; frames are measured by the real clock and paced to 60 Hz where
    // vsync does not hold them back.
    private sealed class WindowDevices(WindowHost host) : IHostDevices
    {
        private readonly double frequency = Sdl2.SDL_GetPerformanceFrequency();
        private ulong last;
        private bool shotPending;
        private bool retainBefore;

        public long NextFrameLength()
        {
            if (last == 0)
            {
                last = Sdl2.SDL_GetPerformanceCounter();
                return host.World.Options.FrameLengthNanoseconds;
            }

            var now = Sdl2.SDL_GetPerformanceCounter();
            var spent = (long)((now - last) * 1e9 / frequency);
            if (spent < TargetFrameNanoseconds - 1_000_000)
            {
                Sdl2.SDL_Delay((uint)((TargetFrameNanoseconds - spent) / 1_000_000));
                now = Sdl2.SDL_GetPerformanceCounter();
            }

            var delta = Math.Max(1, (long)((now - last) * 1e9 / frequency));
            last = now;
            return delta;
        }

        public bool BeforeFrame()
        {
            if (host.input.QuitRequested)
            {
                return false;
            }

            host.input.Pump();
            return !host.input.QuitRequested;
        }

        public void AfterFrame()
        {
            host.input.Resize(host.World.Graphics.ScreenWidth, host.World.Graphics.ScreenHeight);
            if (shotPending)
            {
                shotPending = false;
                host.WriteKeyScreenshot();
                host.backend.RetainFrames = retainBefore;
            }

            if (host.input.TakeScreenshotRequest())
            {
                shotPending = true;
                retainBefore = host.backend.RetainFrames;
                host.backend.RetainFrames = true;
            }
        }
    }

    private void WriteKeyScreenshot() => WriteKeyScreenshot(World, ScreenshotFolder);

    /// <summary>The screenshot key's picture, named by the frame, in the folder, which is made when nothing is at its name.</summary>
    internal static bool WriteKeyScreenshot(World world, string? folder)
    {
        if (folder is null)
        {
            world.Log.Warning("Screenshot key ignored: no data folder to write into");
            return false;
        }

        var path = Path.Combine(folder, "screenshot-" + world.Clock.FrameCount.ToString(CultureInfo.InvariantCulture) + ".png");
        if (!FolderCheck.Ensure(folder, world.Log, "Screenshot " + path) || !world.Graphics.TakeScreenshot(path))
        {
            return false;
        }

        world.Log.Info($"Screenshot written to {WhereWritten(folder, path)}");
        return true;
    }

    // A folder that is a link puts the picture in its target, which the log names.
    private static string WhereWritten(string folder, string path)
    {
        try
        {
            return Directory.ResolveLinkTarget(folder, returnFinalTarget: true) is { } target
                ? $"{Path.Combine(target.FullName, Path.GetFileName(path))} (through the link {folder})"
                : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }
}
