/*
 * Exercises the platform services without a device, through the two things they leave behind: the
 * ordered Calls list and the warnings in the log. An accepted request shows up as one line of text
 * in Calls, while a refused one adds a warning and leaves Calls and the old value alone.
 * Environment lookup and the quit action are passed in as delegates, so language detection and
 * quitting can be tested without touching the real process.
 */
using System.Collections.Generic;
using Xunit;

namespace Brassholm.Engine.Tests;

public sealed class PlatformServicesTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the capture starts empty and
    /// the exact warning counts below hold.
    /// </summary>
    private readonly LogCapture capture = new();
    private readonly Logger log = new();

    public PlatformServicesTests() => log.AddSink(capture);

    /// <summary>
    /// Each entry breaks the rule in its own way: another scheme, no scheme, a single slash, or a
    /// space or control character at some position. The last one is a question of length only: its
    /// prefix has 20 characters, so adding MaxUrlLength - 19 more makes it one character too long.
    /// </summary>
    public static TheoryData<string> RefusedUrls() => new()
    {
        "",
        "ftp://example.org/file",
        "file:///etc/passwd",
        "javascript:alert(1)",
        "mailto:someone@example.org",
        "example.org",
        "//example.org/path",
        "http:/example.org",
        "https://exa mple.org",
        "https://example.org/\tpath",
        "https://example.org/\npath",
        "https://example.org/\u0007",
        "https://example.org/\u00a0",
        " https://example.org",
        "https://example.org/" + new string('a', PlatformServices.MaxUrlLength - 19),
    };

    [Theory]
    [MemberData(nameof(RefusedUrls))]
    public void Addresses_other_than_plain_http_and_https_are_refused(string url)
    {
        var platform = new PlatformServices(log);

        Assert.False(platform.OpenUrl(url));
        Assert.Empty(platform.Calls);
        // A refusal is reported exactly once, so a second warning for the same address would fail
        // here too.
        Assert.Single(capture.At(LogLevel.Warning));
    }

    [Theory]
    [InlineData("https://example.org/")]
    [InlineData("http://example.org/a?b=c&d=%20#top")]
    [InlineData("HTTPS://Example.org")]
    public void Plain_http_and_https_addresses_are_recorded_when_headless(string url)
    {
        var platform = new PlatformServices(log);

        Assert.True(platform.OpenUrl(url));
        Assert.Equal(["OpenUrl " + url], platform.Calls);
    }

    [Fact]
    public void An_address_of_exactly_the_maximum_length_is_accepted()
    {
        // The prefix is 20 characters long, so the total is exactly MaxUrlLength. Together with
        // the refused address one character longer, this pins the limit from both sides.
        var url = "https://example.org/" + new string('a', PlatformServices.MaxUrlLength - 20);
        Assert.Equal(PlatformServices.MaxUrlLength, url.Length);
        Assert.True(new PlatformServices(log).OpenUrl(url));
    }

    /// <summary>
    /// A variable that is not set passes the choice on to the next one, and a locale that names no
    /// known language gives English. Encoding and modifier suffixes do not disturb the match, as in
    /// "de_DE.UTF-8@euro". For Chinese the part after the language decides: TW, HK, MO and Hant
    /// give traditional, CN, SG or nothing give simplified.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, DeviceLanguage.English)]
    [InlineData(null, null, "C", DeviceLanguage.English)]
    [InlineData(null, null, "POSIX", DeviceLanguage.English)]
    [InlineData(null, null, "xx_YY.UTF-8", DeviceLanguage.English)]
    [InlineData(null, null, "zh_TW.UTF-8", DeviceLanguage.ChineseTraditional)]
    [InlineData(null, null, "zh_HK", DeviceLanguage.ChineseTraditional)]
    [InlineData(null, null, "zh_MO.UTF-8", DeviceLanguage.ChineseTraditional)]
    [InlineData(null, null, "zh-Hant", DeviceLanguage.ChineseTraditional)]
    [InlineData(null, null, "zh_CN.UTF-8", DeviceLanguage.ChineseSimplified)]
    [InlineData(null, null, "zh_SG", DeviceLanguage.ChineseSimplified)]
    [InlineData(null, null, "zh", DeviceLanguage.ChineseSimplified)]
    [InlineData(null, null, "de_DE.UTF-8@euro", DeviceLanguage.German)]
    [InlineData(null, null, "pt_BR.UTF-8", DeviceLanguage.Portuguese)]
    [InlineData(null, null, "nb_NO.UTF-8", DeviceLanguage.Norwegian)]
    [InlineData(null, "fr_FR.UTF-8", "de_DE.UTF-8", DeviceLanguage.French)]
    [InlineData("ja_JP.UTF-8", "fr_FR.UTF-8", "de_DE.UTF-8", DeviceLanguage.Japanese)]
    [InlineData("", "", "ru_RU.UTF-8", DeviceLanguage.Russian)]
    public void The_system_language_comes_from_lc_all_then_lc_messages_then_lang(
        string? all, string? messages, string? lang, DeviceLanguage expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var platform = new PlatformServices(log, name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, platform.Language);
        // The override wins over the environment in Language, but DetectedLanguage must go on
        // giving what was detected.
        platform.LanguageOverride = DeviceLanguage.Turkish;
        Assert.Equal(DeviceLanguage.Turkish, platform.Language);
        Assert.Equal(expected, platform.DetectedLanguage);
    }

    [Fact]
    public void Service_stand_ins_record_their_calls_and_answer_as_a_device_without_services()
    {
        var quits = 0;
        var platform = new PlatformServices(log, _ => null, () => quits++);
        platform.GameServices.SignIn();
        // Progress above the top of the range is clamped rather than refused: 150 is recorded as
        // 100 below.
        platform.GameServices.ReportAchievement("Wild Grues", 150);
        platform.GameServices.WriteCloudSave(1, "*****");
        var cloud = platform.GameServices.ReadCloudSave(1);
        platform.Vibration.Init();
        platform.Vibration.Cancel();
        platform.Vibration.Vibrate([1, 1, 1], [255, 128, 0], -1);
        platform.ShowRatingPrompt();
        platform.SleepTimeout = -1;
        platform.TargetFrameRate = 60;
        platform.Cursor.Visible = false;
        platform.Display.VSyncCount = 0;
        platform.Quit();
        platform.Quit();

        Assert.Equal("", cloud);
        Assert.False(platform.GameServices.IsSignedIn);
        Assert.False(platform.Vibration.HasVibrator);
        Assert.False(platform.Vibration.HasAmplitudeControl);
        Assert.True(platform.HasStoragePermission("android.permission.WRITE_EXTERNAL_STORAGE"));
        Assert.False(platform.InternetReachable);
        Assert.False(platform.IsEditor);
        Assert.True(platform.IsPlaying);
        // Quit was called twice and both calls are recorded, but the quit action runs only once.
        Assert.Equal(1, quits);
        // The list is compared in full and in order. Property setters add entries as methods do,
        // while the properties and the permission query read above add none. A cloud save is
        // recorded by its length and a vibration by its array sizes, not by their contents.
        Assert.Equal(
            [
                "GameServices.SignIn", "GameServices.ReportAchievement Wild Grues 100",
                "GameServices.WriteCloudSave 1 (5 characters)", "GameServices.ReadCloudSave 1", "Vibration.Init",
                "Vibration.Cancel", "Vibration.Vibrate steps=3 amplitudes=3 repeat=-1", "ShowRatingPrompt",
                "SleepTimeout -1", "TargetFrameRate 60", "Cursor.Visible false", "Display.VSyncCount 0", "Quit", "Quit",
            ],
            platform.Calls);
    }

    [Fact]
    public void Bad_settings_are_refused_and_keep_the_old_value()
    {
        // Nothing valid is set first, so the values expected below are the starting ones.
        var platform = new PlatformServices(log);
        platform.TargetFrameRate = -5;
        platform.Display.VSyncCount = 9;
        // A zero width refuses the whole call, so the full-screen flag passed with it must not
        // take effect either.
        platform.Display.SetMode(0, 100, fullScreen: true);
        // NaN cannot be clamped into a range, so it is refused, unlike a number that is merely too
        // large.
        platform.GameServices.ReportAchievement("x", double.NaN);

        Assert.Equal(-1, platform.TargetFrameRate);
        Assert.Equal(1, platform.Display.VSyncCount);
        Assert.Equal(new DisplayMode(1280, 720, 60), platform.Display.Current);
        Assert.False(platform.Display.FullScreen);
        // One warning for each of the four refused requests.
        Assert.Equal(4, capture.At(LogLevel.Warning).Count);
        Assert.Empty(platform.Calls);
    }

    [Fact]
    public void The_display_reports_mode_changes_to_the_window()
    {
        var platform = new PlatformServices(log);
        var changes = 0;
        platform.Display.Changed += () => changes++;

        platform.Display.SetMode(1920, 1080, fullScreen: true);

        // Size and full screen change together in one call, which must raise a single
        // notification.
        Assert.Equal(1, changes);
        // SetMode takes no refresh rate; the 60 of the starting mode is still there afterwards.
        Assert.Equal(new DisplayMode(1920, 1080, 60), platform.Display.Current);
        Assert.True(platform.Display.FullScreen);
        // The starting mode stays on offer after the switch, so a player can go back to it.
        Assert.Contains(new DisplayMode(1280, 720, 60), platform.Display.Modes);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void The_authoring_option_makes_the_platform_an_editor_that_is_not_playing(bool authoring, bool editor, bool playing)
    {
        using var world = TestWorld.Checked(new WorldOptions { Authoring = authoring, Capture = capture });
        // Being an editor and playing are opposites here, so both are compared at once as a pair.
        Assert.Equal((editor, playing), (world.Platform.IsEditor, world.Platform.IsPlaying));
    }

    [Fact]
    public void Calls_to_the_hosting_page_are_recorded_by_function_name_and_names_that_are_not_one_word_are_refused()
    {
        var platform = new PlatformServices(log);
        platform.CallHostingPage("vesk.start");
        // The one-word rule covers the function name only: the argument "user 7" contains a space
        // and is accepted. Arguments are joined to the name with single spaces in the recorded
        // line.
        platform.CallHostingPage("vesk.init", "user 7", "x");
        platform.CallHostingPage("");
        platform.CallHostingPage("two words");
        platform.CallHostingPage("line\nbreak");

        Assert.Equal(["CallHostingPage vesk.start", "CallHostingPage vesk.init user 7 x"], platform.Calls);
        Assert.Equal(3, capture.At(LogLevel.Warning).Count);
    }
}
