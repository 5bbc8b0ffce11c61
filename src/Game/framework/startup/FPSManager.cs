using Brassholm.Engine;

namespace Brassholm.Framework;

/// <summary>The one frame-rate switch of the run, read and flipped by the menus.</summary>
public sealed class FPSManager : Behavior
{
    private static FPSManager? instance;

    /// <summary>Whether the frame rate is unlocked.</summary>
    public bool FPSUnlock = true;

    static FPSManager() => StaticState.Register(() => instance = null);

    /// <summary>The single live instance, or nothing.</summary>
    public static FPSManager? Instance => instance.Exists() ? instance : null;

    /// <summary>Whether the frame rate is unlocked.</summary>
    public bool GetFPSUnlock() => FPSUnlock;

    /// <summary>Flips the switch.</summary>
    public void SetFPSUnlock() => FPSUnlock = !FPSUnlock;

    protected override void OnWake()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            Entity.Destroy();
            return;
        }

        instance = this;
        Entity.KeepAcrossLoads = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
