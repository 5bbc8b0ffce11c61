using System;
using System.Collections.Generic;
using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Menus;

namespace Brassholm.BugTool;

/// <summary>
/// The bug report box, made on first use: it stops time, holds the scene name and attachments of the report and
/// calls back when it closes.
/// </summary>
public sealed class BugReporter : Behavior, IBugReportBox
{
    /// <summary>The name of the reporter's object.</summary>
    public const string ObjectName = "[BugReporter]";

    /// <summary>The box is shown.</summary>
    [NotSerialized]
    public bool showing;

    /// <summary>The scene the report is about.</summary>
    [NotSerialized]
    public string sceneName = string.Empty;

    /// <summary>The report's attachment texts.</summary>
    [NotSerialized]
    public List<string> attachments = [];

    /// <summary>The report's description.</summary>
    [NotSerialized]
    public string description = string.Empty;

    /// <summary>The reporter's e-mail address.</summary>
    [NotSerialized]
    public string email = string.Empty;

    private Action<bool>? unlock;

    /// <summary>The live reporter, made in the active scene when there is none; nothing without a world on this thread.</summary>
    public static BugReporter? instance
    {
        get
        {
            if (World.Current is not { } world)
            {
                return null;
            }

            if (SingleInstance<BugReporter>.Instance is { } live)
            {
                return live;
            }

            var made = world.CreateEntity(ObjectName).Add<BugReporter>();
            SingleInstance<BugReporter>.Set(made);
            return made;
        }
    }

    /// <inheritdoc />
    public void ScreenShotAndSend(string sceneName, Action<bool> unlock, List<string> attachments)
    {
        World.Clock.TimeScale = 0;
        this.sceneName = sceneName ?? string.Empty;
        this.attachments = attachments ?? [];
        this.unlock = unlock;
        showing = true;
    }

    /// <inheritdoc />
    public void StopShowingBugBox(bool success)
    {
        description = string.Empty;
        email = string.Empty;
        showing = false;
        var callback = unlock;
        unlock = null;
        callback?.Invoke(success);
    }

    protected override void OnDestroy() => SingleInstance<BugReporter>.Release(this);
}
