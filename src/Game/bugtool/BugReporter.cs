using System;
using System.Collections.Generic;
using System.Globalization;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;

namespace Brassholm.BugTool;

/// <summary>
/// The in-game bug report: freezes the game, captures the screen to a PNG in the data folder's <c>Screenshots/</c>
/// and, once the file is there, shows a full-screen box with the picture, an e-mail field and a description. The caller's
/// unlock callback hears true after a send and false after a cancel, and gives the game its time back.
/// </summary>
public sealed partial class BugReporter : Behavior, IBugReportBox
{
    /// <summary>The reporter's own object.</summary>
    public const string ObjectName = "[BugReporter]";

    /// <summary>The data-folder folder that holds the screenshots and their reduced copies.</summary>
    public const string ScreenshotFolder = "Screenshots";

    /// <summary>Looks for the screenshot file after the first this many times, 0.1 s of real time apart.</summary>
    public const int MaxFileTests = 1000;

    /// <summary>The screenshot shown in the box.</summary>
    [NotSerialized]
    public Texture? texFile;

    /// <summary>The box is drawn while set.</summary>
    public bool showBugBox;

    /// <summary>The e-mail field.</summary>
    public string email = "";

    /// <summary>The description field.</summary>
    public string bugDescript = "";

    /// <summary>The current screenshot's path in the data folder, without ".png".</summary>
    public string imagePath = "";

    /// <summary>The scene name handed in by the caller.</summary>
    public string sceneName = "";

    /// <summary>The further texts handed in by the caller.</summary>
    [NotSerialized]
    public string[] attachments = [];

    /// <summary>While set, the box shows "Connection failed" in place of the screenshot.</summary>
    public bool failed;

    /// <summary>The style of the failure label, made on the first draw.</summary>
    [NotSerialized]
    public GuiStyle? failTextStyle;

    /// <summary>The caller's callback, told true after a send and false after a cancel.</summary>
    [NotSerialized]
    public Action<bool>? unlockCallback;

    /// <summary>
    /// The screen capture: asked to write the screen as a PNG at an absolute path, finishing later; false (with a
    /// warning) when it cannot. The world's screenshot unless a test gives its own.
    /// </summary>
    [NotSerialized]
    public Func<string, bool>? screenCapture;

    // Each report has its own number, so a file wait of an ended report stops instead of opening the box.
    private int report;

    /// <summary>The reporter of the current world, made on its own object when there is none (or it was destroyed).</summary>
    public static BugReporter instance
    {
        get
        {
            if (SingleInstance<BugReporter>.Instance is { } live)
            {
                return live;
            }

            var world = World.RequireCurrent();
            var created = world.CreateEntity(ObjectName).Add<BugReporter>();
            SingleInstance<BugReporter>.Set(created);
            return created;
        }
    }

    /// <summary>Starts a report; the box opens once the screenshot file exists.</summary>
    public void ScreenShotAndSend(string sceneName, Action<bool>? unlockCallback, string[]? attachments)
    {
        var folderReady = CheckIfFolderExists(ScreenshotFolder);
        imagePath = FreeScreenshotName(World.LocalTime);
        World.Clock.TimeScale = 0;
        this.sceneName = sceneName ?? "";
        this.attachments = attachments ?? [];
        this.unlockCallback = unlockCallback;
        report++;

        var full = World.Storage.FullPath(imagePath + ".png");
        var capture = screenCapture ?? World.Graphics.TakeScreenshot;
        if (!folderReady || full is null || !capture(full))
        {
            World.Log.Info(folderReady ? "Bug report ended: the screen could not be captured" : "Bug report ended: there is no screenshot folder", Entity);
            StopShowingBugBox(false);
            return;
        }

        WaitAndShowBugWindow(imagePath, 0);
    }

    /// <inheritdoc />
    void IBugReportBox.ScreenShotAndSend(string sceneName, Action<bool> unlock, List<string> attachments) =>
        ScreenShotAndSend(sceneName, unlock, attachments?.ToArray());

    /// <summary>Empties the description, hides the box, empties the e-mail field, then tells the callback.</summary>
    public void StopShowingBugBox(bool success)
    {
        bugDescript = "";
        showBugBox = false;
        email = "";
        report++;
        unlockCallback?.Invoke(success);
    }

    /// <summary>
    /// Creates a folder of the data folder, with its parents, when nothing is at its name; false when no folder is
    /// there afterwards, with a warning saying what stands at the name instead.
    /// </summary>
    public bool CheckIfFolderExists(string folder)
    {
        if (World.Storage.FolderExists(folder))
        {
            return true;
        }

        if (World.Storage.FullPath(folder) is { } full && FolderCheck.Obstacle(full) is { } obstacle)
        {
            World.Log.Warning($"Bug report: no screenshot can be written: {folder} in the data folder is {obstacle}, not a folder", Entity);
            return false;
        }

        return World.Storage.CreateFolder(folder);
    }

    /// <summary>Opens the box when the screenshot exists, else looks again 0.1 s of real time later.</summary>
    public void WaitAndShowBugWindow(string path, int test = 0)
    {
        var current = report;
        WaitFor(path, test, current);
    }

    /// <summary>Loads the screenshot and shows the box.</summary>
    public void ShowBugWindow(string path)
    {
        var bytes = World.Storage.ReadBytes(path + ".png");
        texFile = bytes is null ? null : Texture.Decode(bytes, path + ".png", World.Log);
        if (texFile is null)
        {
            World.Log.Error($"Bug report: the screenshot {path}.png could not be read; the box opens without it", Entity);
        }

        showBugBox = true;
    }

    /// <summary>Shows "Connection failed" for 3 s of real time.</summary>
    public void OnConnectionFailed()
    {
        failed = true;
        TimeDelayFramework.Add(3f, () =>
        {
            if (this.Exists())
            {
                failed = false;
            }
        });
    }

    /// <summary>The report reached its destination: the box closes as after a send.</summary>
    public void OnConnectionSuccess() => StopShowingBugBox(true);

    protected override void OnWake()
    {
        if (!SingleInstance<BugReporter>.Claim(this))
        {
            World.Destroy(Entity);
        }
    }

    protected override void OnDestroy() => SingleInstance<BugReporter>.Release(this);

    // The day, hour, minute and second, read from one reading of the clock; a name already taken gets " 2", " 3", …
    // before its ending, so no report overwrites an older one or opens the box on an older picture.
    private string FreeScreenshotName(DateTimeOffset now)
    {
        var name = string.Create(CultureInfo.InvariantCulture, $"{ScreenshotFolder}/{now.Day} {now.Hour} {now.Minute} {now.Second}");
        var candidate = name;
        for (var n = 2; World.Storage.Exists(candidate + ".png") || World.Storage.Exists(candidate + "small.png"); n++)
        {
            candidate = string.Create(CultureInfo.InvariantCulture, $"{name} {n}");
        }

        return candidate;
    }

    private void WaitFor(string path, int test, int forReport)
    {
        if (forReport != report || !this.Exists())
        {
            return;
        }

        if (test > MaxFileTests)
        {
            World.Log.Warning($"Bug report cancelled: no screenshot appeared at {path}.png", Entity);
            StopShowingBugBox(false);
            return;
        }

        if (World.Storage.Exists(path + ".png"))
        {
            ShowBugWindow(path);
            return;
        }

        TimeDelayFramework.Add(0.1f, () => WaitFor(path, test + 1, forReport));
    }
}
