using System;
using System.Globalization;
using System.IO;
using System.Text;
using Brassholm.Composition;
using Brassholm.Engine;

namespace Brassholm.Desktop;

internal static class Program
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const int BadDescriptor = 9;

    private static int Main(string[] args)
    {
        var closed = StandardStreams.HoldClosed();

        // A standard error that cannot take a line (closed at the start, its number taken by a file the runtime
        // opened for reading) gets none: the log file still holds every line, and the run is no worse for it.
        var toStandardError = StandardStreams.Writable(StandardStream.Error);
        var bootLog = new Logger();
        if (toStandardError)
        {
            bootLog.AddSink(new StandardErrorSink());
        }
        using var bootCrashes = UnhandledExceptionLog.Attach(bootLog);
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            bootLog.Error($"{error}\n{DesktopOptions.Usage}\n(--help tells more)");
            bootLog.Flush();
            return 2;
        }

        if (options.Help)
        {
            return PrintHelp(bootLog, (closed & StandardStream.Output) != 0);
        }

        // A window and a screenshot draw through SDL2; a headless run needs only the physics library.
        if (NativeLibraries.FirstUnloadable(draws: !options.Headless || options.ScreenshotPath is not null) is { } unloadable)
        {
            bootLog.Error(unloadable);
            bootLog.Flush();
            return 1;
        }

        var dataFolder = DataFolder.ResolveAndCreate(options.DataDir, bootLog);
        bootLog.Flush();
        if (dataFolder is null)
        {
            // A folder that cannot be used, from the option or the environment, is bad input, not a run without saves.
            return 2;
        }

        using var interrupt = new InterruptWatch();
        var seed = options.Seed ?? (options.InputScriptPath is null ? (ulong)Environment.TickCount64 : DesktopOptions.ScriptSeed);
        using var world = new World(new WorldOptions
        {
            LogToStandardError = toStandardError,
            LogToFile = true,
            DataFolder = dataFolder,
            Seed = seed,
        });
        bootCrashes.Dispose();
        using var crashes = UnhandledExceptionLog.Attach(world.Log);

        // A window's frame lengths follow the display's clock, so only a headless run repeats from its seed.
        world.Log.Info(options.Headless
            ? string.Create(CultureInfo.InvariantCulture, $"Random seed {seed} (--seed {seed} repeats this headless run)")
            : string.Create(CultureInfo.InvariantCulture, $"Random seed {seed}; a window's frames follow the display's clock, so --seed {seed} repeats only a headless run"));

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
        var exitCode = ok && world.Log.ErrorCount == 0 ? 0 : 1;
        if (world.Log.ErrorCount > 0)
        {
            world.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Exit code 1: the run logged {world.Log.ErrorCount} error(s)"));
        }
        else if (!ok)
        {
            world.Log.Info("Exit code 1: the run could not do what its options asked");
        }

        world.Log.Flush();
        return exitCode;
    }

    // The help is the answer asked for, not a log line: it goes to standard output.
    private static int PrintHelp(Logger log, bool outputClosed)
    {
        string reason;
        if (outputClosed)
        {
            reason = "it is closed";
        }
        else
        {
            try
            {
                using var output = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false));
                output.Write(DesktopOptions.HelpText);
                output.Write('\n');
                return 0;
            }
            catch (IOException e)
            {
                reason = e.Message;
            }
            catch (UnauthorizedAccessException e) when (e.InnerException is IOException { HResult: BadDescriptor })
            {
                // The runtime opens files of its own before this runs, so a stream closed at the start may already
                // hold one of them, open for reading.
                reason = "it is closed or open only for reading";
            }
            catch (UnauthorizedAccessException e)
            {
                reason = e.InnerException?.Message ?? e.Message;
            }
        }

        log.Error($"The help could not be written to standard output: {reason}");
        log.Flush();
        return 1;
    }

    private static bool RunHeadless(World world, DesktopOptions options, InterruptWatch interrupt)
    {
        if (!LoadFirstScene(world))
        {
            return false;
        }

        var frames = options.Frames ?? 600;
        Action<World>? afterFrame = null;
        var offscreen = options.ScreenshotPath is null ? null : Sdl2GraphicsBackend.CreateOffscreen(WindowWidth, WindowHeight, world.Log);
        if (offscreen is not null)
        {
            // Only the last frame's picture is kept, so only the last frame is drawn onto the offscreen software surface.
            var run = 0L;
            void DrawFromTheLastFrame(World w)
            {
                if (++run == frames - 1)
                {
                    w.UsePresentation(offscreen.Matching());
                }
            }

            if (frames <= 1)
            {
                world.UsePresentation(offscreen.Matching());
            }
            else
            {
                afterFrame = DrawFromTheLastFrame;
            }
        }

        world.Log.Info($"{GameInfo.Name} starting headless for {frames} frames");
        new HeadlessHost(world).Run(frames, afterFrame, interrupt);
        if (offscreen is not null)
        {
            world.Log.Info($"Drew {offscreen.FramesEnded} of {world.Clock.FrameCount} frames in software for the screenshot");
        }

        return Screenshot(world, options);
    }

    private static bool RunWindow(World world, DesktopOptions options, InterruptWatch interrupt)
    {
        if (DisplayCheck.Missing(Environment.GetEnvironmentVariable) is { } missing)
        {
            world.Log.Error(missing);
            return false;
        }

        using var host = WindowHost.Open(world, GameInfo.Name, WindowWidth, WindowHeight);
        if (host is null)
        {
            world.Log.Error("No window could be opened; use --headless to run without one");
            return false;
        }

        host.RetainFrames = options.ScreenshotPath is not null;
        world.Audio.OpenDevice();
        if (!LoadFirstScene(world))
        {
            return false;
        }

        world.Log.Info($"{GameInfo.Name} running in a window");
        host.Run(options.Frames ?? long.MaxValue, interrupt);
        return Screenshot(world, options);
    }

    // The game starts from its content's own start-up scenes; without one of them the run would show nothing.
    private static bool LoadFirstScene(World world) => GameStartup.BootFromContent(world);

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
