using System;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Desktop;

internal static class Program
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    private static int Main(string[] args)
    {
        var bootLog = new Logger();
        bootLog.AddSink(new StandardErrorSink());
        using var bootCrashes = UnhandledExceptionLog.Attach(bootLog);
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null || options.Help)
        {
            bootLog.Write(options is null ? LogLevel.Error : LogLevel.Info, options is null ? $"{error}\n{DesktopOptions.Usage}" : DesktopOptions.Usage);
            bootLog.Flush();
            return options is null ? 2 : 0;
        }

        var dataFolder = DataFolder.ResolveAndCreate(options.DataDir, bootLog);
        bootLog.Flush();
        if (dataFolder is null && options.DataDir is not null)
        {
            // A folder asked for by name that cannot be used is a bad option, not a run without saves.
            return 2;
        }

        using var interrupt = new InterruptWatch();
        using var world = new World(new WorldOptions
        {
            LogToStandardError = true,
            LogToFile = dataFolder is not null,
            DataFolder = dataFolder,
            Seed = (ulong)Environment.TickCount64,
        });
        bootCrashes.Dispose();
        using var crashes = UnhandledExceptionLog.Attach(world.Log);

        if (options.InputScriptPath is { } scriptPath)
        {
            var script = InputScript.Load(scriptPath, world.Log);
            if (script is null)
            {
                world.Log.Flush();
                return 2;
            }

            world.Input.Script = script;
        }

        var ok = options.Headless ? RunHeadless(world, options, interrupt) : RunWindow(world, options, interrupt);
        world.Log.Info($"Ran {world.Clock.FrameCount} frames; game time {world.Clock.GameTime.ToString("0.###", CultureInfo.InvariantCulture)} s");
        world.Log.Flush();
        return ok && world.Log.ErrorCount == 0 ? 0 : 1;
    }

    private static bool RunHeadless(World world, DesktopOptions options, InterruptWatch interrupt)
    {
        if (options.ScreenshotPath is not null)
        {
            // Headless runs draw only when a screenshot is wanted: onto the offscreen software surface.
            var offscreen = Sdl2GraphicsBackend.CreateOffscreen(WindowWidth, WindowHeight, world.Log);
            if (offscreen is not null)
            {
                world.UsePresentation(offscreen.Matching());
            }
        }

        LoadFirstScene(world);
        var frames = options.Frames ?? 600;
        world.Log.Info($"{GameInfo.Name} starting headless for {frames} frames");
        new HeadlessHost(world).Run(frames, interrupt: interrupt);
        return Screenshot(world, options);
    }

    private static bool RunWindow(World world, DesktopOptions options, InterruptWatch interrupt)
    {
        using var host = WindowHost.Open(world, GameInfo.Name, WindowWidth, WindowHeight);
        if (host is null)
        {
            world.Log.Error("No window could be opened; use --headless to run without one");
            return false;
        }

        host.RetainFrames = options.ScreenshotPath is not null;
        world.Audio.OpenDevice();
        LoadFirstScene(world);
        world.Log.Info($"{GameInfo.Name} running in a window");
        host.Run(options.Frames ?? long.MaxValue, interrupt);
        return Screenshot(world, options);
    }

    // The game's start-up loads the first scene, building it in code where the content has no document for it.
    private static void LoadFirstScene(World world) => GameStartup.Boot(world);

    private static bool Screenshot(World world, DesktopOptions options)
    {
        if (options.ScreenshotPath is not { } path)
        {
            return true;
        }

        if (!world.Graphics.TakeScreenshot(path))
        {
            return false;
        }

        world.Log.Info($"Screenshot written to {path}");
        return true;
    }
}
