using System;
using Brassholm.Engine;
using Brassholm.Framework;

namespace Brassholm.Persistence;

/// <summary>The subscription game service's hooks: one persistent instance; every operation is empty here.</summary>
public sealed class ArcvaleManager : Behavior
{
    /// <summary>The service's session started.</summary>
    [NotSerialized]
    public bool isStarted;

    /// <summary>Percent of the game done, as last sent.</summary>
    [NotSerialized]
    public double completion;

    /// <summary>The manager, or nothing.</summary>
    public static ArcvaleManager? Instance => SingleInstance<ArcvaleManager>.Instance;

    protected override void OnWake()
    {
        (completion, isStarted) = (0, false);
        if (!SingleInstance<ArcvaleManager>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
    }

#pragma warning disable CA1822 // Hooks of an outside service: a build for it fills them.
    /// <summary>Opens the service's hub.</summary>
    public void ArcvaleOpenHub()
    {
    }

    /// <summary>Tells the service the game is ready.</summary>
    public void ArcvaleSendHookReady()
    {
    }

    /// <summary>Tells the service a session starts at the completion.</summary>
    public void ArcvaleSendHookStart(double _completion)
    {
    }

    /// <summary>Tells the service the session ends.</summary>
    public void ArcvaleSendHookEnd()
    {
    }

    /// <summary>Sends an achievement's progress.</summary>
    public void ArcvaleSendSignalAchievement(string achievement, double progress)
    {
    }

    /// <summary>Asks the service to sync achievements.</summary>
    public void ArcvaleSendSignalAchievementsSync()
    {
    }

    /// <summary>Sends a gained ability with the completion.</summary>
    public void ArcvaleSendSignalAbility(string ability, double _completion)
    {
    }
#pragma warning restore CA1822
}

/// <summary>The second subscription service, reached through its hosting page: started on its first frame, told the user id by message.</summary>
public sealed class VeskPlugin : Behavior
{
    /// <summary>The user id the hosting page sent.</summary>
    [NotSerialized]
    public string userId = string.Empty;

    /// <summary>The hosting page sent the user id.</summary>
    [NotSerialized]
    public bool initialized;

    /// <summary>Raised when the hosting page sent the user id.</summary>
    public event EventHandler? Initialized;

    /// <summary>The plug-in, or nothing.</summary>
    public static VeskPlugin? Instance => SingleInstance<VeskPlugin>.Instance;

    /// <summary>Calls the hosting page's exit.</summary>
    public static void Exit() => World.RequireCurrent().Platform.CallHostingPage("vesk.exit");

    /// <summary>Takes the user id from the hosting page.</summary>
    public void Init(string message)
    {
        userId = message ?? string.Empty;
        initialized = true;
        Initialized?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnStart()
    {
        if (!SingleInstance<VeskPlugin>.Claim(this))
        {
            Entity.Destroy();
            return;
        }

        KeptObjects.Keep(Entity);
        if (!World.Platform.IsEditor)
        {
            World.Platform.CallHostingPage("vesk.start");
        }
    }
}

/// <summary>The desktop store layer; every operation is empty in this edition.</summary>
public static class Steam
{
    /// <summary>Not used by the operations.</summary>
    public static bool restarting
    {
        get => Statics.restarting;
        set => Statics.restarting = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    /// <summary>The store's application id; the ids are not part of this build, so 0 in every content mode.</summary>
    public static uint appID => 0;

    /// <summary>Unlocks an achievement by name.</summary>
    public static void Achievement(string id)
    {
    }

    /// <summary>Syncs achievements.</summary>
    public static void CheckAchievements()
    {
    }

    /// <summary>Whether the game is featured; false.</summary>
    public static bool Featured() => false;

    /// <summary>Starts the layer; false.</summary>
    public static bool Init() => false;

    /// <summary>Shuts the layer down.</summary>
    public static void Shutdown()
    {
    }

    private sealed class WorldStatics
    {
        public bool restarting;
    }
}

/// <summary>The desktop store's lifetime holder; in this edition it removes its own object when created.</summary>
public sealed class SteamLock : Behavior
{
    /// <summary>The holder, or nothing.</summary>
    public static SteamLock? slock
    {
        get => Statics.slock;
        set => Statics.slock = value;
    }

    private static WorldStatics Statics => WorldSlot<WorldStatics>.Value;

    protected override void OnWake() => Entity.Destroy();

    private sealed class WorldStatics
    {
        public SteamLock? slock;
    }
}
