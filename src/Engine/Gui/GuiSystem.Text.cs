using System;
using System.Numerics;

namespace Brassholm.Engine;

public sealed partial class GuiSystem
{
    // Text controls are told apart by their order in the pass, as immediate-mode controls have no other identity.
    private int textControlCount;
    private int focusedControl;
    private bool pressHitText;

    /// <summary>The text control (1 = the first of the pass) that has the keyboard focus, 0 for none.</summary>
    public int FocusedTextControl => Math.Max(focusedControl, 0);

    /// <summary>Draws a texture in the next laid-out place: the style's fixed size, else the texture's own.</summary>
    public void Image(Texture? texture, in GuiStyle style)
    {
        if (!CheckInPass(GuiControlKind.Image))
        {
            return;
        }

        var natural = texture is null ? Vector2.Zero : new Vector2(texture.Width, texture.Height);
        var size = new Vector2(
            style.FixedWidth > 0 ? style.FixedWidth : natural.X,
            style.FixedHeight > 0 ? style.FixedHeight : natural.Y);
        Draw(new GuiDrawCall(GuiControlKind.Image, Allocate(size), "", style, texture));
    }

    /// <summary>Draws a texture stretched over a rectangle.</summary>
    public void Image(GuiRect rect, Texture? texture)
    {
        if (CheckInPass(GuiControlKind.Image))
        {
            Draw(new GuiDrawCall(GuiControlKind.Image, rect, "", GuiStyle.Default, texture));
        }
    }

    /// <summary>
    /// A one-line text field showing <paramref name="text"/> in the next laid-out place; returns the text as edited by
    /// this frame's typing while the field has the focus (a press inside it takes the focus).
    /// </summary>
    public string TextField(string text, in GuiStyle style) => TextControl(GuiControlKind.TextField, null, text, style);

    /// <summary>A one-line text field in a rectangle; returns the edited text.</summary>
    public string TextField(GuiRect rect, string text, in GuiStyle style) => TextControl(GuiControlKind.TextField, rect, text, style);

    /// <summary>A multi-line text area in the next laid-out place; Return adds a line. Returns the edited text.</summary>
    public string TextArea(string text, in GuiStyle style) => TextControl(GuiControlKind.TextArea, null, text, style);

    /// <summary>A multi-line text area in a rectangle; returns the edited text.</summary>
    public string TextArea(GuiRect rect, string text, in GuiStyle style) => TextControl(GuiControlKind.TextArea, rect, text, style);

    /// <summary>Edits text by typed characters: '\b' removes the last character (a surrogate pair whole), '\n' adds a line only where allowed.</summary>
    public static string ApplyTyping(string text, ReadOnlySpan<char> typed, bool multiLine)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (typed.IsEmpty)
        {
            return text;
        }

        var result = new System.Text.StringBuilder(text, text.Length + typed.Length);
        foreach (var c in typed)
        {
            if (c == '\b')
            {
                if (result.Length > 0)
                {
                    var cut = result.Length >= 2 && char.IsLowSurrogate(result[^1]) && char.IsHighSurrogate(result[^2]) ? 2 : 1;
                    result.Length -= cut;
                }
            }
            else if (c == '\n')
            {
                if (multiLine)
                {
                    result.Append('\n');
                }
            }
            else if (!char.IsControl(c))
            {
                result.Append(c);
            }
        }

        return result.ToString();
    }

    private string TextControl(GuiControlKind kind, GuiRect? given, string text, in GuiStyle style)
    {
        text ??= "";
        if (!CheckInPass(kind))
        {
            return text;
        }

        var id = ++textControlCount;
        var size = ContentSize(text, style);
        var rect = given ?? Allocate(new Vector2(size.X, Math.Max(size.Y, GuiFontMetrics.LineHeight(style.FontSize))));
        // A press moves the focus before the typing of its frame is applied, wherever the pressed control comes in the pass.
        if (pressed)
        {
            if (PressHits(rect))
            {
                focusedControl = id;
                pressHitText = true;
            }
            else if (focusedControl == id)
            {
                focusedControl = -id;
            }
        }

        var focused = focusedControl == id;
        if (focused)
        {
            text = ApplyTyping(text, World.Input.TypedText, kind == GuiControlKind.TextArea);
        }

        Draw(new GuiDrawCall(kind, rect, text, style, Focused: focused));
        return text;
    }

    private void BeginTextPass()
    {
        textControlCount = 0;
        pressHitText = false;
    }

    // A press that hit no text control takes the focus away; a focused control that was not drawn loses it too. While
    // a control keeps it, the typing keys are the field's, not the game's.
    private void EndTextPass()
    {
        if (focusedControl < 0 || (pressed && !pressHitText) || focusedControl > textControlCount)
        {
            focusedControl = 0;
        }

        World.Input.KeysTypeText = focusedControl > 0;
    }
}
