using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The one frame-rate switch of the world, read and flipped by the menus.</summary>
public sealed class FPSManager : Behavior
{
    /// <summary>Whether the frame rate is unlocked.</summary>
    public bool FPSUnlock = true;

    /// <summary>The single live instance, or nothing.</summary>
    public static FPSManager? Instance => SingleInstance<FPSManager>.Instance;

    /// <summary>Whether the frame rate is unlocked.</summary>
    public bool GetFPSUnlock() => FPSUnlock;

    /// <summary>Flips the switch.</summary>
    public void SetFPSUnlock() => FPSUnlock = !FPSUnlock;

    protected override void OnWake()
    {
        if (!SingleInstance<FPSManager>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        Entity.KeepAcrossLoads = true;
    }

    protected override void OnDestroy() => SingleInstance<FPSManager>.Release(this);
}
