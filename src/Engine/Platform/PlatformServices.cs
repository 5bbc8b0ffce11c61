using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;

namespace Brassholm.Engine;

/// <summary>How <see cref="PlatformServices.OpenUrl"/> acts.</summary>
public enum UrlOpening
{
    /// <summary>Only record the request (headless runs and tests).</summary>
    Record,

    /// <summary>Hand the address to <c>xdg-open</c> as its one argument, without a shell.</summary>
    SystemBrowser,
}

/// <summary>
/// The platform as the game sees it: language, device facts, store and service hooks, display and cursor. Hooks that
/// would reach a phone or an online service are stand-ins that record each call in <see cref="Calls"/>.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>Longest address <see cref="OpenUrl"/> accepts.</summary>
    public const int MaxUrlLength = 2048;

    private readonly Logger log;
    private readonly List<string> calls = [];
    private readonly Action? quit;
    private readonly DeviceLanguage detectedLanguage;
    private int targetFrameRate = -1;
    private int sleepTimeout = -2;

    internal PlatformServices(World world)
        : this(world.Log, null, world.Quit, world.Options.Authoring)
    {
    }

    internal PlatformServices(Logger log, Func<string, string?>? environment = null, Action? quit = null, bool authoring = false)
    {
        this.log = log;
        this.quit = quit;
        IsEditor = authoring;
        detectedLanguage = DeviceLanguages.FromEnvironment(environment);
        GameServices = new GameServicesHub(this);
        Vibration = new VibrationBridge(this);
        Display = new DisplayServices(this);
        Cursor = new CursorServices(this);
    }

    /// <summary>Every recorded call in order, such as <c>OpenUrl https://example.org</c>.</summary>
    public IReadOnlyList<string> Calls => calls;

    /// <summary>The phone game services hub: sign-in, achievements, cloud saves (recorded, no network).</summary>
    public GameServicesHub GameServices { get; }

    /// <summary>The vibration bridge: this device has no vibrator.</summary>
    public VibrationBridge Vibration { get; }

    /// <summary>Resolutions, full screen and vertical sync.</summary>
    public DisplayServices Display { get; }

    /// <summary>The mouse cursor's visibility and lock.</summary>
    public CursorServices Cursor { get; }

    /// <summary>The language read from the locale variables when the world was made.</summary>
    public DeviceLanguage DetectedLanguage => detectedLanguage;

    /// <summary>Replaces the detected language when set (a command-line option or a test).</summary>
    public DeviceLanguage? LanguageOverride { get; set; }

    /// <summary>The system language: the override if set, else the detected one.</summary>
    public DeviceLanguage Language => LanguageOverride ?? detectedLanguage;

    /// <summary>The device model name (a setting; "Desktop" by default).</summary>
    public string DeviceModel { get; set; } = "Desktop";

    /// <summary>The computer's name (the system's; tests set their own).</summary>
    public string MachineName { get; set; } = System.Environment.MachineName;

    /// <summary>The name of the operating system's user running the game (the system's; tests set their own).</summary>
    public string UserName { get; set; } = System.Environment.UserName;

    /// <summary>True when the internet is reachable (a setting; false by default, and nothing goes online anyway).</summary>
    public bool InternetReachable { get; set; }

    /// <summary>True in a world built with the authoring option (<see cref="WorldOptions.Authoring"/>), false in the game.</summary>
    public bool IsEditor { get; }

    /// <summary>True while the world runs the game; false in an authoring world.</summary>
    public bool IsPlaying => !IsEditor;

    /// <summary>True in Debug builds.</summary>
#if DEBUG
    public bool IsDevelopmentBuild => true;
#else
    public bool IsDevelopmentBuild => false;
#endif

    /// <summary>True once <see cref="Quit"/> was called.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>How addresses are opened; the desktop host sets <see cref="UrlOpening.SystemBrowser"/>.</summary>
    public UrlOpening UrlOpening { get; set; } = UrlOpening.Record;

    /// <summary>The frame rate the game asks for; −1 leaves the host's default.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            if (value < -1 || value == 0)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"Platform: target frame rate {value} refused"));
                return;
            }

            targetFrameRate = value;
            Record(string.Create(CultureInfo.InvariantCulture, $"TargetFrameRate {value}"));
        }
    }

    /// <summary>The screen sleep timeout in seconds (−1 never sleep, −2 the system's setting); recorded only.</summary>
    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            sleepTimeout = value;
            Record(string.Create(CultureInfo.InvariantCulture, $"SleepTimeout {value}"));
        }
    }

    /// <summary>Storage permission is always granted here.</summary>
    public bool HasStoragePermission(string permission) => true;

    /// <summary>Records a request for storage permission, which is already granted.</summary>
    public void RequestStoragePermission(string permission) => Record($"RequestStoragePermission {permission}");

    /// <summary>
    /// Records a call of a function of the page hosting the game (a web build's page), such as
    /// <c>CallHostingPage vesk.start</c>, with its arguments after the name; nothing else happens here. An empty name
    /// or one with whitespace or control characters is refused.
    /// </summary>
    public void CallHostingPage(string function, params string[] arguments)
    {
        if (string.IsNullOrEmpty(function) || !IsOneWord(function))
        {
            log.Warning($"Platform: hosting page function \"{function}\" refused: a function name is one word");
            return;
        }

        Record(arguments is null || arguments.Length == 0
            ? "CallHostingPage " + function
            : "CallHostingPage " + function + " " + string.Join(' ', arguments));
    }

    /// <summary>Records a request for the store's rating prompt.</summary>
    public void ShowRatingPrompt() => Record("ShowRatingPrompt");

    /// <summary>Asks for the run to end after the current frame.</summary>
    public void Quit()
    {
        Record("Quit");
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        quit?.Invoke();
    }

    /// <summary>
    /// Opens an absolute <c>http</c> or <c>https</c> address of at most 2,048 characters without whitespace or control
    /// characters; anything else is refused with a warning. True if the address was accepted.
    /// </summary>
    public bool OpenUrl(string url)
    {
        var problem = CheckUrl(url);
        if (problem is not null)
        {
            log.Warning($"Platform: address refused ({problem})");
            return false;
        }

        Record($"OpenUrl {url}");
        if (UrlOpening == UrlOpening.Record)
        {
            return true;
        }

        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Platform: the address could not be opened: {e.Message}");
            return false;
        }
    }

    /// <summary>Why an address is refused, or null if it is acceptable.</summary>
    internal static string? CheckUrl(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return "empty";
        }

        if (url.Length > MaxUrlLength)
        {
            return string.Create(CultureInfo.InvariantCulture, $"longer than {MaxUrlLength} characters");
        }

        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return "contains whitespace or a control character";
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || !url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase)
            || string.IsNullOrEmpty(uri.Host))
        {
            return "only absolute http and https addresses are opened";
        }

        return null;
    }

    private static bool IsOneWord(string text)
    {
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    internal void Record(string call)
    {
        lock (calls)
        {
            calls.Add(call);
        }
    }

    internal void Refuse(string message) => log.Warning("Platform: " + message);
}

/// <summary>The phone game services hub. Nothing is online here: every call is recorded and answers as signed out.</summary>
public sealed class GameServicesHub
{
    private readonly PlatformServices owner;

    internal GameServicesHub(PlatformServices owner) => this.owner = owner;

    /// <summary>Never true: there is no service to sign in to.</summary>
    public bool IsSignedIn => false;

    /// <summary>Records a sign-in request.</summary>
    public void SignIn() => owner.Record("GameServices.SignIn");

    /// <summary>Records a sign-out request.</summary>
    public void SignOut() => owner.Record("GameServices.SignOut");

    /// <summary>Records an achievement's progress in percent (clamped to 0..100; non-finite refused).</summary>
    public void ReportAchievement(string id, double percent)
    {
        if (string.IsNullOrEmpty(id) || !double.IsFinite(percent))
        {
            owner.Refuse($"achievement report \"{id}\" refused (empty id or non-finite progress)");
            return;
        }

        owner.Record(string.Create(
            CultureInfo.InvariantCulture, $"GameServices.ReportAchievement {id} {Math.Clamp(percent, 0, 100)}"));
    }

    /// <summary>Records a request for the achievements screen.</summary>
    public void ShowAchievements() => owner.Record("GameServices.ShowAchievements");

    /// <summary>Records a cloud save of a slot; no copy is kept.</summary>
    public void WriteCloudSave(int slot, string text) => owner.Record(string.Create(
        CultureInfo.InvariantCulture, $"GameServices.WriteCloudSave {slot} ({text?.Length ?? 0} characters)"));

    /// <summary>Records a cloud read of a slot; answers the empty text, as no cloud copy exists.</summary>
    public string ReadCloudSave(int slot)
    {
        owner.Record(string.Create(CultureInfo.InvariantCulture, $"GameServices.ReadCloudSave {slot}"));
        return "";
    }
}

/// <summary>The vibration bridge of a device without a vibrator: calls are recorded, nothing vibrates.</summary>
public sealed class VibrationBridge
{
    private readonly PlatformServices owner;

    internal VibrationBridge(PlatformServices owner) => this.owner = owner;

    /// <summary>False: no vibrator.</summary>
    public bool HasVibrator => false;

    /// <summary>False: no amplitude control.</summary>
    public bool HasAmplitudeControl => false;

    /// <summary>True once <see cref="Init"/> ran.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Records the bridge's set-up.</summary>
    public void Init()
    {
        Initialized = true;
        owner.Record("Vibration.Init");
    }

    /// <summary>Records a cancel of the running vibration.</summary>
    public void Cancel() => owner.Record("Vibration.Cancel");

    /// <summary>Records a vibration of a length in milliseconds.</summary>
    public void Vibrate(long milliseconds) =>
        owner.Record(string.Create(CultureInfo.InvariantCulture, $"Vibration.Vibrate {milliseconds}"));

    /// <summary>Records a vibration of a length in milliseconds at an amplitude 0..255.</summary>
    public void Vibrate(long milliseconds, int amplitude) =>
        owner.Record(string.Create(CultureInfo.InvariantCulture, $"Vibration.Vibrate {milliseconds} {amplitude}"));

    /// <summary>Records a waveform of step lengths (ms); repeat −1 plays once.</summary>
    public void Vibrate(long[] timings, int repeat) => owner.Record(string.Create(
        CultureInfo.InvariantCulture, $"Vibration.Vibrate steps={timings?.Length ?? 0} repeat={repeat}"));

    /// <summary>Records a waveform of step lengths (ms) and amplitudes (0..255); repeat −1 plays once.</summary>
    public void Vibrate(long[] timings, int[] amplitudes, int repeat) => owner.Record(string.Create(
        CultureInfo.InvariantCulture,
        $"Vibration.Vibrate steps={timings?.Length ?? 0} amplitudes={amplitudes?.Length ?? 0} repeat={repeat}"));
}

/// <summary>A display mode: size in pixels and refresh rate in hertz.</summary>
public readonly record struct DisplayMode(int Width, int Height, int RefreshRate);

/// <summary>Display stand-ins: the modes, the current one, full screen and vertical sync, applied by the window if
/// there is one (it listens to <see cref="Changed"/>).</summary>
public sealed class DisplayServices
{
    private readonly PlatformServices owner;
    private DisplayMode[] modes = [new(1280, 720, 60), new(1920, 1080, 60)];
    private int vSyncCount = 1;

    internal DisplayServices(PlatformServices owner)
    {
        this.owner = owner;
        Current = modes[0];
    }

    /// <summary>Raised after the mode, full screen or vertical sync changed.</summary>
    public event Action? Changed;

    /// <summary>The modes the display offers, smallest first.</summary>
    public IReadOnlyList<DisplayMode> Modes => modes;

    /// <summary>The current mode.</summary>
    public DisplayMode Current { get; private set; }

    /// <summary>True when the window fills the screen.</summary>
    public bool FullScreen { get; private set; }

    /// <summary>Frames between buffer swaps (0 off, 1 every refresh, up to 4).</summary>
    public int VSyncCount
    {
        get => vSyncCount;
        set
        {
            if (value < 0 || value > 4)
            {
                owner.Refuse(string.Create(CultureInfo.InvariantCulture, $"vertical sync count {value} refused (0..4)"));
                return;
            }

            vSyncCount = value;
            owner.Record(string.Create(CultureInfo.InvariantCulture, $"Display.VSyncCount {value}"));
            Changed?.Invoke();
        }
    }

    /// <summary>Sets the window size and full-screen flag; a non-positive size is refused.</summary>
    public void SetMode(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            owner.Refuse(string.Create(CultureInfo.InvariantCulture, $"display mode {width}x{height} refused"));
            return;
        }

        var rate = Current.RefreshRate;
        foreach (var mode in modes)
        {
            if (mode.Width == width && mode.Height == height)
            {
                rate = mode.RefreshRate;
            }
        }

        Current = new DisplayMode(width, height, rate);
        FullScreen = fullScreen;
        owner.Record(string.Create(CultureInfo.InvariantCulture, $"Display.SetMode {width}x{height} {(fullScreen ? "full screen" : "window")}"));
        Changed?.Invoke();
    }

    /// <summary>The host reports the modes of the real display (and the current one).</summary>
    public void SetAvailableModes(IReadOnlyList<DisplayMode> available, DisplayMode current)
    {
        var list = new List<DisplayMode>();
        foreach (var mode in available)
        {
            if (mode.Width > 0 && mode.Height > 0)
            {
                list.Add(mode);
            }
        }

        list.Sort((a, b) => a.Width != b.Width ? a.Width.CompareTo(b.Width)
            : a.Height != b.Height ? a.Height.CompareTo(b.Height) : a.RefreshRate.CompareTo(b.RefreshRate));
        modes = list.ToArray();
        Current = current;
    }
}

/// <summary>The mouse cursor's visibility and lock; recorded for the window to apply.</summary>
public sealed class CursorServices
{
    private readonly PlatformServices owner;
    private bool visible = true;
    private bool locked;

    internal CursorServices(PlatformServices owner) => this.owner = owner;

    /// <summary>True while the cursor is shown.</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            visible = value;
            owner.Record(value ? "Cursor.Visible true" : "Cursor.Visible false");
        }
    }

    /// <summary>True while the cursor is held in the window's centre.</summary>
    public bool Locked
    {
        get => locked;
        set
        {
            locked = value;
            owner.Record(value ? "Cursor.Locked true" : "Cursor.Locked false");
        }
    }
}
