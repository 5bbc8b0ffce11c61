using System;
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

/// <summary>One action button of a tab's rows.</summary>
public sealed class BugGUIButton
{
    public string name;
    public Action<Bug> action;
    public bool colorize;
    public Vector4 color = Vector4.One;
    public int weight = 1;
    public bool need_confirmation;
    public bool need_screenshot;

    public BugGUIButton(string name, Action<Bug> action)
    {
        this.name = name;
        this.action = action;
    }
}

/// <summary>One tab of the overview: its name, its rows' buttons and the extra columns it shows.</summary>
public sealed class BugGUITab
{
    public string name;
    public BugGUIButton[] buttons;
    public bool show_state;
    public bool show_acceptor;
    public bool show_fixer;
    public bool show_fixer_fiter;
    public bool show_fix_source;
    public bool show_resolver;
    public bool show_contact;

    public BugGUITab(string name, BugGUIButton[] buttons)
    {
        this.name = name;
        this.buttons = buttons;
    }

    /// <summary>The number of extra label columns (the developer filter is no column).</summary>
    public int LabelCount =>
        (show_state ? 1 : 0) + (show_acceptor ? 1 : 0) + (show_fixer ? 1 : 0) + (show_fix_source ? 1 : 0) + (show_resolver ? 1 : 0) + (show_contact ? 1 : 0);
}

/// <summary>The column rectangles of one row, reused from row to row.</summary>
public sealed class BugGUIRects
{
    public GuiRect id_rect;
    public GuiRect pri_rect;
    public GuiRect desc_rect;
    public GuiRect cmt_rect;
    public GuiRect[] label_rects = [];
    public GuiRect[] button_rects = [];

    /// <summary>Gives every rectangle the top and bottom of <paramref name="parent"/>, keeping its left edge and width.</summary>
    public void UseParentRect(GuiRect parent)
    {
        id_rect = Fit(id_rect, parent);
        pri_rect = Fit(pri_rect, parent);
        desc_rect = Fit(desc_rect, parent);
        cmt_rect = Fit(cmt_rect, parent);
        for (var i = 0; i < label_rects.Length; i++)
        {
            label_rects[i] = Fit(label_rects[i], parent);
        }

        for (var i = 0; i < button_rects.Length; i++)
        {
            button_rects[i] = Fit(button_rects[i], parent);
        }
    }

    private static GuiRect Fit(GuiRect rect, GuiRect parent) => rect with { Y = parent.Y, Height = parent.Height };
}
