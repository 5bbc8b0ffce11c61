using Brassholm.Engine;
using Brassholm.Players;

namespace Brassholm.Menus;

/// <summary>
/// Writes a hint that names the key bound to a control into the text beside it: "{0}" in the format stands for the key,
/// so the hint follows a rebinding made on the controls screen.
/// </summary>
public sealed class BoundKeyHint : Behavior
{
    /// <summary>The hint, with "{0}" where the key's name goes.</summary>
    public string format = "Press {0}";

    /// <summary>The control whose key the hint names.</summary>
    public InputType control = InputType.Jump;

    private TextDrawable? text;
    private int shownCode = int.MinValue;

    protected override void OnStep()
    {
        var code = BrassholmInput.BoundKeyCode(control);
        if (code == shownCode)
        {
            return;
        }

        shownCode = code;
        text ??= Entity.Get<TextDrawable>();
        if (text is not null)
        {
            text.Text = format.Replace("{0}", BrassholmInput.BoundKeyName(control), System.StringComparison.Ordinal);
        }
    }
}
