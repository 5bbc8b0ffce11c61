/*
 * Turns the command line into one options object, and holds the texts that explain it to the user.
 * Parse reads the arguments from left to right, filling a new object through the private setters,
 * and stops at the first mistake with null and a message. Options left out keep null or false, so
 * the caller can tell "not given" from a real value such as 0 and choose its own default. Nothing
 * is opened or checked on disk here: paths are kept as typed.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.Desktop;

/// <summary>The command line: how to run, for how long, and what to record.</summary>
internal sealed class DesktopOptions
{
    /// <summary>
    /// Parsing only records this flag. It changes no other option, so the headless default of 600
    /// frames in the help text is not filled in here, and Frames stays null.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Frames to run; unlimited in a window unless given.</summary>
    public long? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public string? InputScriptPath { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>The seed of the world's random source, when given.</summary>
    public ulong? Seed { get; private set; }

    /// <summary>
    /// Setting this does not end the parsing, so a wrong option after --help still makes Parse
    /// return null.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>The seed of a run that replays an input script without <c>--seed</c>, so that the script replays exactly headless.</summary>
    public const ulong ScriptSeed = 1;

    /// <summary>
    /// HelpText begins with this line, and neither text is generated from the switch in Parse. A
    /// new option has to be added in all three places.
    /// </summary>
    public const string Usage =
        "usage: brassholm-desktop [--headless] [--frames N] [--screenshot FILE.png] [--input SCRIPT.json] [--seed N] [--data-dir DIR] [--help]";

    /// <summary>What <c>--help</c> prints: every option, the exit codes and where the data and the log are kept.</summary>
    public const string HelpText =
        Usage + """


        Runs the game in a window, or without one.

        options:
          --headless             run without a window, sound or input devices, on the simulated clock
          --frames N             stop after N frames (headless: 600 unless given; in a window: until closed)
          --screenshot FILE.png  write a PNG of the last frame to FILE.png when the run ends
          --input SCRIPT.json    replay the scripted input timeline SCRIPT.json (keys, mouse, pads, touches by frame)
          --seed N               seed the game's random numbers with N (0 to 18446744073709551615), so that a
                                 headless run repeats (a window's frames follow the display's clock, so a run in
                                 a window does not); with --input and no --seed the seed is 1, else it comes from
                                 the clock. The log's first lines say which seed a run used
          --data-dir DIR         keep settings, saves, preferences, screenshots and the log in DIR
          -h, --help             print this text and exit

        exit codes:
          0  the run ended and logged no error
          1  the run logged an error (the last line on standard error says how many), or could not start
             (a native library missing or another library under its name, no display, no window, no start-up
             scene, a screenshot not written)
          2  bad options, an input script that cannot be used (not JSON, or an event in it that cannot be),
             or a data folder that cannot be created (from --data-dir or the environment)

        data folder: --data-dir DIR, else $BRASSHOLM_DATA_DIR, else $XDG_DATA_HOME/brassholm, else
          ~/.local/share/brassholm. It holds the settings (BrassholmSettings.bin), the save slots
          (BrassholmSavesSave<N>.bin), the preferences (prefs.json), Screenshots/ and the log.
        log: every line goes to standard error (unless it is closed) and to brassholm.log in the data folder; the
          previous run's log is kept as brassholm.prev.log. A second instance on a folder in use reads it, writes
          nothing and logs no file; a folder that cannot be written (read-only, no permission, no space) or whose
          lock file belongs to another user is read the same way and is an error. While progress is not kept, or
          after a save failed, a notice at the top of the screen says so.
        """;

    /// <summary>Parses the arguments; null with the reason if they are wrong.</summary>
    public static DesktopOptions? Parse(string[] args, out string error)
    {
        var options = new DesktopOptions();
        // Stays empty on success. Callers should test the result for null, which is what marks a
        // failure.
        error = "";
        // Holds the long options seen so far, compared exactly, case included.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // A second --frames is refused instead of silently replacing the first. The short -h
            // does not start with two dashes, so it may be repeated or stand beside --help. Values
            // never reach this test, because the step that reads them moves the index on.
            if (arg.StartsWith("--", StringComparison.Ordinal) && !given.Add(arg))
            {
                error = $"{LogText.Name(arg)} is given more than once";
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
                case "--frames" or "--screenshot" or "--input" or "--seed" or "--data-dir":
                    // Catches an option that stands last, before the next line would read past the
                    // end of the array.
                    if (i + 1 >= args.Length)
                    {
                        error = $"{arg} needs a value";
                        return null;
                    }

                    // Moving the index here keeps the loop from reading the value as an option.
                    // The next argument is taken whatever it looks like: --data-dir --x sets the
                    // folder to "--x".
                    var value = args[++i];
                    // A quoted shell variable that is unset arrives as an empty string, and gets
                    // its own message here.
                    if (value.Length == 0)
                    {
                        error = $"{arg} needs a value, not an empty one";
                        return null;
                    }

                    if (arg == "--frames")
                    {
                        // NumberStyles.None allows digits only, so "-5", "+5", " 5" and "1,000"
                        // all fail, as does a number too large for a long. Zero passes and is
                        // stored as 0, which is different from null.
                        if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames))
                        {
                            error = $"--frames needs a whole number of frames, not {LogText.Quote(value)}";
                            return null;
                        }

                        options.Frames = frames;
                    }
                    else if (arg == "--seed")
                    {
                        // The same digits-only rule over the full unsigned range:
                        // 18446744073709551615 is accepted, and one more overflows and is refused.
                        if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed))
                        {
                            error = $"--seed needs a whole number from 0 to {ulong.MaxValue.ToString(CultureInfo.InvariantCulture)}, not {LogText.Quote(value)}";
                            return null;
                        }

                        options.Seed = seed;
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
                        // Reached only by --data-dir, the last name in the case label above. An
                        // option added to that label needs its own branch before this one, or its
                        // value would land in DataDir.
                        options.DataDir = value;
                    }

                    break;
                // Names must match in full, so "--frames=5", "--Headless" and a bare file name all
                // end here.
                default:
                    error = $"unknown option {LogText.Quote(arg)}";
                    return null;
            }
        }

        // Options are not checked against each other, and an empty argument list gives an object
        // with nothing set.
        return options;
    }
}
