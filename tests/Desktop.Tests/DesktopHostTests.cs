/*
 * Starts the desktop host as a process of its own and checks what a user would see: exit code,
 * output streams, log file, screenshots and stored saves. Tests call RunHost when one joined text
 * will do, or RunHostSplit when the streams matter; both end in the overload that builds the
 * command, strips the display and audio variables, adds the test's own and waits. Windowed tests
 * get their display from the shared Xvfb fixture. Exit code 2 stands for options, folders or
 * scripts that are refused, 1 for a failure or a logged error, 0 for success. The temporary
 * folders have unique names, so runs do not meet each other's data.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using StbImageSharp;
using Xunit;

namespace Brassholm.Desktop.Tests;

public sealed class DesktopHostTests : IClassFixture<XvfbFixture>
{
    /// <summary>
    /// Xunit makes a new instance of this class for each test but hands them all the same fixture,
    /// so the tests share one display.
    /// </summary>
    private readonly XvfbFixture xvfb;

    public DesktopHostTests(XvfbFixture xvfb) => this.xvfb = xvfb;

    [XvfbFact]
    public void Windowed_host_runs_a_few_frames_under_Xvfb_and_its_screenshot_is_not_blank()
    {
        // The folder is deleted by the last statement of the test, so a failed assertion leaves
        // its screenshot and log in place.
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "window.png");

        // DISPLAY has to be passed explicitly because the runner removes the inherited one. SDL's
        // dummy audio driver lets the window open on a machine without a sound card.
        var (exitCode, output) = RunHost(
            new Dictionary<string, string> { ["DISPLAY"] = xvfb.Display, ["SDL_AUDIODRIVER"] = "dummy" },
            "--frames", "20", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(exitCode == 0, output);
        Assert.Contains("Window open", output, StringComparison.Ordinal);
        AssertNotBlank(shot);
        Assert.Contains("Screenshot written", File.ReadAllText(Path.Combine(folder, "data", "brassholm.log")), StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    [XvfbFact]
    public void Windowed_host_opens_its_audio_and_window_without_the_probing_chatter_of_drivers_that_cannot_work()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));

        // No audio driver is named here, so the host has to choose by itself. "ALSA lib" is how
        // the ALSA library begins the complaints it prints straight to standard error.
        var (exitCode, output) = RunHost(new Dictionary<string, string> { ["DISPLAY"] = xvfb.Display }, "--frames", "5", "--data-dir", folder);
        Assert.True(exitCode == 0, output);
        Assert.DoesNotContain("ALSA lib", output, StringComparison.Ordinal);

        // A display nobody serves is an error of its own, not a fall back through Wayland (which complains about XDG_RUNTIME_DIR).
        var unserved = 4093;
        // An X server for display N listens on the socket file XN in this folder, so counting down
        // to a number without a file finds a display nobody serves; if X4093 exists, 4092 is tried
        // next.
        while (File.Exists($"/tmp/.X11-unix/X{unserved}"))
        {
            unserved--;
        }

        var (failCode, failOutput) = RunHost(new Dictionary<string, string> { ["DISPLAY"] = ":" + unserved }, "--frames", "5", "--data-dir", folder);
        Assert.Equal(1, failCode);
        Assert.Contains("SDL2 video did not start", failOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("XDG_RUNTIME_DIR", failOutput, StringComparison.Ordinal);
        Assert.DoesNotContain("ALSA lib", failOutput, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Headless_host_draws_offscreen_for_a_screenshot_and_refuses_bad_options()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        var shot = Path.Combine(folder, "headless.png");

        // The data folder lies beside the picture and not around it, so the screenshot stays a
        // separate file that a later step can misuse.
        var (exitCode, output) = RunHost([], "--headless", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data"));
        Assert.True(exitCode == 0, output);
        AssertNotBlank(shot);

        // Only the kept picture is drawn.
        Assert.Contains("Drew 1 of 5 frames in software", output, StringComparison.Ordinal);

        var (badCode, badOutput) = RunHost([], "--frames", "many");
        Assert.Equal(2, badCode);
        Assert.Contains("--frames needs a whole number", badOutput, StringComparison.Ordinal);

        // Each refusal must give its reason together with the usage text. The upper bound in the
        // seed message is 2^64 - 1, the largest unsigned 64-bit number, and -1 lies just below the
        // lower bound.
        foreach (var (args, reason) in new[]
        {
            (new[] { "--headless", "--data-dir", "" }, "--data-dir needs a value, not an empty one"),
            (["--headless", "--frames", "1", "--frames", "2"], "--frames is given more than once"),
            (["--headless", "--headless"], "--headless is given more than once"),
            (["--headless", "--seed", "-1"], "--seed needs a whole number from 0 to 18446744073709551615, not \"-1\""),
        })
        {
            var (code, text) = RunHost([], args);
            Assert.Equal(2, code);
            Assert.Contains(reason, text, StringComparison.Ordinal);
            Assert.Contains("usage:", text, StringComparison.Ordinal);
        }

        // The screenshot from the first run now serves as a data folder that is really a file, so
        // this step depends on that run and has to come before the clean-up.
        var (fileCode, fileOutput) = RunHost([], "--headless", "--frames", "1", "--data-dir", shot);
        Assert.Equal(2, fileCode);
        Assert.Contains("cannot be created", fileOutput, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Help_goes_to_standard_output_and_names_every_option_the_exit_codes_and_the_data_folder()
    {
        // The streams are kept apart because help that was asked for belongs on standard output,
        // with nothing on standard error.
        var (code, stdout, stderr) = RunHostSplit([], "--help");

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The phrases are looked for one by one, so the help may change its order and layout as
        // long as these wordings stay.
        foreach (var text in new[] { "--headless", "--frames N", "--screenshot FILE.png", "--input SCRIPT.json", "--seed N", "--data-dir DIR", "--help", "exit codes:", "BRASSHOLM_DATA_DIR", "brassholm.log", "headless run repeats (a window's frames follow the display's clock" })
        {
            Assert.Contains(text, stdout, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Three ways for standard output to fail: "&gt;&amp;-" closes it, "1&lt;/dev/null" opens it
    /// for reading so that writes are refused, and /dev/full opens normally but answers a write
    /// with "no space left". The last one is noticed only if the host checks the result of its
    /// writing.
    /// </summary>
    [Theory]
    [InlineData(">&-", "it is closed")]
    [InlineData("1</dev/null", "open only for reading")]
    [InlineData(">/dev/full", "No space left on device")]
    public void Help_that_cannot_be_written_exits_1_with_one_line_on_standard_error(string redirect, string reason)
    {
        var (code, _, stderr) = RunHostSplit([], redirect, "--help");

        Assert.Equal(1, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("0 error The help could not be written to standard output: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// The argument text is split at spaces, so no single argument in it may contain one. A name
    /// ending in .json is looked up among the repository's input scripts and one ending in .png is
    /// placed in the temporary folder. The cases pair each library with a run that needs it:
    /// physics even when headless, the two SDL2 libraries for a window or a screenshot.
    /// </summary>
    [Theory]
    [InlineData("libchipmunk.so.7", false, "The physics library libchipmunk.so.7 cannot be loaded", "libchipmunk7", "--headless --frames 300 --input garden-challenge.json")]
    [InlineData("libchipmunk.so.7", false, "The physics library libchipmunk.so.7 cannot be loaded", "libchipmunk7", "--frames 5")]
    [InlineData("libSDL2-2.0.so.0", false, "The window and drawing library libSDL2-2.0.so.0 cannot be loaded", "libsdl2-2.0-0", "--frames 5")]
    [InlineData("libSDL2-2.0.so.0", false, "The window and drawing library libSDL2-2.0.so.0 cannot be loaded", "libsdl2-2.0-0", "--headless --frames 5 --screenshot shot.png")]
    [InlineData("libSDL2_ttf-2.0.so.0", false, "The text library libSDL2_ttf-2.0.so.0 cannot be loaded", "libsdl2-ttf-2.0-0", "--headless --frames 5 --screenshot shot.png")]
    [InlineData("libchipmunk.so.7", true, "The physics library libchipmunk.so.7 that was found is another library (it has no cpSpaceNew, nor", "libchipmunk7", "--headless --frames 300 --input garden-challenge.json")]
    [InlineData("libSDL2-2.0.so.0", true, "The window and drawing library libSDL2-2.0.so.0 that was found is another library (it has no SDL_OpenAudioDevice, nor", "libsdl2-2.0-0", "--headless --frames 5 --screenshot shot.png")]
    [InlineData("libSDL2_ttf-2.0.so.0", true, "The text library libSDL2_ttf-2.0.so.0 that was found is another library (it has no TTF_Init, nor", "libsdl2-ttf-2.0-0", "--headless --frames 5 --screenshot shot.png")]
    public void A_native_library_that_does_not_load_or_is_another_one_is_one_error_naming_its_package_before_anything_runs(string library, bool another, string error, string package, string arguments)
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        // Kept apart from the data folder, whose absence is checked at the end and so must not be
        // caused or hidden by this one.
        var libraries = Path.Combine(folder, "lib");
        Directory.CreateDirectory(libraries);

        // First on the search path: an empty file, found by the loader and not a library; or a real library of
        // another kind, the runtime's own, which loads.
        var planted = Path.Combine(libraries, library);
        if (another)
        {
            // The file loads without complaint under the wrong name, so the host can notice the
            // mix-up only by looking for the functions it needs.
            File.Copy(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "libSystem.Native.so"), planted);
        }
        else
        {
            File.WriteAllBytes(planted, []);
        }
        // The loader searches LD_LIBRARY_PATH before the system's folders, so the planted file
        // wins even where the proper library is installed.
        var environment = new Dictionary<string, string> { ["LD_LIBRARY_PATH"] = libraries };
        var args = new List<string>();
        foreach (var arg in arguments.Split(' '))
        {
            args.Add(arg.EndsWith(".json", StringComparison.Ordinal) ? Path.Combine(RepositoryRoot(), "scripts", "input", arg)
                : arg.EndsWith(".png", StringComparison.Ordinal) ? Path.Combine(folder, arg) : arg);
        }

        args.AddRange(["--data-dir", Path.Combine(folder, "data")]);

        var (code, stdout, stderr) = RunHostSplit(environment, [.. args]);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"0 error {error}", line, StringComparison.Ordinal);
        // The two faults word the middle of the message differently: a wrong library is described
        // by the functions it lacks, an unloadable one by the failed load.
        Assert.Contains(another ? " other functions the game calls), so " : "cannot be loaded, so ", line, StringComparison.Ordinal);
        Assert.Contains($"install the Debian package {package}, or run scripts/install-deps.sh", line, StringComparison.Ordinal);
        // No data folder means that the check came before the host touched the disk, so a failed
        // start leaves nothing behind.
        Assert.False(Directory.Exists(Path.Combine(folder, "data")), "the data folder was made before the check");

        // A headless run draws nothing, so it needs neither SDL2 library.
        if (library.StartsWith("libSDL2", StringComparison.Ordinal) && arguments.Contains("--screenshot", StringComparison.Ordinal))
        {
            // The planted library is still first on the search path, so success here shows that it
            // was not needed. A check that demanded every library up front would fail at this
            // point.
            var (headlessCode, headlessOutput) = RunHost(environment, "--headless", "--frames", "5", "--data-dir", Path.Combine(folder, "data"));
            Assert.True(headlessCode == 0, headlessOutput);
        }

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A newly opened file gets the lowest free descriptor. With 0, 1 and 2 closed, a data file
    /// could become descriptor 2 and receive the log lines meant for standard error, so the stored
    /// files are searched for such lines.
    /// </summary>
    [Fact]
    public void A_run_with_every_standard_stream_closed_ends_well_and_writes_no_log_line_into_a_file_it_opens()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");

        var (code, _, _) = RunHostSplit([], "<&- >&- 2>&-", "--headless", "--frames", "60", "--data-dir", data);

        Assert.Equal(0, code);
        // With the streams closed nothing can be captured, which leaves the log file as the
        // evidence that all 60 frames ran.
        Assert.Contains("Ran 60 frames", File.ReadAllText(Path.Combine(data, "brassholm.log")), StringComparison.Ordinal);
        foreach (var file in Directory.GetFiles(data))
        {
            if (Path.GetFileName(file) != "brassholm.log")
            {
                Assert.DoesNotContain(" info ", File.ReadAllText(file), StringComparison.Ordinal);
            }
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_headless_run_that_logged_an_error_exits_1_and_says_so_last()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "bad.json");
        File.WriteAllText(script, """{"events": [{"frame": 1, "type": "padConnected", "pad": 1, "name": "Pad \ud800"}]}""");

        var (code, _, stderr) = RunHostSplit([], "--headless", "--frames", "2", "--input", script, "--data-dir", Path.Combine(folder, "data"));

        Assert.Equal(1, code);
        // The trailing newline is trimmed first, so that EndsWith proves the exit code line to be
        // the last one.
        Assert.EndsWith("info Exit code 1: the run logged 1 error(s)", stderr.TrimEnd(), StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Each case spoils one thing in an otherwise plain event: type absent, type unknown, key
    /// unknown, a field missing, a frame that is not whole. The message must give the JSON path,
    /// where events[0] is the single event of the script; the upper bound it quotes is the largest
    /// signed 64-bit number.
    /// </summary>
    [Theory]
    [InlineData("""{"frame": 1}""", "$.events[0].type: missing")]
    [InlineData("""{"frame": 1, "type": "jump"}""", "$.events[0].type: unknown event type \"jump\"")]
    [InlineData("""{"frame": 1, "type": "key", "code": "NoSuchKey", "down": true}""", "$.events[0].code: unknown key \"NoSuchKey\"")]
    [InlineData("""{"frame": 1, "type": "key", "code": "Space"}""", "$.events[0].down: missing")]
    [InlineData("""{"frame": 1.5, "type": "key", "code": "Space", "down": true}""", "$.events[0].frame: a whole number of frames from 1 to 9223372036854775807 is required, not \"1.5\"")]
    public void An_input_script_with_an_event_it_cannot_use_exits_2_naming_the_event_before_anything_runs(string entry, string what)
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "bad.json");
        // Two dollar signs make {{entry}} the placeholder and leave single braces as text, so the
        // first case becomes {"events": [{"frame": 1}]}.
        File.WriteAllText(script, $$"""{"events": [{{entry}}]}""");

        var (code, _, stderr) = RunHostSplit([], "--headless", "--frames", "2", "--input", script, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 2, stderr);
        var errors = stderr.Split('\n').Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"0 error Input script {script}: {what}; the script is not used"], errors);
        // The missing start line shows that the script was judged before the game began, not when
        // its frame came round.
        Assert.DoesNotContain("starting headless", stderr, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void An_input_script_that_is_not_utf8_exits_2_with_one_error_before_anything_runs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "utf16.json");
        File.WriteAllText(script, """{"events": []}""", System.Text.Encoding.Unicode);

        var (code, _, stderr) = RunHostSplit([], "--headless", "--frames", "2", "--input", script, "--data-dir", Path.Combine(folder, "data"));

        Assert.True(code == 2, stderr);
        var errors = stderr.Split('\n').Where(l => l.Contains(" error ", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"0 error Input script {Brassholm.Engine.LogText.Name(script)}: line 1: bytes that are not UTF-8, and a script is UTF-8 text; the script is not used"], errors);
        Assert.DoesNotContain("starting headless", stderr, StringComparison.Ordinal);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Works on a developer's desktop too, because the runner takes DISPLAY and WAYLAND_DISPLAY
    /// away and nothing is put back. In the seed pattern \1 repeats the captured number, so the
    /// seed shown and the one in the advice must agree.
    /// </summary>
    [Fact]
    public void Windowed_host_without_a_display_says_how_to_run_headless_and_fails()
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));

        var (exitCode, output) = RunHost([], "--frames", "5", "--data-dir", folder);

        Assert.Equal(1, exitCode);
        Assert.Contains("No display was found", output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Window open", output, StringComparison.Ordinal);

        // A window's frames follow the display's clock: its seed line promises no repeat.
        Assert.Matches(@"info Random seed (\d+); a window's frames follow the display's clock, so --seed \1 repeats only a headless run", output);
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The files listed are those compared between the runs. The level times have to stay first in
    /// their list, since the check at the end looks at stored[0].
    /// </summary>
    [Theory]
    [InlineData("garden-challenge.json", new[] { "BrassholmLevelTimes.bin", "BrassholmSettings.bin", "prefs.json" })]
    [InlineData("playthrough.json", new[] { "BrassholmSavesSave1.bin", "BrassholmSettings.bin", "prefs.json" })]
    public async Task Two_runs_of_one_input_script_store_the_same_saves_and_challenge_times_and_log_their_seed(string name, string[] stored)
    {
        var folder = Path.Combine(Path.GetTempPath(), "brassholm-desktop-" + Guid.NewGuid().ToString("N"));
        var script = Path.Combine(RepositoryRoot(), "scripts", "input", name);
        // The 600 frames after the last event give the game time to finish and store what the
        // script set going.
        var frames = LastEventFrame(script) + 600;

        // The two run side by side, each the other's busy neighbour.
        var runs = new Task<(int ExitCode, string Output)>[2];
        for (var i = 0; i < runs.Length; i++)
        {
            // Each run has a data folder of its own, declared inside the loop so that each task
            // captures its own path and not a shared variable.
            var data = Path.Combine(folder, "run" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // RunHost blocks until its process ends, so it is put on the thread pool; called
            // directly, the second run would not start before the first was over.
            runs[i] = Task.Run(() => RunHost([], "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script, "--data-dir", data));
        }

        foreach (var (code, output) in await Task.WhenAll(runs))
        {
            Assert.True(code == 0, output);
            // No --seed is passed, yet both runs must report seed 1; with differing seeds the
            // comparison below would prove nothing.
            Assert.Contains("info Random seed 1 (--seed 1 repeats this headless run)", output, StringComparison.Ordinal);
        }

        foreach (var file in stored)
        {
            Assert.Equal(File.ReadAllText(Path.Combine(folder, "run0", file)), File.ReadAllText(Path.Combine(folder, "run1", file)));
        }

        if (stored[0] == "BrassholmLevelTimes.bin")
        {
            // The garden challenge is the first entry: its time is stored, the others stay unplayed.
            Assert.Matches(@"levelTimes \{ -1\{ -1\{ -1\{ -1\{ -1\{ [0-9.]+\{", File.ReadAllText(Path.Combine(folder, "run0", stored[0])));
        }

        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Takes the largest frame and not that of the last entry, so the events need not be in order:
    /// frames 10, 250 and 40 give 250, and the caller then runs 850. An empty list gives 0.
    /// </summary>
    private static int LastEventFrame(string script)
    {
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(script));
        var last = 0;
        foreach (var e in document.RootElement.GetProperty("events").EnumerateArray())
        {
            last = Math.Max(last, e.GetProperty("frame").GetInt32());
        }

        return last;
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds Brassholm.slnx. Above the file
    /// system's root Parent is null, which ends the loop and leads to the exception.
    /// DataFolderAccessTests uses it too, to find its input script.
    /// </summary>
    internal static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Brassholm.slnx")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Counts distinct colours, so a picture filled with one colour or a handful of them fails even
    /// though it is a valid image; at least nine are needed.
    /// </summary>
    private static void AssertNotBlank(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        var colours = new HashSet<int>();
        // Decoding is forced to four bytes a pixel, hence the step of 4. Red, green and blue are
        // packed into one number, so pure blue becomes 255 << 16 = 16711680; alpha is left out, so
        // that transparency alone does not count as a colour.
        for (var i = 0; i < image.Data.Length; i += 4)
        {
            colours.Add(image.Data[i] | (image.Data[i + 1] << 8) | (image.Data[i + 2] << 16));
        }

        Assert.True(colours.Count > 8, $"the screenshot has only {colours.Count} colours");
    }

    private static (int ExitCode, string Output) RunHost(Dictionary<string, string> environment, params string[] args)
    {
        var (code, stdout, stderr) = RunHostSplit(environment, args);
        // Standard output comes first and then standard error, not in the order of writing, so
        // callers should search this text and not rely on the sequence of lines across the two.
        return (code, stdout + stderr);
    }

    /// <summary>
    /// Serves callers that hold their arguments as one array, as RunHost does; the null starts
    /// dotnet directly, without a shell.
    /// </summary>
    private static (int ExitCode, string Stdout, string Stderr) RunHostSplit(Dictionary<string, string> environment, params string[] args) =>
        RunHostSplit(environment, null, args);

    // A redirection of the shell's (">&-") starts the host through one, with its standard streams as the shell leaves them.
    private static (int ExitCode, string Stdout, string Stderr) RunHostSplit(Dictionary<string, string> environment, string? redirect, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "brassholm-desktop.dll");
        var start = new ProcessStartInfo(redirect is null ? "dotnet" : "/bin/sh")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (redirect is not null)
        {
            start.ArgumentList.Add("-c");
            // The redirection is part of the script text so that the shell acts on it, while "$@"
            // hands over the host's arguments unsplit, spaces and empty ones included. With exec
            // the host replaces the shell, so the exit code read and the process killed on a
            // timeout are the host's own.
            start.ArgumentList.Add("exec dotnet \"$@\" " + redirect);
            // The first word after the script becomes $0 and is not part of "$@"; without it the
            // path of the host would be swallowed there.
            start.ArgumentList.Add("sh");
        }

        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Inherited display and driver settings are removed so that results do not depend on the
        // desktop running the tests. This has to come before the test's own values are added, or a
        // DISPLAY passed in would be deleted again.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        start.Environment.Remove("SDL_AUDIODRIVER");
        foreach (var pair in environment)
        {
            start.Environment[pair.Key] = pair.Value;
        }

        using var process = Process.Start(start)!;
        // Both streams are read from the start and at the same time. If they were read after the
        // wait, a host with much to say would fill a pipe, stop there and run into the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // The limit is in milliseconds. Past it the process is killed before the test fails, so
        // that a hanging host does not outlive the test.
        if (!process.WaitForExit(120_000))
        {
            process.Kill();
            Assert.Fail("the desktop host did not finish within two minutes");
        }

        process.WaitForExit();
        return (process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
