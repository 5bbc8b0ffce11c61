/*
 * Draws one record in full and passes edits of it to the host screen, parentOverview. SetBug comes
 * first: it reads the record's priority and contact names into enum fields, which Draw then uses
 * for the popup. Each Draw handles the popup, lays out the fields, and at its end sends a changed
 * priority or contact to the host. The comment goes out only on its button. Priority and contact
 * share one popup, with popup_name telling whose choice it is.
 */
using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>A whole record, with its comment, priority and contact editable.</summary>
public sealed class BugDetailsGUI : BugTrackerScreen
{
    private static readonly string[] StateNames = Enum.GetNames<BugState>();

    /// <summary>
    /// Paired by position alone with the values Draw puts in the second column, so an entry added
    /// here needs its value at the same place there.
    /// </summary>
    private static readonly string[] LeftLabels =
    [
        "State:", "Time:", "IP:", "Email:", "Priority:", "Scene:", "Build:", "Accept responsible:", "Fix responsible:", "Fix source:",
        "Resolution responsible:", "Contact responsible:",
    ];

    public Bug? bug;
    public Texture? responseAsTexture;
    public BugPriority priority;
    public ProjectDeveloper contact_responsible;
    public Vector2 scrollPos;
    public bool modular;
    public PopupName popup_name;
    public GuiRect modular_rect;
    public bool modular_rect_ok;

    /// <summary>Which field the shared popup belongs to.</summary>
    public enum PopupName
    {
        ContactResponsible = 0,
        Priority = 1,
    }

    /// <summary>
    /// With a null record the texture, priority and contact of the former one stay, but Draw does
    /// not use them, since it returns when bug is null.
    /// </summary>
    public void SetBug(Bug bug)
    {
        this.bug = bug;
        if (bug is null)
        {
            return;
        }

        responseAsTexture = BugUtility.GetTexture(bug);
        // Text that names no member falls back to Low, or to Any for the contact, in these fields
        // only; the record keeps its own text until a different choice is made.
        priority = TryName<BugPriority>(bug.priority, out var p) ? p : BugPriority.Low;
        contact_responsible = TryName<ProjectDeveloper>(bug.contact_responsible, out var d) ? d : ProjectDeveloper.Any;
    }

    public void Draw()
    {
        var gui = World.RequireCurrent().Gui;
        if (bug is null || parentOverview is null)
        {
            return;
        }

        // Compared after the draw, so a choice made in the popup (drawn first) reaches the host.
        var priorityBefore = priority;
        var contactBefore = contact_responsible;
        var contactPopup = popup_name == PopupName.ContactResponsible;
        var chosen = BugPopupList.Window(
            gui,
            0,
            contactPopup ? "Contact responsible" : "Priority",
            contactPopup ? BugPopupList.DeveloperNames : BugPopupList.PriorityNames,
            ref modular,
            ref modular_rect,
            ref modular_rect_ok);
        // The popup gives a list index, negative for no choice, and the cast takes it as the enum
        // value, so both name lists must run in enum order from 0. Picking the value already held
        // sends nothing.
        if (chosen >= 0 && contactPopup && (ProjectDeveloper)chosen != contact_responsible)
        {
            contact_responsible = (ProjectDeveloper)chosen;
            bug.contact_responsible = ProjectDeveloperUtil.GetString(contact_responsible);
        }
        else if (chosen >= 0 && !contactPopup && (BugPriority)chosen != priority)
        {
            priority = (BugPriority)chosen;
            bug.priority = BugPopupList.PriorityNames[chosen];
        }

        var screen = gui.ScreenSize;
        var inEditor = parentOverview.InEditor();
        gui.BeginArea(new GuiRect(0, 0, screen.X, screen.Y));
        gui.Label(BugTitle(bug.id), Font20);
        scrollPos = BeginRestScrollView(gui, scrollPos);
        gui.Space(5);
        if (responseAsTexture is not null)
        {
            gui.Image(Fit(responseAsTexture, gui.ReserveRect(200)), responseAsTexture);
        }

        gui.Space(5);
        MarginArea(gui, bug.description, editable: false, fullStrength: true);
        gui.Space(5);
        gui.Label("Comment:", LineStyle);
        // Typing changes the record in memory on each pass; the host hears of it only through the
        // button below.
        bug.comment = MarginArea(gui, bug.comment, editable: true, fullStrength: false);
        if (gui.Button("Save comment", ButtonStyle))
        {
            parentOverview.UpdateBugComment(bug.id, bug.comment);
            parentOverview.Refresh();
        }

        gui.Space(5);
        gui.BeginHorizontal();
        gui.BeginVertical();
        foreach (var label in LeftLabels)
        {
            gui.Label(label, LineStyle);
        }

        gui.EndVertical();
        gui.BeginVertical();
        gui.Label((uint)bug.state < (uint)StateNames.Length ? StateNames[(int)bug.state] : "", LineStyle);
        gui.Label(bug.timeAsString ?? "", LineStyle);
        gui.Label(bug.address ?? "", LineStyle);
        gui.Label(bug.email ?? "", LineStyle);
        if (!inEditor)
        {
            PopupField(gui, BugPopupList.PriorityNames[(int)priority], PopupName.Priority);
        }

        gui.Label(bug.scene ?? "", LineStyle);
        gui.Label(bug.build_name ?? "", LineStyle);
        gui.Label(bug.accept_responsible ?? "", LineStyle);
        gui.Label(bug.fix_responsible ?? "", LineStyle);
        gui.Label(bug.fix_source ?? "", LineStyle);
        gui.Label(bug.resolution_responsible ?? "", LineStyle);
        if (!inEditor)
        {
            PopupField(gui, BugPopupList.DeveloperNames[(int)contact_responsible], PopupName.ContactResponsible);
        }

        gui.EndVertical();
        gui.EndHorizontal();
        if (gui.Button("Attachments", ButtonStyle))
        {
            parentOverview.ShowAttachments(bug);
        }

        if (!inEditor)
        {
            gui.Space(5);
            if (gui.Button("Back", ButtonStyle))
            {
                parentOverview.ShowOverview();
            }
        }

        gui.EndScrollView();
        gui.EndArea();

        // Runs after the groups are closed. One choice sends one update, because the next pass
        // starts with the new value and finds no difference.
        if (priority != priorityBefore)
        {
            bug.priority = BugPopupList.PriorityNames[(int)priority];
            parentOverview.UpdatePriority(bug.id, bug.priority);
            parentOverview.Refresh();
        }

        if (contact_responsible != contactBefore)
        {
            bug.contact_responsible = ProjectDeveloperUtil.GetString(contact_responsible);
            parentOverview.UpdateContactResponsible(bug.id, bug.contact_responsible);
            parentOverview.Refresh();
        }
    }

    // Both fields share one popup; the first drawn while it waits for a place (the priority field) places it.
    private void PopupField(GuiSystem gui, string text, PopupName name)
    {
        // Only the press that opens the popup claims it. Without the check on wasOpen, the field
        // drawn later would take over popup_name on each pass while the popup is open, and a
        // chosen index would be read against the wrong list.
        var wasOpen = modular;
        BugPopupList.Field(gui, text, BugPopupList.SizedEntries, ref modular, ref modular_rect, ref modular_rect_ok);
        if (modular && !wasOpen)
        {
            popup_name = name;
        }
    }
}
