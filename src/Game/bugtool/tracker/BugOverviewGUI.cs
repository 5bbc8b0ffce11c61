using System.Collections.Generic;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>
/// The developers' list of bug records: five tabs for the stages of handling, a search filter, a developer filter on
/// "Assigned", one row per record with the tab's columns and action buttons. An immediate-mode screen drawn by its host.
/// </summary>
public sealed partial class BugOverviewGUI
{
    public static readonly string[] priorityIconPaths =
    [
        "Earwig/Icons/Low16", "Earwig/Icons/High16", "Earwig/Icons/Critical16", "Earwig/Icons/Longterm16", "Earwig/Icons/Declined16",
    ];

    /// <summary>Seconds an armed "Delete" waits for its "Confirm".</summary>
    public const float ConfirmSeconds = 3;

    public const string DeveloperPopupTitle = "Fix responsible";

    private static readonly Vector4 Green = new(0, 1, 0, 1);
    private static readonly Vector4 Yellow = new(1, 235 / 255f, 4 / 255f, 1);
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    public IBugOverview? window;
    public bool inEditor;
    public int currentTab = 1;
    public ProjectDeveloper developer;
    public List<Bug> bugs = [];
    public string filter = "";
    public Vector2 scrollPos;
    public bool initialized;
    public List<Bug> deletedBugs = [];
    public bool modular;
    public GuiRect modular_rect;
    public bool modular_rect_ok;
    public bool tabNeedRefresh;
    public bool tabRefreshed;
    public BugGUITab[] bugGUITabs;
    public Texture?[]? priorityIcons;
    public Bug? confirmCand;
    public BugGUIButton? confirmButton;
    public int confirmTime;

    /// <summary>The last request due to the tracker's server (which is not part of the game), and how many fell due.</summary>
    public string lastRequest = "";
    public int requestCount;

    // The tab a refresh will switch to, taken once per pass before the tab grid.
    private int requestedTab = 1;

    public BugOverviewGUI()
    {
        developer = BugEditorConfig.config.defaultDeveloper;
        bugGUITabs =
        [
            new("All Open", [Details(), Screenshot()]) { show_state = true, show_fixer = true, show_resolver = true },
            new("Unassigned", [
                Details(), Screenshot(),
                Colored("Assign", AssignBug, Green), Colored("Fix", AssignFixBug, Yellow), Colored("Resolve", AssignFixResolveBug, Yellow),
                new("Delete", DeleteBug) { colorize = true, color = Red, need_confirmation = true },
            ]),
            new("Assigned", [Details(), Screenshot(), Colored("Reassign", ReassignBug, Yellow), Colored("Fix", FixBug, Green)])
            {
                show_acceptor = true, show_resolver = true, show_fixer_fiter = true,
            },
            new("Fixed", [Details(), Screenshot(), Colored("Break", BreakBug, Yellow), Colored("Resolve", ResolveBug, Green)])
            {
                show_fixer = true, show_fix_source = true,
            },
            new("Resolved", [Details(), Screenshot(), Colored("Reopen", ReopenBug, Yellow)]) { show_resolver = true, show_contact = true },
        ];
        tabNames = new string[bugGUITabs.Length];
        for (var i = 0; i < bugGUITabs.Length; i++)
        {
            tabNames[i] = bugGUITabs[i].name;
        }
    }

    /// <summary>Records of <see cref="bugs"/> that pass the search filter, in list order.</summary>
    public IEnumerable<Bug> filtered_bugs
    {
        get
        {
            var search = SearchExpression();
            foreach (var bug in bugs)
            {
                if (Passes(bug, search))
                {
                    yield return bug;
                }
            }
        }
    }

    /// <summary>Records that pass the search filter and, unless it is <see cref="ProjectDeveloper.Any"/>, the developer filter.</summary>
    public IEnumerable<Bug> fixer_bugs
    {
        get
        {
            foreach (var bug in filtered_bugs)
            {
                if (PassesDeveloper(bug))
                {
                    yield return bug;
                }
            }
        }
    }

    /// <summary>Marks the press for the tab: a refresh is due after "Refresh", before the first tab and after a tab change.</summary>
    public bool RequestRefreshTab(int tab)
    {
        var gui = World.RequireCurrent().Gui;
        if (gui.Button("Refresh", RefreshStyle) || !initialized || tab != currentTab)
        {
            tabNeedRefresh = true;
            requestedTab = tab;
        }

        var due = tabRefreshed;
        tabRefreshed = false;
        return due;
    }

    /// <summary>Takes a pending tab selection.</summary>
    public void RefreshTab(int tab)
    {
        if (!tabNeedRefresh)
        {
            return;
        }

        currentTab = tab;
        tabNeedRefresh = false;
        initialized = true;
        tabRefreshed = true;
    }

    /// <summary>Would ask the tracker's server for a tab's records; there is no server, so only the request is noted.</summary>
    public void RequestBugs(string request)
    {
        lastRequest = request;
        requestCount++;
    }

    public void RemoveFromList(Bug bug)
    {
        if (bug is not null)
        {
            deletedBugs.Add(bug);
        }
    }

    public void UpdateBugComment(int id, string comment)
    {
        if (FirstWithId(id) is { } bug)
        {
            bug.comment = comment;
        }
    }

    public void UpdatePriority(int id, string priority)
    {
        if (FirstWithId(id) is { } bug)
        {
            bug.priority = priority;
        }
    }

    public void UpdateContactResponsible(int id, string contact_responsible)
    {
        if (FirstWithId(id) is { } bug)
        {
            bug.contact_responsible = contact_responsible;
        }
    }

    public void UpdateBugFixer(int id, string fix_responsible)
    {
        if (FirstWithId(id) is { } bug)
        {
            bug.fix_responsible = fix_responsible;
        }
    }

    public void Refresh() => window?.Refresh();

    public void BugDetails(Bug bug) => window?.ShowDetails(bug);

    public void BugScreenshot(Bug bug) => window?.ShowScreenshot(bug);

    public void AssignBug(Bug bug) => window?.ShowAssigner(bug, BugAssignAction.Assign);

    public void AssignFixBug(Bug bug) => window?.ShowAssigner(bug, BugAssignAction.AssignFix);

    public void AssignFixResolveBug(Bug bug) => window?.ShowAssigner(bug, BugAssignAction.AssignFixResolve);

    public void ReassignBug(Bug bug) => window?.ShowAssigner(bug, BugAssignAction.Reassign);

    public void FixBug(Bug bug) => window?.ShowAssigner(bug, BugAssignAction.Fix);

    public void BreakBug(Bug bug) => window?.ShowAssigner(bug, BugAssignAction.Break);

    public void ResolveBug(Bug bug) => window?.ShowAssigner(bug, BugAssignAction.Resolve);

    public void ReopenBug(Bug bug)
    {
        bug.state = BugState.New;
        RemoveFromList(bug);
    }

    public void DeleteBug(Bug bug) => RemoveFromList(bug);

    private Bug? FirstWithId(int id)
    {
        foreach (var bug in bugs)
        {
            if (bug.id == id)
            {
                return bug;
            }
        }

        return null;
    }

    private BugGUIButton Details() => new("Details", BugDetails);

    private BugGUIButton Screenshot() => new("Screenshot", BugScreenshot) { need_screenshot = true };

    private static BugGUIButton Colored(string name, System.Action<Bug> action, Vector4 color) =>
        new(name, action) { colorize = true, color = color };
}
