using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Players;

/// <summary>
/// The touch-control flags of the on-screen overlay, read like keys by the player's input and the pause manager.
/// One instance lives for the whole run and survives scene loads. The handlers of the overlay are further parts of
/// this class.
/// </summary>
public partial class MobileTouchInput : Behavior
{
    /// <summary>Jump pressed on the combined button.</summary>
    public bool jump;

    /// <summary>Blink pressed on the combined button or the switch.</summary>
    public bool blink;

    /// <summary>A blink was pressed and the combined button is still held.</summary>
    public bool recentBlink;

    /// <summary>Pad directions.</summary>
    public bool left, right, up, down;

    /// <summary>Charge buttons.</summary>
    public bool positive, negative;

    /// <summary>Cloak button.</summary>
    public bool cloak;

    /// <summary>The next combined press blinks.</summary>
    public bool switchBlink;

    /// <summary>Menu button (one-shot).</summary>
    public bool menu;

    /// <summary>Map button (one-shot).</summary>
    public bool mapKeyDown;

    /// <summary>Any screen touch (one-shot).</summary>
    public bool touch;

    /// <summary>Where the last screen touch was, truncated to whole units.</summary>
    public int touchX, touchY;

    /// <summary>The live instance, or nothing.</summary>
    public static MobileTouchInput? Instance => SingleInstance<MobileTouchInput>.Instance;

    protected override void OnWake()
    {
        if (!SingleInstance<MobileTouchInput>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        Entity.KeepAcrossLoads = true;
    }

    protected override void OnDestroy() => SingleInstance<MobileTouchInput>.Release(this);
}
