using System.Collections.Generic;
using Brassholm.Framework;

namespace Brassholm.Menus;

public enum PopupTest
{
    Time,
}

public sealed class PopupElement
{
}

// Only the first letter of the name changes case in the operations; a number where a name is due is refused.
[PopupType("glove")]
[PopupType("wasd")]
[PopupType("Controls.blinkKeys")]
[PopupType(3)]
public sealed partial class Popup
{
    public static Popup? popup { get; } = new();

    public readonly List<string> shown = [];

    private void Show(string name, PopupElement? element, PopupTest test) => shown.Add(name);
}
