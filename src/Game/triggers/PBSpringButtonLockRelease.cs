using Brassholm.Engine;

namespace Brassholm;

/// <summary>A receiver that releases a locked spring button when pushed.</summary>
public class PBSpringButtonLockRelease : Behavior, IPBListener
{
    /// <summary>The button to release.</summary>
    public SpringButton? button;

    /// <inheritdoc />
    public void OnPushButton()
    {
        if (button.Exists())
        {
            button!.Release();
        }
    }

    /// <inheritdoc />
    public void SkipDelay(float seconds)
    {
    }
}
