using System;
using System.Collections.Generic;
using System.Globalization;

namespace Brassholm.Desktop;

/// <summary>The command line: how to run, for how long, and what to record.</summary>
internal sealed class DesktopOptions
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run; unlimited in a window unless given.</summary>
    public long? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? InputScriptPath { get; private set; }

    public string? DataDir { get; private set; }

    public bool Help { get; private set; }

    public const string Usage =
        "usage: brassholm-desktop [--headless] [--frames N] [--screenshot FILE.png] [--input SCRIPT.json] [--data-dir DIR]";

    /// <summary>Parses the arguments; null with the reason if they are wrong.</summary>
    public static DesktopOptions? Parse(string[] args, out string error)
    {
        var options = new DesktopOptions();
        error = "";
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg.StartsWith("--", StringComparison.Ordinal) && !given.Add(arg))
            {
                error = $"{arg} is given more than once";
                return null;
            }

            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--frames" or "--screenshot" or "--input" or "--data-dir":
                    if (i + 1 >= args.Length)
                    {
                        error = $"{arg} needs a value";
                        return null;
                    }

                    var value = args[++i];
                    if (value.Length == 0)
                    {
                        error = $"{arg} needs a value, not an empty one";
                        return null;
                    }

                    if (arg == "--frames")
                    {
                        if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                        {
                            error = $"--frames needs a whole number of frames, not '{value}'";
                            return null;
                        }

                        options.Frames = frames;
                    }
                    else if (arg == "--screenshot")
                    {
                        options.ScreenshotPath = value;
                    }
                    else if (arg == "--input")
                    {
                        options.InputScriptPath = value;
                    }
                    else
                    {
                        options.DataDir = value;
                    }

                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        return options;
    }
}
