/*
 * Draws the bug report box as immediate-mode GUI: while showBugBox is set, OnGui lays out the
 * whole box again at each call, sized from the current screen. The state lives in the fields
 * shared with the rest of the class: ShowBugWindow loads the picture and opens the box, the text
 * fields write back what was typed, and StopShowingBugBox empties them and hides it. The style
 * helpers at the end give the rows the fixed heights on which the layout's arithmetic relies.
 */
using System.Numerics;
using Brassholm.Engine;

namespace Brassholm.BugTool;

public sealed partial class BugReporter
{
    /// <summary>The e-mail field's label.</summary>
    public const string EmailLabel = "Email (if you allow us to contact you)";

    /// <summary>The description field's label.</summary>
    public const string DescriptionLabel = "Description of bug *";

    /// <summary>The text shown in place of the screenshot after a failed connection.</summary>
    public const string ConnectionFailedText = "Connection failed";

    protected override void OnGui()
    {
        // Made before the visibility check and kept for later calls, so the failure label can read
        // its Value without a null test.
        failTextStyle ??= GuiStyle.Default with { Color = Vector4.One, Alignment = GuiAlignment.MiddleCenter };
        if (!showBugBox)
        {
            return;
        }

        var gui = World.Gui;
        var w = (int)gui.ScreenSize.X;
        var h = (int)gui.ScreenSize.Y;
        var screen = new GuiRect(0, 0, w, h);

        // Behind: one box over the whole screen in the menus' night blue, so the frozen game shows only in the screenshot.
        gui.BeginArea(screen);
        gui.Box("", GuiStyle.Default with { FixedWidth = w, FixedHeight = h, Background = Backdrop });
        gui.EndArea();

        gui.BeginArea(screen);
        gui.BeginVertical();
        gui.BeginHorizontal();
        // A quarter of the width on the left centres the picture, which is half the screen wide.
        gui.Space(w / 4);
        if (failed)
        {
            // Takes the same half-by-half space as the picture, so the fields below do not jump
            // while OnConnectionFailed keeps the flag set.
            gui.Label(ConnectionFailedText, failTextStyle.Value with { FixedWidth = w / 2, FixedHeight = h / 2 });
        }
        else
        {
            gui.Image(texFile, GuiStyle.Default with { FixedWidth = w / 2, FixedHeight = h / 2 });
        }

        gui.EndHorizontal();
        gui.Label(EmailLabel, Heading(w));
        email = gui.TextField(email, Field(w, 24));
        gui.Label(DescriptionLabel, Heading(w));
        // Takes the height left by the picture's half, three 24-high rows above and the button row
        // below, with 6 to spare: at h = 1080 it is 438, and the column adds up to 1074.
        bugDescript = gui.TextArea(bugDescript, Field(w, h - ((h * 0.5f) + 102)) with { Alignment = GuiAlignment.UpperLeft });
        gui.BeginHorizontal();
        var cancel = gui.Button("Cancel", Plate(w / 2));
        var send = gui.Button("Send Bugreport", Plate(w / 2));
        gui.EndHorizontal();
        gui.EndVertical();
        gui.EndArea();

        // Acted on only after every area and group is closed. Sending leaves the box open with its
        // texts; OnConnectionSuccess closes it.
        if (send)
        {
            BugSender.PhoneHome(imagePath, "Low", bugDescript, email, sceneName, attachments);
        }
        else if (cancel)
        {
            StopShowingBugBox(false);
        }
    }

    // The menus' look: their night blue behind, their gold for headings, their brown plates under light text and
    // their brass for edges.
    private static readonly Vector4 Backdrop = new(0.12f, 0.14f, 0.22f, 1);
    private static readonly Vector4 HeadingColor = new(0.98f, 0.86f, 0.55f, 1);
    private static readonly Vector4 PlateColor = new(0.2f, 0.12f, 0.06f, 1);
    private static readonly Vector4 LabelColor = new(0.93f, 0.86f, 0.81f, 1);
    private static readonly Vector4 FieldEdge = new(0.55f, 0.4f, 0.18f, 1);
    private static readonly Vector4 ButtonEdge = new(0.75f, 0.55f, 0.22f, 1);

    private static GuiStyle Heading(float width) => GuiStyle.Default with
    {
        FixedWidth = width,
        FixedHeight = 24,
        FontSize = 18,
        Color = HeadingColor,
        Alignment = GuiAlignment.MiddleLeft,
        Padding = new GuiPadding(12, 0, 12, 0),
    };

    private static GuiStyle Field(float width, float height) => GuiStyle.Default with
    {
        FixedWidth = width,
        FixedHeight = height,
        FontSize = 16,
        Color = LabelColor,
        Background = PlateColor,
        Edge = FieldEdge,
        Alignment = GuiAlignment.MiddleLeft,
        Padding = new GuiPadding(12, 4, 12, 4),
    };

    private static GuiStyle Plate(float width) => GuiStyle.Default with
    {
        FixedWidth = width,
        FixedHeight = 24,
        FontSize = 18,
        Color = LabelColor,
        Background = PlateColor,
        Edge = ButtonEdge,
        Alignment = GuiAlignment.MiddleCenter,
    };
}
