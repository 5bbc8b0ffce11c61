namespace Brassholm.BugTool;

/// <summary>The tracker's host, through which every tracker screen switches screens and reports its changes.</summary>
public interface IBugOverview
{
    bool InEditor();

    void Refresh();

    void RemoveFromList(Bug bug);

    void ShowOverview();

    void ShowScreenshot(Bug bug);

    void ShowAssigner(Bug bug, BugAssignAction action);

    void ShowDetails(Bug bug);

    void ShowAttachments(Bug bug);

    void UpdateBugComment(int id, string comment);

    void UpdatePriority(int id, string priority);

    void UpdateContactResponsible(int id, string contact_responsible);

    void UpdateBugFixer(int id, string fix_responsible);
}

/// <summary>A development tool's window holding the assign screen.</summary>
public interface IBugAssign
{
    void CloseWindow();
}

/// <summary>A development tool's window holding the screenshot screen.</summary>
public interface IBugScreenshot
{
    void SetWindowDimension(int width, int height);
}

/// <summary>Which screen the tracker's host draws.</summary>
public enum BugHostMode
{
    Overview = 0,
    Assigner = 1,
    Details = 2,
    Attachments = 3,
    Screenshot = 4,
}
