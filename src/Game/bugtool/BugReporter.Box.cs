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
        failTextStyle ??= GuiStyle.Default with { Color = Vector4.One, Alignment = GuiAlignment.MiddleCenter };
        if (!showBugBox)
        {
            return;
        }

        var gui = World.Gui;
        var w = (int)gui.ScreenSize.X;
        var h = (int)gui.ScreenSize.Y;
        var screen = new GuiRect(0, 0, w, h);

        // Behind: one box over the whole screen, so the frozen game does not show through the fields.
        gui.BeginArea(screen);
        gui.Box("", Sized(w, h) with { Background = new Vector4(0.05f, 0.05f, 0.07f, 0.92f) });
        gui.EndArea();

        gui.BeginArea(screen);
        gui.BeginVertical();
        gui.BeginHorizontal();
        gui.Space(w / 4);
        if (failed)
        {
            gui.Label(ConnectionFailedText, failTextStyle.Value with { FixedWidth = w / 2, FixedHeight = h / 2 });
        }
        else
        {
            gui.Image(texFile, Sized(w / 2, h / 2));
        }

        gui.EndHorizontal();
        gui.Label(EmailLabel, Sized(w, 24));
        email = gui.TextField(email, Sized(w, 24));
        gui.Label(DescriptionLabel, Sized(w, 24));
        bugDescript = gui.TextArea(bugDescript, Sized(w, h - ((h * 0.5f) + 102)));
        gui.BeginHorizontal();
        var cancel = gui.Button("Cancel", Sized(w / 2, 24));
        var send = gui.Button("Send Bugreport", Sized(w / 2, 24));
        gui.EndHorizontal();
        gui.EndVertical();
        gui.EndArea();

        if (send)
        {
            BugSender.PhoneHome(imagePath, "Low", bugDescript, email, sceneName, attachments);
        }
        else if (cancel)
        {
            StopShowingBugBox(false);
        }
    }

    private static GuiStyle Sized(float width, float height) =>
        GuiStyle.Default with { FixedWidth = width, FixedHeight = height, Alignment = GuiAlignment.MiddleLeft };
}
