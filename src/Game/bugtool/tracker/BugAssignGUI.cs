/*
 * Draws the screen where one assign action on one bug record is filled in and applied. SetBug
 * copies the record's texts into fields of the screen and decides from the action which inputs
 * appear; Draw lets the user edit those copies, and only CarryOut writes them back, so cancelling
 * leaves the record as it was. SetActionVerb is separate from SetBug and gives the action button
 * its text. CarryOut also stores the chosen responsibles as the configured defaults, then tells
 * the parent overview about the change and closes the window.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.BugTool;

/// <summary>Carries out one assign action on a record: chooses the responsibles and the fix source and moves the state on.</summary>
public sealed class BugAssignGUI : BugTrackerScreen
{
    public IBugAssign? window;
    public Vector2 scrollPos;
    public Bug? bug;
    /// <summary>
    /// The responsible numbers CanAct accepts; the constructor fills it with the declared values of
    /// ProjectFixer.
    /// </summary>
    public List<int> acceptable_responsibles = [];
    public BugAssignAction action;
    /// <summary>
    /// The action button's text. SetBug leaves it alone, so a caller changing the action sets this
    /// too.
    /// </summary>
    public string action_verb = "";
    public bool show_accept_responsible;
    public bool show_fix_responsible;
    public bool show_fix_source;
    public bool show_resolution_responsible;
    public ProjectFixer accept_responsible;
    public ProjectFixer fix_responsible;
    public string fix_source = "";
    public ProjectFixer resolution_responsible;
    public string comment = "";
    /// <summary>
    /// This array and the three below run parallel: slot i belongs to the popup whose FieldIndex is
    /// i. Draw loops over exactly three slots, so a further popup needs a new FieldIndex member, a
    /// longer loop and a slot in each array.
    /// </summary>
    public string[] modular_names = ["Accept responsible", "Fix responsible", "Resolution responsible"];
    public bool[] modular_fields = new bool[3];
    public GuiRect[] modular_rect = new GuiRect[3];
    public bool[] modular_rect_ok = new bool[3];

    /// <summary>Set once the action was carried out, so one press applies it once; the next record clears it.</summary>
    public bool actionDone;

    // The shown text of each responsible number: the member name, or the number where there is none.
    private static readonly string[] FixerTexts = MakeFixerTexts();

    public BugAssignGUI()
    {
        foreach (var value in Enum.GetValues<ProjectFixer>())
        {
            acceptable_responsibles.Add((int)value);
        }

        // Starting values until SetBug reads the configured defaults again for its record.
        var config = BugEditorConfig.config;
        accept_responsible = config.defaultAcceptResponsible;
        fix_responsible = config.defaultFixResponsible;
        resolution_responsible = config.defaultResolutionResponsible;
    }

    /// <summary>Indexes of the three responsible popups.</summary>
    public enum FieldIndex
    {
        AcceptResponsible = 0,
        FixResponsible = 1,
        ResolutionResponsible = 2,
    }

    public void SetActionVerb(string verb) => action_verb = verb ?? "";

    /// <summary>
    /// Takes a record and an action: every field comes from the record, or its default where the record has no text;
    /// a responsible that names no developer becomes none (so the action waits for a choice).
    /// </summary>
    public void SetBug(Bug bug, BugAssignAction action)
    {
        this.action = action;
        (show_accept_responsible, show_fix_responsible, show_fix_source, show_resolution_responsible) = action switch
        {
            BugAssignAction.Assign => (true, true, false, false),
            BugAssignAction.AssignFix => (true, true, true, false),
            BugAssignAction.AssignFixResolve => (true, true, true, true),
            BugAssignAction.Reassign => (false, true, false, false),
            BugAssignAction.Fix => (false, false, true, false),
            _ => (false, false, false, true),
        };
        // A null record is kept as well: Draw then shows nothing and CanAct is false, while the
        // responsibles and texts of the previous record stay in the fields.
        this.bug = bug;
        actionDone = false;
        if (bug is null)
        {
            return;
        }

        var config = BugEditorConfig.config;
        accept_responsible = Responsible(bug.accept_responsible, config.defaultAcceptResponsible, "accept");
        fix_responsible = Responsible(bug.fix_responsible, config.defaultFixResponsible, "fix");
        // An empty fix source starts from the configured text, so the action can be available
        // without any typing.
        fix_source = string.IsNullOrEmpty(bug.fix_source) ? BugEditorConfig.defaultFixSource : bug.fix_source;
        resolution_responsible = Responsible(bug.resolution_responsible, config.defaultResolutionResponsible, "resolution");
        comment = bug.comment ?? "";
    }

    /// <summary>Whether the action button takes input: every responsible asked for names a developer, and a fix source asked for is given.</summary>
    public bool CanAct =>
        bug is not null && !actionDone
        && (!show_accept_responsible || acceptable_responsibles.Contains((int)accept_responsible))
        && (!show_fix_responsible || acceptable_responsibles.Contains((int)fix_responsible))
        && (!show_resolution_responsible || acceptable_responsibles.Contains((int)resolution_responsible))
        && (!show_fix_source || fix_source.Length > 0);

    public void Draw()
    {
        var gui = World.RequireCurrent().Gui;
        if (bug is null || parentOverview is null)
        {
            return;
        }

        // Runs before the fields are drawn, so a choice made in a popup already shows in its field
        // during the same draw.
        for (var i = 0; i < 3; i++)
        {
            var chosen = BugPopupList.Window(gui, i, modular_names[i], BugPopupList.DeveloperNames, ref modular_fields[i], ref modular_rect[i], ref modular_rect_ok[i]);
            // A negative result means nothing was chosen. Otherwise the entry's index is itself
            // the ProjectFixer number: entry 2 becomes (ProjectFixer)2.
            if (chosen >= 0)
            {
                SetResponsible((FieldIndex)i, (ProjectFixer)chosen);
            }
        }

        var screen = gui.ScreenSize;
        var inEditor = parentOverview.InEditor();
        gui.BeginArea(new GuiRect(0, 0, screen.X, screen.Y));
        gui.Label(BugTitle(bug.id), Font20);
        scrollPos = BeginRestScrollView(gui, scrollPos);
        MarginArea(gui, bug.description, editable: false, fullStrength: false);
        gui.Space(5);
        gui.Label("Comment:", LineStyle);
        comment = MarginArea(gui, comment, editable: true, fullStrength: false);
        gui.Space(15);
        ResponsibleField(gui, show_accept_responsible, "Accept responsible:", FieldIndex.AcceptResponsible, accept_responsible, inEditor);
        ResponsibleField(gui, show_fix_responsible, "Fix responsible:", FieldIndex.FixResponsible, fix_responsible, inEditor);
        if (show_fix_source)
        {
            gui.Label("Fix source:", LineStyle);
            // The width stops at zero on a very narrow screen: 15 pixels would otherwise give -5.
            fix_source = gui.TextField(fix_source, LineStyle with { FixedWidth = MathF.Max(0, screen.X - 20), Background = new Vector4(0.12f, 0.12f, 0.14f, 1) });
        }

        ResponsibleField(gui, show_resolution_responsible, "Resolution responsible:", FieldIndex.ResolutionResponsible, resolution_responsible, inEditor);
        gui.Space(15);
        gui.BeginHorizontal();
        // Disables the action button alone; input is switched on again before Cancel, so the user
        // can leave while a choice is still missing.
        gui.Enabled = CanAct;
        var act = gui.Button(action_verb, ButtonStyle);
        gui.Enabled = true;
        var cancel = gui.Button("Cancel", ButtonStyle);
        gui.EndHorizontal();
        gui.EndScrollView();
        gui.EndArea();

        // Presses are handled only after the groups, scroll view and area are closed, so the
        // layout calls stay paired whatever the host does in response.
        if (act)
        {
            CarryOut(parentOverview);
        }
        else if (cancel)
        {
            parentOverview.ShowOverview();
            window?.CloseWindow();
        }
    }

    private void CarryOut(IBugOverview host)
    {
        // Not null here: Draw has returned early for a null record.
        var record = bug!;
        var config = BugEditorConfig.config;
        if (show_accept_responsible)
        {
            // The choice becomes the default that SetBug gives the next record whose accept
            // responsible is empty.
            config.defaultAcceptResponsible = accept_responsible;
            record.accept_responsible = ProjectDeveloperUtil.GetString(accept_responsible);
        }

        if (show_fix_responsible)
        {
            config.defaultFixResponsible = fix_responsible;
            record.fix_responsible = ProjectDeveloperUtil.GetString(fix_responsible);
        }

        if (show_fix_source)
        {
            record.fix_source = fix_source;
        }

        if (show_resolution_responsible)
        {
            config.defaultResolutionResponsible = resolution_responsible;
            record.resolution_responsible = ProjectDeveloperUtil.GetString(resolution_responsible);
        }

        record.comment = comment;
        // Reassign and Break fall to the last case, so breaking a Fixed record puts it back to
        // Assigned, with the resolution responsible chosen on this screen.
        record.state = action switch
        {
            BugAssignAction.AssignFix or BugAssignAction.Fix => BugState.Fixed,
            BugAssignAction.AssignFixResolve or BugAssignAction.Resolve => BugState.Resolved,
            _ => BugState.Assigned,
        };
        // A reassigned record stays listed and only its fixer is updated, by id, using the text
        // stored above; after the other actions it leaves the list.
        if (action == BugAssignAction.Reassign)
        {
            host.UpdateBugFixer(record.id, record.fix_responsible ?? "");
        }
        else
        {
            host.RemoveFromList(record);
        }

        // Keeps CanAct false until SetBug is called again, even if the screen is drawn once more.
        actionDone = true;
        host.Refresh();
        window?.CloseWindow();
    }

    private void ResponsibleField(GuiSystem gui, bool shown, string label, FieldIndex index, ProjectFixer value, bool inEditor)
    {
        if (!shown)
        {
            return;
        }

        gui.Label(label, LineStyle);
        // In the editor only the label appears, without a popup field.
        if (!inEditor)
        {
            var i = (int)index;
            // The unsigned comparison rejects negative numbers as well as those past the end: -1
            // becomes 4294967295, fails the test and is shown as "-1".
            var text = (uint)value < (uint)FixerTexts.Length ? FixerTexts[(int)value] : ((int)value).ToString(CultureInfo.InvariantCulture);
            BugPopupList.Field(gui, text, BugPopupList.SizedEntries, ref modular_fields[i], ref modular_rect[i], ref modular_rect_ok[i]);
        }
    }

    private void SetResponsible(FieldIndex index, ProjectFixer value)
    {
        switch (index)
        {
            case FieldIndex.AcceptResponsible:
                accept_responsible = value;
                break;
            case FieldIndex.FixResponsible:
                fix_responsible = value;
                break;
            default:
                resolution_responsible = value;
                break;
        }
    }

    // A record's responsible text: its developer, the default when empty, none (with a warning) when it names no one.
    private static ProjectFixer Responsible(string? text, ProjectFixer fallback, string which)
    {
        if (string.IsNullOrEmpty(text))
        {
            // The default is returned unchecked; CanAct still tests it against the acceptable
            // numbers.
            return fallback;
        }

        if (TryName<ProjectFixer>(text, out var fixer))
        {
            return fixer;
        }

        GameLog.Warning($"Bug tracker: a record's {which} responsible names no developer; the assign screen chose none");
        return 0;
    }

    private static string[] MakeFixerTexts()
    {
        // Indexed by responsible number, with one text for each popup entry, so a number without a
        // member name still shows its digits.
        var texts = new string[BugPopupList.DeveloperNames.Count];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = ProjectDeveloperUtil.GetString((ProjectFixer)i) ?? i.ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
