using Brassholm.Engine;
using Brassholm.Framework;
using Brassholm.Magnetism;

namespace Brassholm.Triggers;

/// <summary>A receiver that releases a locked spring button when pushed.</summary>
public class PBSpringButtonLockRelease : Behavior, IPBListener
{
    /// <summary>The button to release; the one on its own object when unset at wake.</summary>
    public SpringButton? springButton;

    /// <inheritdoc />
    public void OnPushButton()
    {
        if (springButton.Exists())
        {
            springButton!.Release();
        }
        else
        {
            Receivers.WarnMissing(this, "spring button");
        }
    }

    protected override void OnWake() => springButton ??= Entity.Get<SpringButton>();
}
