using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>A test component: draws a "Report a bug" button that does nothing, and answers the reporter's callback in the log.</summary>
public sealed class BugTest : Behavior
{
    /// <summary>The reporter's callback: notes the end of a report.</summary>
    public void BugReporterReturned(bool success) => World.Log.Info("BugReporter finished. Regards, the Earwig.", Entity);

    protected override void OnGui() => World.Gui.Button("Report a bug");
}
