using Brassholm.Menus;

namespace Brassholm.BugTool;

/// <summary>What the bug tool adds to the lower subsystems' registrations.</summary>
public static class BugToolModule
{
    /// <summary>Lets the in-game manager find the bug report box.</summary>
    public static void Register() => MenuPrefabLoader.bugReportBoxes.Register(static () => BugReporter.instance);
}
