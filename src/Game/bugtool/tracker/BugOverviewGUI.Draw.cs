/*
 * Draws the overview's tabs, search field and list of records, in the game or in the editor. Draw
 * handles the developer popup and the tab choice first, then has GetBugGUIRects work out the
 * columns once, and BugGUILabels and BugGUI fill them for the header and each record that passes
 * the filters. The rows share one rects object: its left edges and widths hold for the whole list,
 * while UseParentRect moves it down row by row. Records collected in deletedBugs leave the list
 * after the loop.
 */
using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

public sealed partial class BugOverviewGUI
{
    public const float IdWidth = 32;
    public const float PriorityWidth = 20;

    private static readonly string[] StateNames = Enum.GetNames<BugState>();

    private readonly string[] tabNames;
    private readonly BugGUIRects rects = new();

    private static GuiStyle TabStyle => GuiStyle.Default with { FixedHeight = 24, Alignment = GuiAlignment.MiddleCenter, Background = new Vector4(0.2f, 0.2f, 0.24f, 1) };

    private static GuiStyle RefreshStyle => GuiStyle.Default with { FixedWidth = 100, FixedHeight = 22, Alignment = GuiAlignment.MiddleCenter, Background = new Vector4(0.25f, 0.25f, 0.28f, 1) };

    private static GuiStyle RowButtonStyle => GuiStyle.Default with { Alignment = GuiAlignment.MiddleCenter, Background = new Vector4(0.3f, 0.3f, 0.33f, 1) };

    private static GuiStyle RowTextStyle => GuiStyle.Default with { FontSize = 12, Wrap = true, Padding = GuiPadding.All(2) };

    private static GuiStyle HeaderStyle => GuiStyle.Default with { Alignment = GuiAlignment.MiddleLeft };

    /// <summary>
    /// Empty for a value outside the name list; the uint cast makes a negative value fail the same
    /// test, since -1 becomes 4294967295.
    /// </summary>
    private string developerName => (uint)developer < (uint)BugPopupList.DeveloperNames.Count ? BugPopupList.DeveloperNames[(int)developer] : "";

    /// <summary>Draws the overview; records taken out during the draw leave <see cref="bugs"/> at its end.</summary>
    public void Draw()
    {
        var world = World.RequireCurrent();
        var gui = world.Gui;
        var screen = gui.ScreenSize;
        var chosen = BugPopupList.Window(gui, 0, DeveloperPopupTitle, BugPopupList.DeveloperNames, ref modular, ref modular_rect, ref modular_rect_ok);
        if (chosen >= 0)
        {
            developer = (ProjectDeveloper)chosen;
        }

        if (!inEditor)
        {
            gui.BeginArea(new GuiRect(0, 0, screen.X, screen.Y));
        }

        // A tab selection is taken once per pass, before the grid shows it.
        RefreshTab(requestedTab);
        var tab = gui.SelectionGrid(currentTab, tabNames, tabNames.Length, TabStyle);
        if (tab >= 0 && tab < bugGUITabs.Length && RequestRefreshTab(tab))
        {
            // For tab 2 the text depends on the developer too: Any gives "Assigned-Bugs", another
            // value gives "Assigned-Bugs-By-Fixer " and the name.
            RequestBugs(TabRequest(currentTab));
        }

        // Until then only the tabs are drawn; EndDraw still has to close the area opened above.
        if (!initialized)
        {
            EndDraw(gui);
            return;
        }

        var shown = bugGUITabs[currentTab];
        if (shown.show_fixer_fiter && !inEditor)
        {
            BugPopupList.Field(gui, developerName, BugPopupList.SizedEntries, ref modular, ref modular_rect, ref modular_rect_ok);
        }

        filter = gui.TextField(filter, GuiStyle.Default with { FixedWidth = screen.X, FixedHeight = 20, Background = new Vector4(0.12f, 0.12f, 0.14f, 1) });
        var above = gui.LastRect.Y + gui.LastRect.Height;
        // The list gets the height left under the search field; the floor of 0 keeps a very small
        // screen from giving a negative height.
        var list = gui.ReserveRect(MathF.Max(0, screen.Y - above));
        scrollPos = gui.BeginScrollView(list, scrollPos);
        // Has to run inside the scroll view, whose width it measures, and before the header and
        // rows, which rely on the left edges and widths it sets.
        GetBugGUIRects(gui, shown);
        BugGUILabels(gui, shown);

        var search = SearchExpression();
        var now = (float)world.Clock.RealTime;
        for (var i = 0; i < bugs.Count; i++)
        {
            var bug = bugs[i];
            // The developer filter counts on tab 2 alone, the one whose request can name a fixer.
            if (Passes(bug, search) && (currentTab != 2 || PassesDeveloper(bug)))
            {
                BugGUI(gui, bug, shown, now);
            }
        }

        // Removal waits until here because taking a record out inside the loop would shift the
        // next one into its place and skip it for this pass. Matching by id also removes a second
        // copy of the same record.
        foreach (var deleted in deletedBugs)
        {
            var id = deleted.id;
            bugs.RemoveAll(b => b.id == id);
        }

        deletedBugs.Clear();
        gui.EndScrollView();
        EndDraw(gui);
    }

    /// <summary>The request due to the tracker's server for a tab.</summary>
    public string TabRequest(int tab) => tab switch
    {
        0 => "Open-Bugs",
        1 => "Unassigned-Bugs",
        2 => developer == ProjectDeveloper.Any ? "Assigned-Bugs" : "Assigned-Bugs-By-Fixer " + developerName,
        3 => "Fixed-Bugs",
        _ => "Resolved-Bugs",
    };

    /// <summary>The column rectangles of a tab's rows, for a list as wide as the current group.</summary>
    public BugGUIRects GetBugGUIRects(GuiSystem gui, BugGUITab tab)
    {
        var row = gui.ReserveRect(0);
        var labels = tab.LabelCount;
        var buttons = tab.buttons.Length;
        // Shares the width left after the two fixed columns: 3 units for the description, 2 for
        // the comments, 1 per label and 1 per button. With row.X at 0, a width of 852, 2 labels
        // and 3 buttons, u is (852 - 52) / 10 = 80, so descriptions start at 52, comments at 292,
        // labels at 452 and buttons at 612.
        var u = (row.Width - IdWidth - PriorityWidth) / (labels + buttons + 5);
        var left = row.X + IdWidth + PriorityWidth;
        rects.id_rect = new GuiRect(row.X, row.Y, IdWidth, 0);
        rects.pri_rect = new GuiRect(row.X + IdWidth, row.Y, PriorityWidth, 0);
        rects.desc_rect = new GuiRect(left, row.Y, 3 * u, 0);
        rects.cmt_rect = new GuiRect(left + (3 * u), row.Y, 2 * u, 0);
        if (rects.label_rects.Length != labels)
        {
            rects.label_rects = new GuiRect[labels];
        }

        if (rects.button_rects.Length != buttons)
        {
            rects.button_rects = new GuiRect[buttons];
        }

        for (var k = 0; k < labels; k++)
        {
            rects.label_rects[k] = new GuiRect(left + ((5 + k) * u), row.Y, u, 0);
        }

        var x = left + ((5 + labels) * u);
        for (var i = 0; i < buttons; i++)
        {
            // A weight widens one button and pushes the later ones right; the row is filled
            // exactly when the weights add up to the number of buttons.
            var width = u * tab.buttons[i].weight;
            rects.button_rects[i] = new GuiRect(x, row.Y, width, 0);
            x += width;
        }

        return rects;
    }

    private void BugGUILabels(GuiSystem gui, BugGUITab tab)
    {
        rects.UseParentRect(gui.ReserveRect(inEditor ? 16 : 20));
        gui.Label(rects.id_rect, "ID", HeaderStyle);
        gui.Label(rects.pri_rect, "Pr", HeaderStyle);
        gui.Label(rects.desc_rect, "Description", HeaderStyle);
        gui.Label(rects.cmt_rect, "Comments", HeaderStyle);
        // Counts shown columns only, so the order of these calls must match the one in BugGUI, and
        // the flags those in LabelCount, or texts land under the wrong heading or past the end of
        // label_rects.
        var k = 0;
        ColumnLabel(gui, tab.show_state, "State", ref k);
        ColumnLabel(gui, tab.show_acceptor, "Acceptor", ref k);
        ColumnLabel(gui, tab.show_fixer, "Fixer", ref k);
        ColumnLabel(gui, tab.show_fix_source, "Fix Source", ref k);
        ColumnLabel(gui, tab.show_resolver, "Resolver", ref k);
        ColumnLabel(gui, tab.show_contact, "Contact", ref k);
    }

    private void BugGUI(GuiSystem gui, Bug bug, BugGUITab tab, float now)
    {
        rects.UseParentRect(gui.ReserveRect(inEditor ? 29 : 36));
        var c = gui.Color;

        // Disabled so they take no input, at an alpha of 2 so they still draw at full strength.
        gui.Enabled = false;
        gui.Color = new Vector4(c.X, c.Y, c.Z, 2);
        gui.Label(rects.id_rect, IdText(bug.id), HeaderStyle);
        gui.Image(rects.pri_rect, priorityIcon(bug));
        gui.TextArea(rects.desc_rect, bug.description ?? "", RowTextStyle);
        gui.TextArea(rects.cmt_rect, bug.comment ?? "", RowTextStyle);
        gui.Color = c;
        gui.Enabled = true;

        var k = 0;
        ColumnLabel(gui, tab.show_state, (uint)bug.state < (uint)StateNames.Length ? StateNames[(int)bug.state] : "", ref k);
        ColumnLabel(gui, tab.show_acceptor, bug.accept_responsible, ref k);
        ColumnLabel(gui, tab.show_fixer, bug.fix_responsible, ref k);
        ColumnLabel(gui, tab.show_fix_source, bug.fix_source, ref k);
        ColumnLabel(gui, tab.show_resolver, bug.resolution_responsible, ref k);
        ColumnLabel(gui, tab.show_contact, bug.contact_responsible, ref k);

        for (var i = 0; i < tab.buttons.Length; i++)
        {
            var button = tab.buttons[i];
            gui.Color = button.colorize ? c * button.color : c;
            if (!button.need_confirmation)
            {
                gui.Enabled = !(button.need_screenshot && string.IsNullOrEmpty(bug.imagePath));
                if (gui.Button(rects.button_rects[i], button.name, RowButtonStyle))
                {
                    button.action(bug);
                }

                gui.Enabled = true;
            }
            else if (confirmCand == bug && confirmButton == button && now - confirmTime < ConfirmSeconds)
            {
                // Reached only for the same record and button within ConfirmSeconds of the first
                // click; a first click elsewhere replaces the candidate, so at most one button
                // waits for confirmation.
                if (gui.Button(rects.button_rects[i], "Confirm", RowButtonStyle))
                {
                    // Cleared before the action, so a further click starts a new confirmation even
                    // if the action throws.
                    confirmCand = null;
                    confirmButton = null;
                    button.action(bug);
                }
            }
            else if (gui.Button(rects.button_rects[i], button.name, RowButtonStyle))
            {
                confirmCand = bug;
                confirmButton = button;
                // Whole seconds, rounded down: a click at 10.9 is kept as 10, so the wait can end
                // up to a second sooner than ConfirmSeconds.
                confirmTime = (int)now;
            }
        }

        gui.Color = c;
    }

    /// <summary>The icon of the record's priority (exact member name, else <see cref="BugPriority.Low"/>), loaded on first need.</summary>
    public Texture? priorityIcon(Bug bug)
    {
        var index = 0;
        var names = BugPopupList.PriorityNames;
        for (var i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], bug.priority, StringComparison.Ordinal))
            {
                index = i;
                break;
            }
        }

        priorityIcons ??= new Texture?[priorityIconPaths.Length];
        // A failed load leaves the slot null, so it is tried again the next time such a record is
        // drawn.
        if (priorityIcons[index] is null && World.RequireCurrent().Resources.Load<ImageData>(priorityIconPaths[index]) is { } image)
        {
            priorityIcons[index] = Texture.FromImage(image);
        }

        return priorityIcons[index];
    }

    private void ColumnLabel(GuiSystem gui, bool shown, string? text, ref int column)
    {
        if (shown)
        {
            gui.Label(rects.label_rects[column++], text ?? "", HeaderStyle);
        }
    }

    private void EndDraw(GuiSystem gui)
    {
        if (!inEditor)
        {
            gui.EndArea();
        }
    }
}
