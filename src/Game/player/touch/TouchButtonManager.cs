using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// A manager on one of the overlay's buttons, of which there is one of each kind: a second one destroys its own
/// object when it wakes and leaves the first in place. It finds its button and picture on its own object.
/// </summary>
/// <typeparam name="T">The manager's own type, whose single instance is kept.</typeparam>
public abstract class TouchButtonManager<T> : Behavior
    where T : TouchButtonManager<T>
{
    /// <summary>The button on the same object (looked up when not set).</summary>
    public TouchMobileButton? touchScript;

    /// <summary>The button's picture (looked up when not set).</summary>
    public SpriteDrawable? spriteRenderer;

    /// <summary>The live manager, or nothing.</summary>
    public static T? Instance => SingleInstance<T>.Instance;

    /// <summary>The wake-up step: keeps the single instance and finds the button and picture.</summary>
    [MustCallBase]
    protected override void OnWake()
    {
        if (!SingleInstance<T>.Claim((T)this))
        {
            Entity.Destroy();
        }

        LookUp();
    }

    protected override void OnDestroy() => SingleInstance<T>.Release((T)this);

    /// <summary>Finds the button and the picture on the manager's object where they are not set.</summary>
    protected void LookUp()
    {
        touchScript ??= Entity.Get<TouchMobileButton>();
        spriteRenderer ??= Entity.Get<SpriteDrawable>();
    }

    /// <summary>Clears the button's activation and hides the picture.</summary>
    protected void HideButton()
    {
        if (touchScript is not null)
        {
            touchScript.activated = false;
        }

        ButtonAnimator.Show(spriteRenderer, false);
    }
}
