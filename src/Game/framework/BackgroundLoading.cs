using Brassholm.Engine;

namespace Brassholm;

/// <summary>How eagerly scenes and assets load in the background.</summary>
public enum BackgroundLoadingPriority
{
    /// <summary>The ordinary share of the loading work.</summary>
    Normal,

    /// <summary>Loading goes first, at the expense of smooth frames (start-up only).</summary>
    High,
}

/// <summary>The background-loading priority of the run; the engine loads at one pace, so this is the game's own record.</summary>
public static class BackgroundLoading
{
    private static BackgroundLoadingPriority priority;

    static BackgroundLoading() => StaticState.Register(() => priority = BackgroundLoadingPriority.Normal);

    /// <summary>The priority in force.</summary>
    public static BackgroundLoadingPriority Priority
    {
        get => priority;
        set => priority = value;
    }
}
