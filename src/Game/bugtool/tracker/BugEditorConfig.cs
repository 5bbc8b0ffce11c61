using System.Globalization;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>The tracker's settings, made in memory on first use and kept for the world's life; never stored.</summary>
public sealed class BugEditorConfig
{
    public ProjectDeveloper defaultDeveloper;
    public ProjectFixer defaultFixer;
    public string defaultReporter;
    public ProjectFixer defaultAcceptResponsible;
    public ProjectFixer defaultFixResponsible;
    public ProjectFixer defaultResolutionResponsible;

    private BugEditorConfig(string reporter)
    {
        defaultReporter = reporter;
    }

    /// <summary>The settings of the current world.</summary>
    public static BugEditorConfig config
    {
        get
        {
            var state = WorldSlot<State>.Value;
            return state.config ??= new BugEditorConfig(World.RequireCurrent().Platform.UserName);
        }
    }

    /// <summary>The proposed fix source: this computer's name and the local time.</summary>
    public static string defaultFixSource
    {
        get
        {
            var world = World.RequireCurrent();
            return world.Platform.MachineName + " " + world.LocalTime.ToString(Bug.TimeFormat, CultureInfo.InvariantCulture);
        }
    }

    private sealed class State
    {
        public BugEditorConfig? config;
    }
}
